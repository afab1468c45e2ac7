using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.Scenes;

/// <summary>
/// Reads scene and template files into detached object hierarchies. The work comes in three stages
/// (parse, build objects, bind fields) so an asynchronous load can spread it over frames. Every problem
/// is a <see cref="SceneLoadException"/> naming the file, the object path, the component and the field.
/// </summary>
public sealed partial class SceneLoader
{
    /// <summary>
    /// Used both in the path on disk and in the "scenes/templates/..." label that errors show, so
    /// the two stay in step.
    /// </summary>
    public const string TemplateFolder = "templates";
    /// <summary>
    /// A scene's own context has depth 0 and a template used by it depth 1, so 16 nested templates
    /// pass and the 17th is refused. Without the limit a template that uses itself would recurse
    /// until the stack ran out.
    /// </summary>
    private const int MaxTemplateDepth = 16;

    /// <summary>Largest scene or template file read; checked before parsing (a scene is a few hundred kB).</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    private readonly Engine _engine;
    private readonly Dictionary<string, JsonDocument> _templateDocs = new(StringComparer.Ordinal);
    // Template files a worker parsed ahead of a load (see AssetScout); taken over when first needed.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, JsonDocument> _parsedAhead = new(StringComparer.Ordinal);

    /// <summary>A worker's parse of a template file, parsed as <see cref="TemplateDoc"/> would; kept if none is held yet.</summary>
    internal bool OfferTemplateDoc(string name, string fullPath)
    {
        if (_parsedAhead.ContainsKey(name) || !_inFlight.TryAdd(name, 0)) return false;
        try
        {
            JsonDocument doc;
            try { doc = ParseFile(fullPath, "scenes/" + TemplateFolder + "/" + name + ".json"); }
            catch (SceneLoadException) { return false; }
            if (!_parsedAhead.TryAdd(name, doc)) { doc.Dispose(); return false; }
            return true;
        }
        finally { _inFlight.TryRemove(name, out _); }
    }

    // Templates a worker is parsing right now.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> _inFlight = new(StringComparer.Ordinal);

    /// <summary>
    /// While set, a build step that needs a template a worker is still parsing hands the frame back instead
    /// of parsing it again (the scene manager sets it around a windowed load's steps).
    /// </summary>
    internal bool DeferTemplates;

    // Files this large are parsed on a worker when a build meets them unparsed: the panels' template alone
    // takes a frame's worth of time, and one of 30-50 kB took 4-6 ms on a busy machine.
    private const long ParseOnWorkerBytes = 16 * 1024;

    // True while the template is on its way from a worker (a large one not yet asked for is sent to one now).
    private bool TemplateOnItsWay(string name)
    {
        if (!IsValidTemplateName(name) || _parsedAhead.ContainsKey(name)) return false;
        lock (_templateDocs) if (_templateDocs.ContainsKey(name)) return false;
        if (_inFlight.ContainsKey(name)) return true;
        string full;
        try { full = AssetRegistry.ResolveInside(Path.GetFullPath(ScenesFolder), TemplateFolder + "/" + name + ".json"); }
        catch (AssetLoadException) { return false; }
        var info = new FileInfo(full);
        if (!info.Exists || info.Length < ParseOnWorkerBytes) return false;
        // Marked before the worker starts, so the next frame's look cannot miss it; a failed parse is left
        // for the build to meet and report in its own words.
        if (!_inFlight.TryAdd(name, 0)) return true;
        Task.Run(() =>
        {
            _inFlight.TryRemove(name, out _);
            OfferTemplateDoc(name, full);
        });
        return true;
    }

    internal bool HasTemplateDoc(string name)
    {
        lock (_templateDocs) return _templateDocs.ContainsKey(name);
    }
    private readonly Dictionary<string, GameObject> _templates = new(StringComparer.Ordinal);

    public SceneLoader(Engine engine) { _engine = engine; }

    private List<ILevelCheck>? _levelChecks;
    private List<ILevelCheck> LevelChecks => _levelChecks ??= LevelCheckContext.Find(_engine.Options.ComponentAssemblies);

    // The game's checks of a level's maps as a whole; a scene without maps has none to run.
    private List<LevelProblem> RunLevelChecks(string sceneName, string file, IReadOnlyList<TiledMap> maps, bool full)
    {
        var ctx = new LevelCheckContext(sceneName, file, maps, ScenesFolder, full, TemplateRootOrNull);
        if (maps.Count > 0)
            foreach (var check in LevelChecks) check.Check(ctx);
        return ctx.Problems;
    }

    /// <summary>
    /// Checks a scene the way a level designer needs it checked: every load error and every finding of the
    /// level checks, errors first. The scene is built and bound, never started.
    /// </summary>
    public IReadOnlyList<LevelProblem> CheckLevel(string sceneName)
    {
        var found = new List<LevelProblem>();
        PreparedScene p;
        try
        {
            p = Prepare(sceneName);
            p.Build();
        }
        catch (SceneLoadException e) { found.Add(LevelProblem.Of(e)); return found; }
        found.AddRange(RunLevelChecks(sceneName, p.File, p.Maps.Select(m => m.Source).ToList(), full: true));
        if (!found.Any(f => f.IsError))
        {
            try { p.SkipLevelChecks = true; p.Bind(); }
            catch (SceneLoadException e) { found.Add(LevelProblem.Of(e)); }
        }
        return found.OrderBy(f => f.IsError ? 0 : 1).ToList();
    }

    private string ScenesFolder => _engine.Options.ScenesFolder;

    /// <summary>Names of the scene files (the .json files directly in the scene folder).</summary>
    public IReadOnlyList<string> SceneNames()
    {
        // A missing folder counts as an empty one, so Prepare then reports an unknown scene with
        // "(none)" available instead of a directory error.
        if (!Directory.Exists(ScenesFolder)) return Array.Empty<string>();
        // The search covers the top folder alone, which keeps the files in the templates subfolder
        // from being listed as scenes.
        var names = Directory.GetFiles(ScenesFolder, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).ToList();
        // Ordinal order makes the list, and the error message that prints it, independent of the
        // file system's order and the user's culture.
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>True if <paramref name="name"/> is a plain scene name (letters, digits, '_' and '-').</summary>
    public static bool IsValidSceneName(string name) =>
        name.Length is > 0 and <= 64 && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-');

    /// <summary>Starts loading a scene file: the first stage reads and parses it.</summary>
    public PreparedScene Prepare(string sceneName)
    {
        var names = SceneNames();
        // The name must match a listed file exactly, case included, even on a file system that
        // ignores case. The list fetched above serves both this check and the message.
        if (!IsValidSceneName(sceneName) || !names.Contains(sceneName)) throw new SceneNotFoundException(sceneName, names);
        // A label with forward slashes for error messages; the file itself is opened through
        // ScenesFolder.
        var file = "scenes/" + sceneName + ".json";
        var doc = ParseFile(Path.Combine(ScenesFolder, sceneName + ".json"), file);
        return new PreparedScene(this, sceneName, file, doc);
    }

    /// <summary>Loads a scene file in one go: parse, build and bind.</summary>
    public IReadOnlyList<GameObject> LoadAll(string sceneName)
    {
        var p = Prepare(sceneName);
        p.Build();
        p.Bind();
        return p.Roots;
    }

    private static JsonDocument ParseFile(string fullPath, string file) =>
        ContentFile.Parse(ContentFile.ReadBounded(fullPath, file, MaxFileBytes), file,
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 128 });

