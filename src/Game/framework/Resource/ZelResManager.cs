using Vorn.Engine;
using Vorn.Engine.Audio;
using Vorn.Engine.Diagnostics;
using Vorn.Engine.Rendering;

namespace Quillmark;

/// <summary>
/// Loads templates, clips and atlas sprites from the engine's resources. Atlases and sprites are cached for the
/// whole process by name and path, failed lookups included.
/// </summary>
public sealed class ZelResManager
{
    private const string AtlasFolder = "Textures/";

    private static ZelResManager? _instance;

    private static readonly Dictionary<string, SpriteAtlas> atlasDic = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Sprite?> SpriteList = new(StringComparer.Ordinal);

    private ZelResManager()
    {
    }

    public static ZelResManager Instance => _instance ??= new ZelResManager();

    /// <summary>The template at <paramref name="path"/>, not instantiated; null when absent.</summary>
    public Prefab? LoadGameObject(string path) => Resources.Load<Prefab>(path);

    public AudioClip? LoadAudioClip(string path) => Resources.Load<AudioClip>(path);

    /// <summary>
    /// A sprite by "atlas name/sprite name"; the atlas comes from "Textures/" + atlas name. Later parts of the
    /// path are ignored. Null when the atlas or the sprite is missing, or the path has no "/".
    /// </summary>
    public Sprite? LoadSprite(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            Log.Error("ZelResManager LoadSprite: missing path");
            return null;
        }

        string[] parts = path.Split('/');
        if (parts.Length < 2)
        {
            Log.Error("ZelResManager LoadSprite: path needs \"atlas/sprite\": " + path);
            return null;
        }

        string atlasName = parts[0];
        if (!atlasDic.TryGetValue(atlasName, out var atlas))
        {
            // A missing atlas is cached as an empty one so it is not looked up again.
            atlas = Resources.Load<SpriteAtlas>(AtlasFolder + atlasName) ?? new SpriteAtlas(atlasName);
            atlasDic[atlasName] = atlas;
        }

        if (SpriteList.TryGetValue(path, out var cached))
        {
            return cached;
        }

        var sprite = atlas.GetSprite(parts[1]);
        SpriteList[path] = sprite;
        return sprite;
    }

    internal static void Reset()
    {
        _instance = null;
        atlasDic.Clear();
        SpriteList.Clear();
    }
}
