using System.Text.Json;
using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.Scenes;

public sealed partial class SceneLoader
{
    /// <summary>Reads a Tiled map (a path in the scene folder) into the object nodes it places.</summary>
    public MapScene LoadMap(string relativePath)
    {
        var map = TiledMap.Load(ScenesFolder, relativePath);
        return MapScene.Build(map, _engine, TemplateRootOrNull);
    }

    // A template's root node for the map's checks, or null when no template has that name.
    private JsonElement? TemplateRootOrNull(string name)
    {
        if (!IsValidTemplateName(name) || !File.Exists(Path.Combine(ScenesFolder, TemplateFolder, name + ".json"))) return null;
        return TemplateDoc(name).doc.RootElement;
    }

    public sealed partial class PreparedScene
    {
        private MapScene? _map;
        private BuildContext? _mapCtx;

        /// <summary>The level's map, when the scene file names one.</summary>
        public MapScene? Map => _map;

        private void BuildMap(JsonElement value)
        {
            if (value.ValueKind != JsonValueKind.String || value.GetString() is not { Length: > 0 } path
                || !(path.EndsWith(".tmj", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".json", StringComparison.OrdinalIgnoreCase)))
                throw new SceneLoadException(File, null, null, "map", "expected the path of a Tiled JSON map (.tmj) in the scene folder");
            _map = _loader.LoadMap(path);
            _mapCtx = new BuildContext(_loader, _map.File, 0);
            try
            {
                foreach (var node in _map.Nodes.RootElement.EnumerateArray())
                    _roots.Add(_mapCtx.BuildObject(node, null, null, null, relativeRoot: false));
            }
            catch (SceneLoadException e) { throw _map.Explain(e); }
            _mapCtx.SceneRoots = _roots;
        }

        private void BindMap()
        {
            if (_mapCtx == null || _map == null) return;
            try { _mapCtx.BindAll(); }
            catch (SceneLoadException e) { throw _map.Explain(e); }
            _map.Nodes.Dispose();
        }
    }
}