    private static string FirstSentence(string message)
    {
        // Cuts the message just before " Path:". When the marker is absent IndexOf gives -1 and
        // the message comes back whole.
        int i = message.IndexOf(" Path:", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message;
    }

    /// <summary>A template by name (scenes/templates/NAME.json), built and bound once and then reused.</summary>
    public GameObject LoadTemplate(string name) => LoadTemplate(name, 0);

    private GameObject LoadTemplate(string name, int depth)
    {
        if (_templates.TryGetValue(name, out var t)) return t;
        var (doc, file) = TemplateDoc(name);
        var ctx = new BuildContext(this, file, depth + 1);
        // Built in one go: nothing here can hand the frame back.
        bool defer = DeferTemplates;
        DeferTemplates = false;
        GameObject root;
        try { root = ctx.BuildObject(doc.RootElement, null, null, ".", relativeRoot: true); }
        finally { DeferTemplates = defer; }
        ctx.BindAll();
        _templates[name] = root;
        return root;
    }

    private (JsonDocument doc, string file) TemplateDoc(string name)
    {
        if (!IsValidTemplateName(name)) throw new AssetLoadException($"\"{name}\" is not a template name");
        var file = "scenes/" + TemplateFolder + "/" + name + ".json";
        JsonDocument? doc;
        lock (_templateDocs)
            if (_templateDocs.TryGetValue(name, out doc)) return (doc, file);
        var full = AssetRegistry.ResolveInside(Path.GetFullPath(ScenesFolder), TemplateFolder + "/" + name + ".json");
        if (!File.Exists(full)) throw new AssetLoadException($"no template \"{name}\" ({file})");
        if (!_parsedAhead.TryRemove(name, out doc)) doc = ParseFile(full, file);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new SceneLoadException(file, null, null, null, "a template file holds one object");
        lock (_templateDocs) _templateDocs[name] = doc;
        return (doc, file);
    }

    // A name, or a path of names below the template folder: never rooted, never climbing out.
    internal static bool IsValidTemplateName(string name) =>
        name.Length is > 0 and <= 128 && !name.Contains("..") && name[0] != '/' && !name.Contains("//")
        && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '/');

    /// <summary>Forgets cached templates (their objects belong to no scene, so they outlive scene loads).</summary>
    public void ClearTemplates()
    {
        _templates.Clear();
        lock (_templateDocs)
        {
            foreach (var d in _templateDocs.Values) d.Dispose();
            _templateDocs.Clear();
        }
        foreach (var name in _parsedAhead.Keys) if (_parsedAhead.TryRemove(name, out var d)) d.Dispose();
    }

    /// <summary>
    /// A scene file on its way in. Building and binding come in small steps (an object, a component), so an
    /// asynchronous load can stop after a few milliseconds of work and go on in the next frame; Steps run in file order, so errors are the same either way.
    /// </summary>
    public sealed partial class PreparedScene
    {
        private readonly SceneLoader _loader;
        /// <summary>
        /// Owned by this object and disposed when binding completes; until then the queued steps
        /// and pending field sets read from it.
        /// </summary>
        private readonly JsonDocument _doc;
        /// <summary>
        /// Set when building starts and used again when binding starts, because it carries the
        /// pending components from one stage to the other.
        /// </summary>
        private BuildContext? _ctx;
        /// <summary>
        /// This same list becomes SceneRoots of the scene's context and of the maps' contexts, so
        /// roots that maps append later are also visible to references in the scene file.
        /// </summary>
        private readonly List<GameObject> _roots = new();
        // Steps not yet run; a step that returns false has more to do and is run again.
        private readonly Queue<Func<bool>> _steps = new();
        /// <summary>
        /// Odd values mean that the stage's steps have been queued and are being worked off; even
        /// values mean nothing is in progress. The number only grows, and moving to an odd value is
        /// what ensures that a stage's steps are queued once however often it is called.
        /// </summary>
        private int _stage; // 0 new, 1 building, 2 built, 3 binding, 4 bound

        internal PreparedScene(SceneLoader loader, string name, string file, JsonDocument doc)
        {
            _loader = loader; Name = name; File = file; _doc = doc;
            // The maps are read from the start, while the scene's own objects are built.
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("map", out var map)) StartReadingMaps(map);
            // Sounds and pictures are decoded on a worker meanwhile, so binding finds them ready.
            if (!loader._engine.Headless) AssetScout.Start(loader, loader._engine.Assets, loader.ScenesFolder, Path.Combine(loader.ScenesFolder, name + ".json"));
        }

        public string Name { get; }
        public string File { get; }
        public IReadOnlyList<GameObject> Roots => _roots;
        /// <summary>
        /// Stays true during and after binding, since later stages have higher numbers.
        /// </summary>
        public bool Built => _stage >= 2;
        public bool Bound => _stage >= 4;

        /// <summary>Work done so far, counted in objects built, components bound and components made ready for play.</summary>
        public int WorkUnits { get; private set; }

        /// <summary>Objects a build step makes before it lets the frame go on.</summary>
        public const int ObjectsPerStep = 16;

        /// <summary>Components a step makes ready for play (an animator's clips bind then).</summary>
        public const int PreparesPerStep = 8;

        /// <summary>Second stage: objects and components, without field values.</summary>
        public void Build()
        {
            // Elapsed time never reaches an infinite budget, so the first call already runs the
            // queue until it is empty.
            while (!BuildStep(double.PositiveInfinity)) { }
        }

        /// <summary>Third stage: every field value, reference and event.</summary>
        public void Bind()
        {
            // Returns at once when the scene is built, and finishes the rest when a stepwise build
            // was only partly done.
            Build();
            while (!BindStep(double.PositiveInfinity)) { }
        }

        /// <summary>Builds for about <paramref name="budgetMs"/> ms and <paramref name="budgetUnits"/> units of work; true once every object is built.</summary>
        public bool BuildStep(double budgetMs, int budgetUnits = int.MaxValue)
        {
            if (_stage >= 2) return true;
            if (_stage == 0) { _stage = 1; StartBuild(); }
            if (!RunSteps(budgetMs, budgetUnits)) return false;
            _stage = 2;
            return true;
        }

        /// <summary>Binds for about <paramref name="budgetMs"/> ms and <paramref name="budgetUnits"/> units once built; true once every field is bound.</summary>
        public bool BindStep(double budgetMs, int budgetUnits = int.MaxValue)
        {
            if (_stage >= 4) return true;
            if (_stage < 2) { Build(); }
            if (_stage == 2) { _stage = 3; StartBind(); }
            if (!RunSteps(budgetMs, budgetUnits)) return false;
            _stage = 4;
            _doc.Dispose();
            return true;
        }

