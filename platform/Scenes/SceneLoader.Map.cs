using System.Text.Json;
using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.Scenes;

public sealed partial class SceneLoader
{
    /// <summary>Reads a Tiled map (a path in the scene folder) into the object nodes it places.</summary>
    public MapScene LoadMap(string relativePath) => BuildMap(TiledMap.Load(ScenesFolder, relativePath));


    // The map's object nodes; this half uses the engine (layers, atlases), so it runs on the engine's thread.
    private MapScene BuildMap(TiledMap map) => MapScene.Build(map, _engine, TemplateRootOrNull);

    private MapScene StartMap(TiledMap map) => MapScene.Start(map, _engine, TemplateRootOrNull);

    // A template's root node for the map's checks, or null when no template has that name.
    private JsonElement? TemplateRootOrNull(string name)
    {
        if (!IsValidTemplateName(name) || !File.Exists(Path.Combine(ScenesFolder, TemplateFolder, name + ".json"))) return null;
        return TemplateDoc(name).doc.RootElement;
    }

    public sealed partial class PreparedScene
    {
        private readonly List<(MapScene map, BuildContext ctx)> _maps = new();
        private readonly HashSet<string> _mapPaths = new(StringComparer.OrdinalIgnoreCase);
        // Map files read and checked on a worker while the scene's own objects are built (reading a map
        // touches nothing of the engine); a map's error is raised when its turn comes, as before.
        // The object nodes are written there too: a layer of them took a whole frame's time on the main thread.
        private readonly Dictionary<string, Task<MapScene>> _reading = new(StringComparer.OrdinalIgnoreCase);
        /// <summary>The level's first map, when the scene file names one.</summary>
        public MapScene? Map => _maps.Count > 0 ? _maps[0].map : null;

        /// <summary>Every map the scene file names, in its order.</summary>
        public IEnumerable<MapScene> Maps => _maps.Select(m => m.map);

        private void StartReadingMaps(JsonElement value)
        {
            var folder = _loader.ScenesFolder;
            var entries = value.ValueKind == JsonValueKind.Array ? value.EnumerateArray().ToArray() : new[] { value };
            foreach (var entry in entries)
            {
                if (entry.ValueKind != JsonValueKind.String || entry.GetString() is not { Length: > 0 } path || _reading.ContainsKey(path)) continue;
                var assets = _loader._engine.Assets;
                bool headless = _loader._engine.Headless;
                _reading[path] = Task.Run(() =>
                {
                    var map = TiledMap.Load(folder, path);
                    // Tile atlases are plain files (their pictures go to the GPU when first drawn).
                    foreach (var ts in map.Tilesets) assets.Prefetch<Lanternvale.Platform.Rendering.SpriteSheet>(ts.Atlas);
                    // The templates the map places, and what they name, are read ahead too.
                    if (!headless)
                    {
                        var classes = new List<string>();
                        foreach (var layer in map.Layers)
                            foreach (var o in layer.Objects)
                                if (o.Class.Length > 0 && !classes.Contains(o.Class)) classes.Add(o.Class);
                        AssetScout.Start(_loader, assets, folder, "", () => classes);
                    }
                    // Reads only what stays fixed during a load (layer names, atlases, template files).
                    return _loader.BuildMap(map);
                });
            }
        }

        // "map" is one path or a list of them (the street and the insides of its buildings, say).
        private void AddMapSteps(JsonElement value)
        {
            if (value.ValueKind == JsonValueKind.Array)
            {
                if (value.GetArrayLength() == 0) throw new SceneLoadException(File, null, null, "map", "expected at least one map path in the list");
                var entries = value.EnumerateArray().ToArray();
                AddMapSteps(entries, 0, true);
            }
            else AddMapSteps(new[] { value }, 0, false);
        }

        // One map's steps: read, nodes one by one, the name check; then the next map's.
        private void AddMapSteps(JsonElement[] entries, int index, bool list)
        {
            var value = entries[index];
            string field = list ? $"map[{index}]" : "map";
            MapScene? map = null;
            BuildContext? ctx = null;
            int first = 0;
            Add(() =>
            {
                if (value.ValueKind != JsonValueKind.String || value.GetString() is not { Length: > 0 } path
                    || !(path.EndsWith(".tmj", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".json", StringComparison.OrdinalIgnoreCase)))
                    throw new SceneLoadException(File, null, null, field, "expected the path of a Tiled JSON map (.tmj) in the scene folder");
                if (_mapPaths.Contains(path)) throw new SceneLoadException(File, null, null, field, $"the map \"{path}\" is named twice");
                // A map the worker still reads: with a window the frame goes on and the step comes back next
                // frame; headless it waits (its frames are over in no time, so handing the wait to later frames
                // would only push the work into the load's last frames).
                _reading.TryGetValue(path, out var reading);
                if (reading != null && !reading.IsCompleted && !MayWait()) { Waiting(); return false; }
                _mapPaths.Add(path);
                map = reading != null ? reading.GetAwaiter().GetResult() : _loader.StartMap(TiledMap.Load(_loader.ScenesFolder, path));
                // A layer a step (unless the worker wrote them), then the objects' nodes one by one.
                Add(() =>
                {
                    if (!map.Written && !map.WriteStep()) return false;
                    AddNodeSteps();
                    return true;
                });
                return true;
            });

            void AddNodeSteps()
            {
                ctx = new BuildContext(_loader, map!.File, 0);
                first = _roots.Count;
                foreach (var node in map.Nodes.RootElement.EnumerateArray()) AddBuild(ctx, node, map.Explain);
                Add(() =>
                {
                    // References find objects by name, so two maps may not both have one of a name.
                    for (int i = first; i < _roots.Count; i++)
                        foreach (var (other, _) in _maps)
                            if (other.HasRoot(_roots[i].Name))
                                throw new SceneLoadException(map.File, null, null, null, $"object \"{_roots[i].Name}\": the map {other.File} also has an object of this name; references find objects by name, so names must differ between a level's maps");
                    ctx.SceneRoots = _roots;
                    _maps.Add((map, ctx));
                    if (index + 1 < entries.Length) AddMapSteps(entries, index + 1, list);
                });
            }
        }

        private void AddMapBindSteps()
        {
            foreach (var (map, ctx) in _maps)
            {
                ctx.AddBindSteps(CountedAdd, map.Explain);
                Add(() => map.Nodes.Dispose());
            }
        }
    }
}
