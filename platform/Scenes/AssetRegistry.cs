namespace Lanternvale.Platform.Scenes;

/// <summary>
/// Loaders of the asset kinds scene files refer to by path (sprites, clips, sounds, profiles...), and a
/// cache so each file is read once. Paths are relative to the scene folder and may not leave it.
/// </summary>
public sealed class AssetRegistry
{
    private readonly Dictionary<Type, Func<AssetRegistry, string, object>> _loaders = new();
    private readonly Dictionary<(Type, string), object> _cache = new();

    public AssetRegistry(string root) { Root = Path.GetFullPath(root); }

    /// <summary>The scene folder.</summary>
    public string Root { get; }

    /// <summary>Registers the loader of an asset kind; it gets the registry and the relative path.</summary>
    public void Register<T>(Func<AssetRegistry, string, T> loader) where T : class
        => _loaders[typeof(T)] = (r, p) => loader(r, p);

    /// <summary>True if fields of this type are bound as assets.</summary>
    public bool IsAssetType(Type t) => FindLoader(t) != null;

    private Func<AssetRegistry, string, object>? FindLoader(Type t)
    {
        for (var x = t; x != null && x != typeof(object); x = x.BaseType)
            if (_loaders.TryGetValue(x, out var l)) return l;
        return null;
    }

    /// <summary>Loads (once) the asset at a relative path as type <paramref name="type"/>.</summary>
    public object Load(Type type, string relativePath)
    {
        // A scene load's worker may read an atlas ahead (see Prefetch). The loader runs outside the lock so
        // neither thread waits for the other; when both read one file, the first one cached is the one used.
        lock (_sync)
            if (_cache.TryGetValue((type, relativePath), out var cached)) return cached;
        var loader = FindLoader(type) ?? throw new AssetLoadException($"no loader for assets of type {type.Name}");
        var asset = loader(this, relativePath);
        if (!type.IsInstanceOfType(asset)) throw new AssetLoadException($"\"{relativePath}\" is not a {type.Name}");
        lock (_sync)
        {
            if (_cache.TryGetValue((type, relativePath), out var first)) return first;
            _cache[(type, relativePath)] = asset;
        }
        return asset;
    }

    private readonly Lock _sync = new();

    /// <summary>The assets of one kind loaded so far (a copy of the list).</summary>
    public List<T> Loaded<T>() where T : class
    {
        var list = new List<T>();
        lock (_sync)
            foreach (var a in _cache.Values)
                if (a is T t) list.Add(t);
        return list;
    }

    /// <summary>
    /// Loads an asset ahead, from any thread, for a kind whose loader only reads files. A problem is left
    /// for the real load to report, in its words and at its place.
    /// </summary>
    public void Prefetch<T>(string relativePath) where T : class
    {
        try { Load(typeof(T), relativePath); }
        catch (Exception e) when (e is AssetLoadException or IOException or UnauthorizedAccessException or FormatException or InvalidOperationException or ArgumentException) { }
        catch (SceneLoadException) { }
    }

    public T Load<T>(string relativePath) where T : class => (T)Load(typeof(T), relativePath);

    /// <summary>
    /// The full path of a file of the scene folder. Rejects absolute paths and paths that climb out of
    /// the folder, so scene data can never make the game read elsewhere.
    /// </summary>
    public string FullPath(string relativePath) => ResolveInside(Root, relativePath);

    internal static string ResolveInside(string root, string relativePath)
    {
        // Judged in the one form the game reads it in: a Windows-made "..\\..\\x" climbs too.
        var path = relativePath.Replace('\\', '/');
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path) || path.Contains('\0') || (path.Length >= 2 && path[1] == ':'))
            throw new AssetLoadException($"\"{Excerpt.Of(relativePath)}\" is not a path inside the scene folder");
        var full = Path.GetFullPath(Path.Combine(root, path));
        if (!Inside(root, full) || !Inside(RealRoots.GetOrAdd(root, RealPath), RealPath(full)))
            throw new AssetLoadException($"\"{Excerpt.Of(relativePath)}\" leaves the scene folder");
        return full;
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> RealRoots = new(StringComparer.Ordinal);

    private static bool Inside(string root, string full)
    {
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal);
    }

    /// <summary>The path with every symbolic link on the way resolved (as far as the path exists).</summary>
    internal static string RealPath(string full)
    {
        full = Path.GetFullPath(full);
        var rootOfPath = Path.GetPathRoot(full) ?? "/";
        var parts = full[rootOfPath.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        var current = rootOfPath;
        for (int i = 0; i < parts.Length; i++)
        {
            var next = Path.Combine(current, parts[i]);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            try
            {
                if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is { } target)
                    next = Path.GetFullPath(target.FullName);
            }
            catch (IOException) { /* a loop of links: judged by the path as written */ }
            current = next;
        }
        return current;
    }

    /// <summary>Forgets cached assets (tests; after regenerating files).</summary>
    public void ClearCache()
    {
        lock (_sync) _cache.Clear();
        Cleared?.Invoke();
    }

    /// <summary>Raised after the cache is cleared: what was made from the old assets (GPU copies) can go.</summary>
    public event Action? Cleared;
}