        /// <summary>
        /// Steps go to the tail, also when a running step adds them. That is how map steps can
        /// queue follow-up work without knowing its amount beforehand.
        /// </summary>
        private void Add(Func<bool> step) => _steps.Enqueue(step);
        /// <summary>
        /// Wraps work that is finished after one run, so it never asks to be run again.
        /// </summary>
        private void Add(Action step) => Add(() => { step(); return true; });

        // One object tree, a few objects a step.
        private void AddBuild(BuildContext ctx, JsonElement node, Func<SceneLoadException, SceneLoadException>? explain = null)
        {
            IEnumerator<GameObject>? objects = null;
            GameObject? last = null;
            Add(() =>
            {
                objects ??= ctx.BuildObjectSteps(node, null, null, null, relativeRoot: false).GetEnumerator();
                for (int k = 0; k < ObjectsPerStep; k++)
                {
                    bool more;
                    try { more = objects.MoveNext(); }
                    catch (SceneLoadException e) when (explain != null) { throw explain(e); }
                    if (!more) { _roots.Add(last!); return true; }
                    if (objects.Current == null) { Waiting(); return false; }
                    last = objects.Current;
                    WorkUnits++;
                }
                return false;
            });
        }

        // A step waiting for a worker: with a window, it hands the rest of the frame back and tries again
        // in the next; an unbounded run, or a headless one (its frames take no time), waits.
        private bool _mayWait, _waiting;

        private bool MayWait() => _mayWait;
        private void Waiting() => _waiting = true;

