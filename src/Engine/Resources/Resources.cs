using Vorn.Engine.Diagnostics;

namespace Vorn.Engine;

/// <summary>A text or binary file under the content folder, loaded by path without extension.</summary>
public sealed class DataAsset
{
    public DataAsset(string path, byte[] bytes)
    {
        Path = path;
        Bytes = bytes;
    }

    public string Path { get; }

    public byte[] Bytes { get; }

    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);
}

/// <summary>
/// Resources by path ("Prefab/Bullet/Arrow", "Data/BulletTemplate", "Audio/Sound/LevelUp"). Three sources, asked in
/// this order: objects registered in code (templates, generated sprites, atlases, clips), registered loaders for a
/// type, and files under <see cref="ContentRoot"/> for <see cref="DataAsset"/>. A missing resource is null, never an exception.
/// Loaded results are cached by (type, path) until <see cref="Reset"/>.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, object> Registered = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<string, object?>> LazyRegistered = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, Func<string, object?>> Loaders = new();
    private static readonly Dictionary<(Type, string), object?> Cache = new();

    /// <summary>Folder of file resources. Defaults to "Resources" beside the executable; a command-line option may redirect it.</summary>
    public static string ContentRoot { get; set; } = DefaultContentRoot;

    public static string DefaultContentRoot => _defaultRoot ??= ContentRootFor(AppContext.BaseDirectory, Directory.Exists);

    private static string? _defaultRoot;

    /// <summary>
    /// "Resources" beside the executable in <paramref name="executableFolder"/>; inside a macOS application bundle
    /// (the executable in Contents/MacOS) the bundle's own Contents/Resources, where such a bundle keeps its data.
    /// </summary>
    public static string ContentRootFor(string executableFolder, Func<string, bool> folderExists)
    {
        string beside = System.IO.Path.Combine(executableFolder, "Resources");
        string folder = System.IO.Path.TrimEndingDirectorySeparator(executableFolder);
        if (System.IO.Path.GetFileName(folder) == "MacOS" && System.IO.Path.GetFileName(System.IO.Path.GetDirectoryName(folder)) == "Contents"
            && !folderExists(System.IO.Path.Combine(beside, "Data")))
        {
            string bundled = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(folder)!, "Resources");
            if (folderExists(System.IO.Path.Combine(bundled, "Data")))
            {
                return bundled;
            }
        }

        return beside;
    }

    /// <summary>Registers an object under a path; a later registration of the same path replaces it.</summary>
    public static void Register(string path, object resource)
    {
        Registered[Normalize(path)] = resource;
        InvalidateCache(path);
    }

    /// <summary>Registers a factory that makes the resource on first load (generated art, heavy builds).</summary>
    public static void RegisterLazy(string path, Func<string, object?> factory)
    {
        LazyRegistered[Normalize(path)] = factory;
        InvalidateCache(path);
    }

    /// <summary>Registers a template under a path; returns it so callers can keep the reference.</summary>
    public static Prefab RegisterPrefab(string path, Func<GameObject> build)
    {
        var prefab = new Prefab(LastSegment(path), build);
        Register(path, prefab);
        return prefab;
    }

    /// <summary>Sets the loader asked for paths of type T that nothing registered; it returns null when it has nothing.</summary>
    public static void SetLoader<T>(Func<string, T?> loader) where T : class => Loaders[typeof(T)] = loader;

    public static bool Exists<T>(string path) where T : class => Load<T>(path) is not null;

    /// <summary>The resource of type T at path, or null when there is none (logged at no level; callers decide).</summary>
    public static T? Load<T>(string path) where T : class
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        string key = Normalize(path);
        if (Cache.TryGetValue((typeof(T), key), out var cached))
        {
            return cached as T;
        }

        T? result = null;
        try
        {
            result = Resolve<T>(key);
        }
        catch (Exception ex)
        {
            Log.Error($"Resources.Load<{typeof(T).Name}>(\"{path}\") failed: {ex.Message}");
        }

        Cache[(typeof(T), key)] = result;
        return result;
    }

    /// <summary>Appends every resource of type T whose path lies under <paramref name="folder"/>, in path order.</summary>
    public static void LoadAll<T>(string folder, List<T> results) where T : class
    {
        string prefix = Normalize(folder).TrimEnd('/') + "/";
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var k in Registered.Keys)
        {
            if (k.StartsWith(prefix, StringComparison.Ordinal))
            {
                paths.Add(k);
            }
        }

        foreach (var k in LazyRegistered.Keys)
        {
            if (k.StartsWith(prefix, StringComparison.Ordinal))
            {
                paths.Add(k);
            }
        }

        if (typeof(T) == typeof(DataAsset))
        {
            string dir = System.IO.Path.Combine(ContentRoot, prefix.TrimEnd('/'));
            if (Directory.Exists(dir))
            {
                foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
                {
                    string rel = System.IO.Path.GetRelativePath(ContentRoot, file).Replace('\\', '/');
                    paths.Add(StripExtension(rel));
                }
            }
        }

        foreach (var p in paths)
        {
            var r = Load<T>(p);
            if (r is not null)
            {
                results.Add(r);
            }
        }
    }

    /// <summary>The file behind a data path, or null: tries the exact name and then "path.*".</summary>
    public static string? FindFile(string path)
    {
        // Paths come from tables a modder may edit: never let one climb out of the content folder.
        if (Normalize(path).Split('/').Contains(".."))
        {
            return null;
        }

        string full = System.IO.Path.Combine(ContentRoot, Normalize(path));
        if (File.Exists(full))
        {
            return full;
        }

        string? dir = System.IO.Path.GetDirectoryName(full);
        string name = System.IO.Path.GetFileName(full);
        if (dir is null || !Directory.Exists(dir))
        {
            return null;
        }

        foreach (var f in Directory.EnumerateFiles(dir, name + ".*"))
        {
            return f;
        }

        return null;
    }

    /// <summary>Forgets registrations, loaders and caches; the content root goes back to its default.</summary>
    public static void Reset()
    {
        Registered.Clear();
        LazyRegistered.Clear();
        Loaders.Clear();
        Cache.Clear();
        ContentRoot = DefaultContentRoot;
    }

    /// <summary>Forgets cached loads (for example after the content root moved) but keeps registrations.</summary>
    public static void ClearCache() => Cache.Clear();

    private static T? Resolve<T>(string key) where T : class
    {
        if (Registered.TryGetValue(key, out var obj))
        {
            return obj as T;
        }

        if (LazyRegistered.TryGetValue(key, out var factory))
        {
            var made = factory(key);
            if (made is not null)
            {
                Registered[key] = made;
            }

            return made as T;
        }

        if (Loaders.TryGetValue(typeof(T), out var loader))
        {
            var loaded = loader(key) as T;
            if (loaded is not null)
            {
                return loaded;
            }
        }

        if (typeof(T) == typeof(DataAsset))
        {
            var file = FindFile(key);
            return file is null ? null : new DataAsset(key, File.ReadAllBytes(file)) as T;
        }

        return null;
    }

    private static void InvalidateCache(string path)
    {
        string key = Normalize(path);
        List<(Type, string)>? stale = null;
        foreach (var k in Cache.Keys)
        {
            if (k.Item2 == key)
            {
                (stale ??= new()).Add(k);
            }
        }

        if (stale is not null)
        {
            foreach (var k in stale)
            {
                Cache.Remove(k);
            }
        }
    }

    private static string Normalize(string path) => path.Replace('\\', '/').TrimStart('/');

    private static string LastSegment(string path)
    {
        int i = path.LastIndexOf('/');
        return i < 0 ? path : path[(i + 1)..];
    }

    private static string StripExtension(string rel)
    {
        int slash = rel.LastIndexOf('/');
        int dot = rel.LastIndexOf('.');
        return dot > slash ? rel[..dot] : rel;
    }
}