        // True when no step is left; an unbounded budget runs everything now. The budget is checked between
        // steps, so a frame does at most one step past it.
        private bool RunSteps(double budgetMs, int budgetUnits)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            int startUnits = WorkUnits;
            _mayWait = _loader._engine.Headless || (double.IsPositiveInfinity(budgetMs) && budgetUnits == int.MaxValue);
            _loader.DeferTemplates = !_mayWait;
            try { return RunStepsNow(start, startUnits, budgetMs, budgetUnits); }
            finally { _loader.DeferTemplates = false; }
        }

        private bool RunStepsNow(long start, int startUnits, double budgetMs, int budgetUnits)
        {
            while (_steps.Count > 0)
            {
                if (_steps.Peek()()) _steps.Dequeue();
                if (_waiting) { _waiting = false; return false; }
                if (_steps.Count == 0) break;
                if (WorkUnits - startUnits >= budgetUnits) return false;
                if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs) return false;
            }
            return true;
        }

        private void StartBuild()
        {
            var root = _doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new SceneLoadException(File, null, null, null, "the file must hold an object with \"objects\"");
            foreach (var p in root.EnumerateObject())
                if (p.Name is not ("objects" or "map")) throw new SceneLoadException(File, null, null, p.Name, "unknown key");
            if (!root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
                throw new SceneLoadException(File, null, null, "objects", "expected an array of objects");
            bool hasMap = root.TryGetProperty("map", out var map);
            var ctx = _ctx = new BuildContext(_loader, File, 0);
            foreach (var o in objects.EnumerateArray()) AddBuild(ctx, o);
            Add(() => ctx.SceneRoots = _roots);
            // The level's map comes after the scene file's own objects.
            if (hasMap) Add(() => AddMapSteps(map));
        }

        internal bool SkipLevelChecks;

        private Task<List<LevelProblem>>? _checking;

        private void StartBind()
        {
            // All maps are read by now: the level as a whole is checked before anything is bound. With a
            // window the checks run on a worker (they read only the maps and template files; a level's took
            // 11 ms) and the step waits for them frame by frame.
            if (!SkipLevelChecks)
            {
                var maps = _maps.Select(m => m.map.Source).ToList();
                Add(() =>
                {
                    List<LevelProblem> problems;
                    if (MayWait() && _checking == null) problems = _loader.RunLevelChecks(Name, File, maps, full: false);
                    else
                    {
                        _checking ??= Task.Run(() => _loader.RunLevelChecks(Name, File, maps, full: false));
                        if (!_checking.IsCompleted && !MayWait()) { Waiting(); return false; }
                        problems = _checking.GetAwaiter().GetResult();
                    }
                    foreach (var w in problems)
                        if (!w.IsError) _loader._engine.Log.Info("warning: " + w.Message);
                    if (problems.FirstOrDefault(f => f.IsError) is { } error)
                        throw new SceneLoadException(error.File, null, null, null, (error.Where.Length > 0 ? error.Where + ": " : "") + error.Problem);
                    return true;
                });
            }
            Add(() =>
            {
                _ctx!.AddBindSteps(CountedAdd, null);
                AddMapBindSteps();
                Add(AddPrepareSteps);
            });
        }

        // Clips bind and triggers make room during the load, so neither the first frame nor an enemy
        // woken mid-level does it (and allocates) then. Bindings come a few at a time within the budget.
        private void AddPrepareSteps()
        {
            var all = new List<Component>();
            foreach (var r in _roots) r.GetComponentsInChildren(all, includeInactive: true);
            for (int i = 0; i < all.Count; i += PreparesPerStep)
            {
                int from = i;
                Add(() =>
                {
                    for (int k = from; k < Math.Min(from + PreparesPerStep, all.Count); k++) { all[k].PrepareForPlay(); WorkUnits++; }
                });
            }
        }

        // A bind step counts as one unit of work (one component).
        private void CountedAdd(Action step) => Add(() => { step(); WorkUnits++; });
    }

    /// <summary>Everything needed to build one file's objects and bind their fields afterwards.</summary>
    private sealed partial class BuildContext
    {
        private readonly SceneLoader _loader;
        private readonly string _file;
        /// <summary>
        /// How many templates lie around this context; nested copies and template references pass
        /// it on plus one.
        /// </summary>
        private readonly int _depth;
        /// <summary>
        /// Components in the order they were created, which is also the order in which they are
        /// bound. Components of template copies are moved here from the nested context.
        /// </summary>
        private readonly List<PendingComponent> _pending = new();
        /// <summary>
        /// Roots that scene paths are searched in. It is null in a template loaded through
        /// LoadTemplate, where references then reach the template's own objects and nothing else.
        /// </summary>
        public List<GameObject>? SceneRoots;

        public BuildContext(SceneLoader loader, string file, int depth)
        {
            _loader = loader; _file = file; _depth = depth;
            if (depth > MaxTemplateDepth) throw new SceneLoadException(file, null, null, "template", "templates nest too deep (a template that uses itself?)");
        }

        private Engine Engine => _loader._engine;

        /// <summary>
        /// A component waiting for its values. FieldSets is applied from first to last, so a later
        /// set wins for a field both name, and each set keeps the file and reference root it was
        /// written for. Copies made with "with" share the same list, so a set added to the copy is
        /// not lost.
        /// </summary>
        private sealed record PendingComponent(Component Component, string ObjectPath, string TypeName, List<(JsonElement fields, GameObject refRoot, string file)> FieldSets, GameObject? RefRoot);

        private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
            { "name", "tag", "layer", "active", "position", "scale", "rotation", "components", "children", "template", "overrides" };

        // Builds one object (and its children) from its node; fields are bound later. refRoot is the
        // root that relative references resolve against (templates), or null for scene paths.
        public GameObject BuildObject(JsonElement node, GameObject? parent, GameObject? refRoot, string? parentPath, bool relativeRoot)
        {
            GameObject? root = null;
            foreach (var o in BuildObjectSteps(node, parent, refRoot, parentPath, relativeRoot)) if (o != null) root = o;
            return root!;
        }

        /// <summary>
        /// Builds one object and its children, handing back each object as it is made (the root last), so a
        /// load can stop after a few objects and go on in the next frame.
        /// </summary>
        public IEnumerable<GameObject> BuildObjectSteps(JsonElement node, GameObject? parent, GameObject? refRoot, string? parentPath, bool relativeRoot)
        {
            string pathSoFar = parentPath ?? "";
            if (node.ValueKind != JsonValueKind.Object) throw Error(pathSoFar == "" ? null : pathSoFar, null, null, "expected an object");
            string name = node.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
            string objPath = relativeRoot && parent == null ? "." : (pathSoFar is "" or "." ? name : pathSoFar + "/" + name);
            foreach (var p in node.EnumerateObject())
                if (!ObjectKeys.Contains(p.Name)) throw Error(objPath, null, p.Name, "unknown key");
            if (name.Length == 0 && !(relativeRoot && parent == null) && !node.TryGetProperty("template", out _))
                throw Error(objPath, null, "name", "every object needs a name");
            if (name.Contains('/')) throw Error(objPath, null, "name", "names may not contain '/'");

            GameObject obj;
            if (node.TryGetProperty("template", out var tmpl))
            {
                if (tmpl.ValueKind != JsonValueKind.String) throw Error(objPath, null, "template", "expected a template name");
                // null: not ready yet, the step gives the frame back and comes here again in the next.
                while (_loader.DeferTemplates && _loader.TemplateOnItsWay(tmpl.GetString()!)) yield return null!;
                JsonDocument tdoc; string tfile;
                try { (tdoc, tfile) = _loader.TemplateDoc(tmpl.GetString()!); }
                catch (AssetLoadException e) { throw Error(objPath, null, "template", e.Message); }
                // A template used in a scene: built from the template's own node, its references relative to this copy.
                var inner = new BuildContext(_loader, tfile, _depth + 1);
                GameObject? built = null;
                foreach (var o in inner.BuildObjectSteps(tdoc.RootElement, null, null, ".", relativeRoot: true)) { if (o != null) built = o; yield return o!; }
                obj = built!;
                if (name.Length > 0) obj.Name = name;
                else name = obj.Name;
                objPath = pathSoFar is "" or "." ? name : pathSoFar + "/" + name;
                inner.RetargetRoot(obj, objPath);
                if (node.TryGetProperty("overrides", out var ov)) ApplyOverrides(inner, obj, ov, objPath);
                _pending.AddRange(inner._pending);
            }
            else
            {
                if (node.TryGetProperty("overrides", out _)) throw Error(objPath, null, "overrides", "only a template copy takes overrides");
                obj = new GameObject(name);
            }
            if (parent != null) parent.Transform.AttachChildUnchecked(obj.Transform);
            var self = refRoot ?? (relativeRoot ? obj : null);

            ApplyObjectValues(node, obj, objPath);

            if (node.TryGetProperty("components", out var comps))
            {
                if (comps.ValueKind != JsonValueKind.Array) throw Error(objPath, null, "components", "expected an array");
                foreach (var c in comps.EnumerateArray()) BuildComponent(c, obj, objPath, self);
            }
            if (node.TryGetProperty("children", out var children))
            {
                if (children.ValueKind != JsonValueKind.Array) throw Error(objPath, null, "children", "expected an array");
                foreach (var ch in children.EnumerateArray())
                    foreach (var o in BuildObjectSteps(ch, obj, self, objPath, relativeRoot)) yield return o;
            }
            yield return obj;
        }

        // A template copy's components resolve paths against the copy and report errors at its scene path.
        private void RetargetRoot(GameObject root, string scenePath)
        {
            // For a copy at "Yard/Lamp", "." becomes "Yard/Lamp" and "Bulb" becomes
            // "Yard/Lamp/Bulb". A loop by index is used because the records are replaced within
            // the list being walked.
            for (int i = 0; i < _pending.Count; i++)
            {
                var p = _pending[i];
                var path = p.ObjectPath == "." ? scenePath : scenePath + "/" + p.ObjectPath;
                // A component that already has a root keeps it. In a template within a template,
                // the inner copy's references thus stay relative to the inner copy while its error
                // path grows by the outer one.
                _pending[i] = p with { RefRoot = p.RefRoot ?? root, ObjectPath = path };
            }
        }

        /// <summary>
        /// Writes nothing to the components yet: each override becomes one more field set behind
        /// those of the template. Binding applies it last, so it replaces the fields it names and
        /// leaves the others as the template set them.
        /// </summary>
        private void ApplyOverrides(BuildContext inner, GameObject root, JsonElement overrides, string objPath)
        {
            if (overrides.ValueKind != JsonValueKind.Object) throw Error(objPath, null, "overrides", "expected an object of \"[child/path:]Component\": {fields}");
            foreach (var o in overrides.EnumerateObject())
            {
                string key = o.Name, childPath = "", typeName = key;
                // "Arm/Hand:Sprite" means the component Sprite on the child Arm/Hand; "Sprite"
                // alone means one on the copy's root. Splitting at the last colon lets a child's
                // name contain colons.
                int colon = key.LastIndexOf(':');
                if (colon >= 0) { childPath = key[..colon]; typeName = key[(colon + 1)..]; }
                var target = childPath.Length == 0 ? root : root.Find(childPath);
                if (target == null) throw Error(objPath, typeName, null, $"overrides name a child \"{childPath}\" the template does not have");
                // Compares the type name as written in the template, so a base type does not
                // match, and takes the first when an object has several of one type. The list also
                // holds components of templates nested in this one, so overrides reach those as
                // well.
                var pc = inner._pending.FirstOrDefault(p => p.Component.GameObject == target && p.TypeName == typeName);
                if (pc == null) throw Error(objPath + (childPath.Length > 0 ? "/" + childPath : ""), typeName, null, "overrides name a component the template object does not have");
                if (o.Value.ValueKind != JsonValueKind.Object) throw Error(objPath, typeName, null, "overrides: expected an object of fields");
                // Overrides are written in the scene file, with paths relative to the copy.
                pc.FieldSets.Add((o.Value, root, _file));
            }
        }

        /// <summary>
        /// Applies the plain values of a node. Keys without a case here, such as "name" or
        /// "children", are handled by BuildObject, which has also refused unknown ones already.
        /// </summary>
        private void ApplyObjectValues(JsonElement node, GameObject obj, string objPath)
        {
            foreach (var p in node.EnumerateObject())
            {
                var v = p.Value;
                switch (p.Name)
                {
                    case "tag":
                        if (v.ValueKind != JsonValueKind.String) throw Error(objPath, null, "tag", "expected a string");
                        obj.Tag = v.GetString()!;
                        break;
                    case "layer":
                        if (v.ValueKind == JsonValueKind.String)
                        {
                            int li = Engine.Layers.IndexOf(v.GetString()!);
                            if (li < 0) throw Error(objPath, null, "layer", $"unknown layer \"{v.GetString()}\"");
                            // Numbers are limited to 0..31 in the branch below because a layer
                            // also serves as a bit position in a 32-bit LayerMask.
                            obj.Layer = li;
                        }
                        else if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int layer) && layer is >= 0 and < 32) obj.Layer = layer;
                        else throw Error(objPath, null, "layer", "expected a layer name or a number 0..31");
                        break;
                    case "active":
                        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Error(objPath, null, "active", "expected true or false");
                        obj.SetActiveSilently(v.GetBoolean());
                        break;
                    case "position": obj.Transform.LocalPosition = ReadVector2(v, objPath, null, "position"); break;
                    case "scale": obj.Transform.LocalScale = ReadVector2(v, objPath, null, "scale"); break;
                    case "rotation":
                        if (v.ValueKind != JsonValueKind.Number) throw Error(objPath, null, "rotation", "expected a number of degrees");
                        obj.Transform.LocalRotation = v.GetSingle();
                        break;
                }
            }
        }

        private void BuildComponent(JsonElement node, GameObject obj, string objPath, GameObject? refRoot)
        {
            if (node.ValueKind != JsonValueKind.Object) throw Error(objPath, null, null, "a component is an object with \"type\"");
            if (!node.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
                throw Error(objPath, null, "type", "every component needs a \"type\"");
            string typeName = typeEl.GetString()!;
            Type? type;
            try { type = Engine.Types.Find(typeName); }
            catch (InvalidOperationException e) { throw Error(objPath, typeName, null, e.Message); }
            if (type == null) throw Error(objPath, typeName, null, "unknown component type");
            foreach (var p in node.EnumerateObject())
                if (p.Name is not ("type" or "enabled" or "fields")) throw Error(objPath, typeName, p.Name, "unknown key (a component has \"type\", \"enabled\" and \"fields\")");
            Component comp;
            try { comp = (Component)Activator.CreateInstance(type, nonPublic: true)!; }
            catch (Exception e) when (e is MissingMethodException or TargetInvocationException)
            {
                throw Error(objPath, typeName, null, "cannot be created: " + (e.InnerException?.Message ?? e.Message));
            }
            if (node.TryGetProperty("enabled", out var en))
            {
                if (en.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Error(objPath, typeName, "enabled", "expected true or false");
                if (comp is Behaviour b) b.SetEnabledSilently(en.GetBoolean());
                else throw Error(objPath, typeName, "enabled", "this component has no enabled switch");
            }
            comp.Attach(obj);
            obj.ComponentList.Add(comp);
            // Looked up once per class here, so the swap into the scene finds it known.
            if (comp is Behaviour) BehaviourHooks.For(type);
            var sets = new List<(JsonElement, GameObject, string)>();
            if (node.TryGetProperty("fields", out var fields))
            {
                if (fields.ValueKind != JsonValueKind.Object) throw Error(objPath, typeName, "fields", "expected an object");
                sets.Add((fields, refRoot!, _file));
            }
            _pending.Add(new PendingComponent(comp, objPath, typeName, sets, refRoot));
        }

        /// <summary>Binds the fields of every component built so far.</summary>
        public void BindAll()
        {
            // Binds without stopping, as a template reference needs a finished root. A nested
            // LoadTemplate works in a context of its own, so this list does not change during the
            // loop.
            foreach (var pc in _pending) BindOne(pc);
            _pending.Clear();
        }

        /// <summary>The same work as <see cref="BindAll"/>, one step per component; a step's error goes through <paramref name="explain"/>.</summary>
        public void AddBindSteps(Action<Action> add, Func<SceneLoadException, SceneLoadException>? explain)
        {
            // Takes the components out of the list before queuing, so the steps own them and a
            // second call would not queue them again.
            var pending = _pending.ToArray();
            _pending.Clear();
            foreach (var pc in pending)
                add(() =>
                {
                    // With no explain function the filter below is false, so the exception passes
                    // on unchanged with its original stack.
                    try { BindOne(pc); }
                    catch (SceneLoadException e) when (explain != null) { throw explain(e); }
                });
        }

        /// <summary>
        /// Applies the field sets in order and then runs the component's own check, which so sees
        /// the final values, overrides included. Its error names the file that set the field, which
        /// for a template copy may be either the template or the scene.
        /// </summary>
        private void BindOne(PendingComponent pc)
        {
            foreach (var (fields, refRoot, file) in pc.FieldSets)
                BindFields(pc.Component, fields, pc.ObjectPath, pc.TypeName, refRoot ?? pc.RefRoot, file);
            if (pc.Component is ILoadCheck check && check.CheckLoaded(out string field) is string problem)
                throw new SceneLoadException(FileSetting(pc, field), pc.ObjectPath, pc.TypeName, field, problem);
        }

        // The file that last set the field (a scene's override, or the template), for the error.
        private string FileSetting(PendingComponent pc, string field)
        {
            // A check may name an element, such as "points[2]", while the JSON has just the key
            // "points", so the index is cut off before searching.
            int bracket = field.IndexOf('[');
            string name = bracket < 0 ? field : field[..bracket];
            // Searched from the back, since the last set that names the field is the one whose
            // value counted.
            for (int i = pc.FieldSets.Count - 1; i >= 0; i--)
                if (pc.FieldSets[i].fields.TryGetProperty(name, out _)) return pc.FieldSets[i].file;
            // No set names the field, so it kept its default. The file of the first set is given,
            // or this context's file when the component has no sets.
            return pc.FieldSets.Count > 0 ? pc.FieldSets[0].file : _file;
        }

        /// <summary>
        /// Sets the fields of one set in the order they are written. A key given twice is set twice
        /// and the later value stays.
        /// </summary>
        private void BindFields(Component comp, JsonElement fields, string objPath, string typeName, GameObject? refRoot, string file)
        {
            var type = comp.GetType();
            foreach (var f in fields.EnumerateObject())
            {
                var member = FindMember(type, f.Name);
                if (member == null) throw new SceneLoadException(file, objPath, typeName, f.Name, "unknown field");
                var where = new Where(file, objPath, typeName, f.Name, refRoot);
                object? value = Convert(f.Value, member.Value.type, where);
                // Reflection wraps what a property setter throws in TargetInvocationException, so
                // a setter can refuse a value and its own message appears at the right field.
                try { member.Value.set(comp, value); }
                catch (TargetInvocationException e) { throw where.Fail("rejected: " + e.InnerException?.Message); }
                catch (ArgumentException e) { throw where.Fail("rejected: " + e.Message); }
            }
        }

        /// <summary>
        /// Looks for a public instance field first, then for a property with a public setter.
        /// Readonly fields and indexers do not count, and null makes the caller report an unknown
        /// field.
        /// </summary>
        private static (Type type, Action<object, object?> set)? FindMember(Type type, string name)
        {
            var f = type.GetField(name, BindingFlags.Instance | BindingFlags.Public);
            if (f != null && !f.IsInitOnly) return (f.FieldType, f.SetValue);
            var p = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
            if (p != null && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0) return (p.PropertyType, p.SetValue);
            return null;
        }

        /// <summary>
        /// The place a value came from, for error messages, plus the root its references resolve
        /// against. Nested values get a copy with a longer Field, such as "points[2].x".
        /// </summary>
        private readonly record struct Where(string File, string ObjectPath, string Component, string Field, GameObject? RefRoot)
        {
            public SceneLoadException Fail(string problem) => new(File, ObjectPath, Component, Field, problem);
        }

        /// <summary>
        /// Turns a JSON value into an object of exactly type t, calling itself for elements and
        /// record fields. The order of tests matters: enums, Vector2 and Vector3 are value types
        /// too, and would be read as records if the struct branch near the end came first.
        /// </summary>
        private object? Convert(JsonElement v, Type t, Where w)
        {
            if (v.ValueKind == JsonValueKind.Null)
            {
                // Null clears a reference field, but a value type has no null to store.
                if (t.IsValueType) throw w.Fail($"null is not a {Describe(t)}");
                return null;
            }
            if (t == typeof(bool))
            {
                if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
                throw w.Fail(Expected("true or false", v));
            }
            if (t == typeof(int))
            {
                // TryGetInt32 fails for fractions and for numbers out of range, so 1.5 and
                // 3000000000 are refused and not rounded or wrapped.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return i;
                throw w.Fail(Expected("a whole number", v));
            }
            if (t == typeof(long))
            {
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long l)) return l;
                throw w.Fail(Expected("a whole number", v));
            }
            if (t == typeof(float) || t == typeof(double))
            {
                if (v.ValueKind == JsonValueKind.Number)
                {
                    double d = v.GetDouble();
                    // A number beyond the range of double, such as 1e999, is read as infinity and
                    // stopped here.
                    if (!double.IsFinite(d)) throw w.Fail("expected a finite number");
                    // The cast to object keeps the float a float. Without it the conditional would
                    // widen both sides to double, and reflection refuses to put a boxed double
                    // into a float field.
                    return t == typeof(float) ? (object)(float)d : d;
                }
                throw w.Fail(Expected("a number", v));
            }
            if (t == typeof(string))
            {
                if (v.ValueKind == JsonValueKind.String) return v.GetString();
                throw w.Fail(Expected("a string", v));
            }
            if (t.IsEnum)
            {
                // Checks the exact, case-sensitive name first because Enum.Parse alone would also
                // accept digits such as "3" and comma-separated lists.
                if (v.ValueKind == JsonValueKind.String && Enum.GetNames(t).Contains(v.GetString()))
                    return Enum.Parse(t, v.GetString()!);
                throw w.Fail($"expected one of {string.Join(", ", Enum.GetNames(t))}, found {Show(v)}");
            }
            if (t == typeof(Vector2)) return ReadVector2(v, w.ObjectPath, w.Component, w.Field, w.File);
            if (t == typeof(Vector3))
            {
                var arr = ReadNumbers(v, 2, 3, w, "[x, y] or [x, y, z]");
                // A missing z is 0, so [1, 2] gives (1, 2, 0).
                return new Vector3(arr[0], arr[1], arr.Length > 2 ? arr[2] : 0f);
            }
            if (t == typeof(Color))
            {
                if (v.ValueKind == JsonValueKind.String)
                {
                    if (Color.TryParseHex(v.GetString(), out var c)) return c;
                    throw w.Fail($"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found {Show(v)}");
                }
                var a = ReadNumbers(v, 3, 4, w, "a colour \"#RRGGBB\" or [r, g, b, a] in 0..1");
                // With three numbers the alpha is 1, so the colour is opaque.
                return new Color(a[0], a[1], a[2], a.Length > 3 ? a[3] : 1f);
            }
            if (t == typeof(LayerMask))
            {
                // A number is taken as the finished bit mask, not as a layer index: 5 means layers
                // 0 and 2.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int bits)) return new LayerMask(bits);
                if (v.ValueKind != JsonValueKind.Array) throw w.Fail(Expected("a list of layer names", v));
                int mask = 0;
                foreach (var e in v.EnumerateArray())
                {
                    int li = e.ValueKind == JsonValueKind.String ? Engine.Layers.IndexOf(e.GetString()!) : -1;
                    if (li < 0) throw w.Fail($"unknown layer {Show(e)}");
                    // Each name sets the bit of its index: layers 1 and 3 give 2 | 8 = 10. A layer
                    // named twice changes nothing, and an empty list gives a mask of 0.
                    mask |= 1 << li;
                }
                return new LayerMask(mask);
            }
            if (t == typeof(GameEvent)) return ReadEvent(v, w);
            // Only records where the target is wanted; the JSON holds a path, and ReadReference
            // finds the live object or component for it.
            if (t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t))
                return ReadReference(v, t, w);
            if (t.IsArray)
            {
                if (t.GetArrayRank() != 1) throw w.Fail("arrays of more than one dimension are set by code, not data");
                if (v.ValueKind != JsonValueKind.Array) throw w.Fail(Expected("an array", v));
                var elem = t.GetElementType()!;
                var arr = Array.CreateInstance(elem, v.GetArrayLength());
                int i = 0;
                // Arguments are evaluated from left to right, so the path uses i before i++ hands
                // the same number to SetValue. An error in the third element is reported as
                // "name[2]".
                foreach (var e in v.EnumerateArray()) arr.SetValue(Convert(e, elem, w with { Field = $"{w.Field}[{i}]" }), i++);
                return arr;
            }
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                if (v.ValueKind != JsonValueKind.Array) throw w.Fail(Expected("an array", v));
                var elem = t.GetGenericArguments()[0];
                // The list is created as its closed type and filled through the non-generic IList,
                // since the element type is known only at run time.
                var list = (IList)Activator.CreateInstance(t)!;
                int i = 0;
                foreach (var e in v.EnumerateArray()) list.Add(Convert(e, elem, w with { Field = $"{w.Field}[{i++}]" }));
                return list;
            }
            if (Engine.Assets.IsAssetType(t))
            {
                if (v.ValueKind != JsonValueKind.String) throw w.Fail(Expected($"the path of a {Describe(t)}", v));
                // Either exception is raised again at this field, so the error tells which object
                // asked for the asset while the text still says what was wrong with it.
                try { return Engine.Assets.Load(t, v.GetString()!); }
                catch (AssetLoadException e) { throw w.Fail(e.Message); }
                catch (SceneLoadException e) { throw w.Fail(e.Message); }
            }
            // The last resort: structs, and classes marked as data that have a public
            // parameterless constructor. Primitives without a branch above, such as byte, fall
            // through to the error.
            if ((t.IsValueType && !t.IsPrimitive) || (t.IsClass && IsDataRecord(t) && t.GetConstructor(Type.EmptyTypes) != null))
                return ReadRecord(v, t, w);
            throw w.Fail($"fields of type {Describe(t)} cannot be set from data");
        }

        private object ReadRecord(JsonElement v, Type t, Where w)
        {
            if (v.ValueKind != JsonValueKind.Object) throw w.Fail(Expected($"an object ({Describe(t)})", v));
            // Kept as object on purpose: a struct stays in its box, and SetValue writes into that
            // box. Fields the JSON omits keep the values the new instance started with.
            object rec = Activator.CreateInstance(t)!;
            foreach (var p in v.EnumerateObject())
            {
                var f = t.GetField(p.Name, BindingFlags.Instance | BindingFlags.Public);
                if (f == null) throw w.Fail($"{Describe(t)} has no field \"{p.Name}\"");
                // Extends the field path, so a bad value is reported as, for example,
                // "spawn.delay".
                f.SetValue(rec, Convert(p.Value, f.FieldType, w with { Field = w.Field + "." + p.Name }));
            }
            return rec;
        }

        private object? ReadReference(JsonElement v, Type t, Where w)
        {
            string? path = null;
            int index = 0;
            bool optional = false;
            if (v.ValueKind == JsonValueKind.String) path = v.GetString();
            else if (v.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in v.EnumerateObject())
                {
                    if (p.Name == "template" && p.Value.ValueKind == JsonValueKind.String)
                    {
                        if (t != typeof(GameObject) && t != typeof(Transform) && !typeof(Component).IsAssignableFrom(t)) break;
                        GameObject tmpl;
                        try { tmpl = _loader.LoadTemplate(p.Value.GetString()!, _depth); }
                        catch (AssetLoadException e) { throw w.Fail(e.Message); }
                        return PickFrom(tmpl, t, 0, w, "template " + p.Value.GetString());
                    }
                    else if (p.Name == "ref" && p.Value.ValueKind == JsonValueKind.String) path = p.Value.GetString();
                    else if (p.Name == "index" && p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out index) && index >= 0) { }
                    // Something only some levels have (a lift, door buttons): null where the level lacks it.
                    else if (p.Name == "optional" && p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) optional = p.Value.GetBoolean();
                    else throw w.Fail($"a reference is \"path\", {{\"ref\": \"path\", \"index\": n, \"optional\": true}} or {{\"template\": \"name\"}}; found key \"{p.Name}\"");
                }
            }
            if (path == null) throw w.Fail(Expected($"a reference to a {Describe(t)} (an object path)", v));
            var target = Resolve(path, w.RefRoot);
            if (target == null && optional) return null;
            if (target == null && SceneRoots == null && w.RefRoot != null && !path.StartsWith('.'))
                throw w.Fail($"unknown object \"{path}\" (a template copied by code finds only its own objects; a copy in a scene also finds the scene's)");
            if (target == null) throw w.Fail($"unknown object \"{path}\"");
            return PickFrom(target, t, index, w, path);
        }

        /// <summary>
        /// Picks what the field's type asks for. For components the index counts matches of that
        /// type, subclasses included: with components A, B, A and type A, index 1 gives the third.
        /// seen goes up only on a match, since &amp;&amp; skips it otherwise.
        /// </summary>
        private static object PickFrom(GameObject target, Type t, int index, Where w, string what)
        {
            if (t == typeof(GameObject)) return target;
            if (t == typeof(Transform)) return target.Transform;
            int seen = 0;
            foreach (var c in target.ComponentList)
                if (t.IsInstanceOfType(c) && seen++ == index) return c;
            throw w.Fail($"\"{what}\" has no {Describe(t)}" + (index > 0 ? $" number {index}" : ""));
        }

        /// <summary>
        /// A lone "/" is not a scene path, because nothing would be left to search for after the
        /// slash.
        /// </summary>
        private static bool IsScenePath(string path) => path.Length > 1 && path[0] == '/';

        /// <summary>
        /// Finds an object by path or gives null. "/Hud" looks in the scene alone, "./Arm" below
        /// the reference root alone, "." is that root, and a plain "Arm" tries the root's children
        /// before the scene. Without a reference root, the path starts at a scene root.
        /// </summary>
        private GameObject? Resolve(string path, GameObject? refRoot)
        {
            // "/path" is a scene path even inside a template (a rig naming the level's HUD).
            if (IsScenePath(path)) { path = path[1..]; refRoot = null; }
            if (refRoot != null)
            {
                if (path == ".") return refRoot;
                if (path.StartsWith("./", StringComparison.Ordinal)) return FindBelow(refRoot, path[2..]);
                // Inside a copy first, then among the scene's objects (a rig naming the level's HUD).
                var own = FindBelow(refRoot, path);
                // An object in the copy hides a scene object of the same path. Without scene roots
                // the search ends here, found or not.
                if (own != null || SceneRoots == null) return own;
            }
            if (SceneRoots == null) return null;
            // "Hud/Score/Text" splits into the root name "Hud" and the rest "Score/Text"; a path
            // without a slash names a root itself.
            int slash = path.IndexOf('/');
            string first = slash < 0 ? path : path[..slash];
            // Roots by name, built once: a scan per reference made big scenes load in quadratic time.
            if (_rootsByName == null)
            {
                _rootsByName = new Dictionary<string, List<GameObject>>(StringComparer.Ordinal);
                foreach (var r in SceneRoots)
                {
                    if (!_rootsByName.TryGetValue(r.Name, out var same)) _rootsByName[r.Name] = same = new List<GameObject>(1);
                    same.Add(r);
                }
            }
            if (!_rootsByName.TryGetValue(first, out var named)) return null;
            foreach (var r in named)
            {
                // Several roots may share a name. A plain name gives the first of them in list
                // order, while a longer path goes on to the next one when the rest is not found
                // below this one.
                if (slash < 0) return r;
                var found = FindBelow(r, path[(slash + 1)..]);
                if (found != null) return found;
            }
            return null;
        }

        /// <summary>
        /// Made at the first scene lookup and not refreshed, so the root list must be complete and
        /// the names settled by then. Lookups happen while binding, after the build steps are done.
        /// </summary>
        private Dictionary<string, List<GameObject>>? _rootsByName;
        /// <summary>
        /// Child indexes for wide parents, filled on demand by FindBelow. Like the root index they
        /// are not refreshed, so a child added or renamed after its parent's first lookup would be
        /// missed.
        /// </summary>
        private readonly Dictionary<GameObject, Dictionary<string, GameObject>> _childrenByName = new();

        // GameObject.Find's rule (the first child of each name), with the children of a wide parent indexed.
        private GameObject? FindBelow(GameObject from, string relativePath)
        {
            // Goes down one name at a time and never back: if the first child called "A" has no
            // "B", "A/B" is not found even when a second "A" has one.
            var current = from;
            foreach (var part in relativePath.Split('/'))
            {
                var children = current.Transform.ChildList;
                GameObject? next = null;
                // Up to 16 children are simply scanned; from 17 on a dictionary is made once per
                // parent, so many references into one wide parent do not each scan it.
                if (children.Count <= 16)
                {
                    foreach (var child in children)
                        if (child.GameObject.Name == part) { next = child.GameObject; break; }
                }
                else
                {
                    if (!_childrenByName.TryGetValue(current, out var index))
                    {
                        _childrenByName[current] = index = new Dictionary<string, GameObject>(children.Count, StringComparer.Ordinal);
                        // TryAdd keeps the first child of a name, the same one the scan above
                        // would pick.
                        foreach (var child in children) index.TryAdd(child.GameObject.Name, child.GameObject);
                    }
                    index.TryGetValue(part, out next);
                }
                if (next == null) return null;
                current = next;
            }
            return current;
        }

        private GameEvent ReadEvent(JsonElement v, Where w)
        {
            if (v.ValueKind != JsonValueKind.Array) throw w.Fail(Expected("a list of calls [{\"target\", \"component\", \"operation\", \"arg\"}]", v));
            var ev = new GameEvent();
            int i = 0;
            foreach (var call in v.EnumerateArray())
            {
                var cw = w with { Field = $"{w.Field}[{i++}]" };
                if (call.ValueKind != JsonValueKind.Object) throw cw.Fail("a call is an object with \"target\", \"component\" and \"operation\"");
                string? targetPath = null, compName = null, op = null;
                JsonElement? arg = null;
                bool optional = false;
                foreach (var p in call.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        case "target" when p.Value.ValueKind == JsonValueKind.String: targetPath = p.Value.GetString(); break;
                        case "component" when p.Value.ValueKind == JsonValueKind.String: compName = p.Value.GetString(); break;
                        case "operation" when p.Value.ValueKind == JsonValueKind.String: op = p.Value.GetString(); break;
                        case "arg": arg = p.Value; break;
                        case "optional" when p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False: optional = p.Value.GetBoolean(); break;
                        default: throw cw.Fail($"unknown or malformed key \"{p.Name}\" in a call");
                    }
                }
                if (targetPath == null || compName == null || op == null) throw cw.Fail("a call needs \"target\", \"component\" and \"operation\"");
                var found = Resolve(targetPath, w.RefRoot);
                // A call to something the level lacks (an optional target) is left out.
                if (found == null && optional) continue;
                var target = found ?? throw cw.Fail(SceneRoots == null && w.RefRoot != null && !targetPath.StartsWith('.')
                    ? $"unknown object \"{targetPath}\" (a template copied by code finds only its own objects; a copy in a scene also finds the scene's)"
                    : $"unknown object \"{targetPath}\"");
                Type? ct;
                try { ct = Engine.Types.Find(compName); }
                catch (InvalidOperationException e) { throw cw.Fail(e.Message); }
                if (ct == null) throw cw.Fail($"unknown component type \"{compName}\"");
                var comp = target.GetComponent(ct) ?? throw cw.Fail($"\"{targetPath}\" has no component {compName}");
                ev.Add(BindCall(comp, op, arg, cw));
            }
            return ev;
        }

        /// <summary>Binds a call to a named public operation with an optional argument from data.</summary>
        private BoundCall BindCall(Component comp, string op, JsonElement? arg, Where w)
        {
            // Looked up twice to tell two mistakes apart: no operation of that name at all, or one
            // that exists but does not fit the presence of an argument.
            var candidates = Operations.Candidates(comp.GetType(), op);
            if (candidates.Length == 0) throw w.Fail($"unknown operation \"{op}\" on {comp.GetType().Name}");
            // "arg": null counts as no argument, the same as leaving the key out.
            bool hasArg = arg != null && arg.Value.ValueKind != JsonValueKind.Null;
            var method = Operations.Find(comp.GetType(), op, hasArg);
            if (method == null)
                throw w.Fail(hasArg ? $"operation \"{op}\" takes no argument" : $"operation \"{op}\" needs an argument");
            object? value = null;
            if (hasArg)
            {
                var pt = method.GetParameters()[0].ParameterType;
                // The argument is converted by the rules for fields, so an operation can also take
                // a reference, an asset or an enum name.
                value = Convert(arg!.Value, pt, w);
            }
            return Operations.Bind(comp, method, value);
        }

        /// <summary>
        /// The file is passed when the value belongs to a field set, which may come from another
        /// file than this context's; object values leave it out and use this context's own.
        /// </summary>
        private Vector2 ReadVector2(JsonElement v, string objPath, string? comp, string field, string? file = null)
        {
            var w = new Where(file ?? _file, objPath, comp!, field, null);
            var a = ReadNumbers(v, 2, 2, w, "[x, y]");
            return new Vector2(a[0], a[1]);
        }

        /// <summary>
        /// Reads an array of min to max finite numbers; what describes the expected form in errors.
        /// The result has as many entries as the JSON, so callers fill in optional ones themselves.
        /// </summary>
        private static float[] ReadNumbers(JsonElement v, int min, int max, Where w, string what)
        {
            if (v.ValueKind != JsonValueKind.Array) throw new SceneLoadException(w.File, w.ObjectPath, w.Component, w.Field, Expected(what, v));
            int n = v.GetArrayLength();
            if (n < min || n > max) throw new SceneLoadException(w.File, w.ObjectPath, w.Component, w.Field, $"expected {what}, found {n} numbers");
            var a = new float[n];
            int i = 0;
            foreach (var e in v.EnumerateArray())
            {
                // The kind is tested first because GetSingle throws on anything but a number. A
                // number too big for float, such as 1e39, becomes infinity and is refused.
                if (e.ValueKind != JsonValueKind.Number || !float.IsFinite(e.GetSingle()))
                    throw new SceneLoadException(w.File, w.ObjectPath, w.Component, w.Field, $"expected {what}, found {Show(e)}");
                a[i++] = e.GetSingle();
            }
            return a;
        }


        // Plain records marked [Serializable] are data (bound from JSON, copied with templates); the flag is
        // read only as a marker, nothing is ever deserialized with it.
#pragma warning disable SYSLIB0050
        private static bool IsDataRecord(Type t) => (t.Attributes & TypeAttributes.Serializable) != 0;
#pragma warning restore SYSLIB0050

        /// <summary>
        /// Reports against this context's file, which suits mistakes in the node being built.
        /// Errors in field values go through Where, which carries the file of their own set.
        /// </summary>
        private SceneLoadException Error(string? objPath, string? comp, string? field, string problem) => new(_file, objPath, comp, field, problem);

        private static string Expected(string what, JsonElement found) => $"expected {what}, found {Show(found)}";

        private static string Show(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.String => "the string \"" + Trim(e.GetString()!) + "\"",
            JsonValueKind.Number => "the number " + Excerpt.Of(e),
            JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
            JsonValueKind.Array => "an array",
            JsonValueKind.Object => "an object",
            JsonValueKind.Null => "null",
            _ => e.ValueKind.ToString(),
        };

        /// <summary>
        /// Keeps 40 characters and adds "...", so a long text pasted into the wrong field leaves
        /// the message readable.
        /// </summary>
        private static string Trim(string s) => s.Length > 40 ? s[..40] + "..." : s;

        /// <summary>
        /// Gives number types the words a scene's author would use; other types appear under their
        /// C# name.
        /// </summary>
        private static string Describe(Type t) => t == typeof(float) ? "number" : t == typeof(int) ? "whole number" : t.Name;
    }
}
