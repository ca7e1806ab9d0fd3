using Vorn.Engine;
using Vorn.Engine.Rendering;

namespace Vorn;

/// <summary>
/// The endless ground. For now a seam: <see cref="RefreshMap"/> picks and loads the stage's ground picture and keeps
/// it; laying the tiles around the role comes with the ground feature.
/// </summary>
public sealed class MapManager : Component
{
    private static MapManager? _instance;

    static MapManager()
    {
        EngineReset.Register(() => _instance = null);
    }

    public static MapManager? Instance => _instance;

    /// <summary>The picture entry last shown ("Map1" … "Map5"); null before the first stage.</summary>
    public string? CurMapName { get; private set; }

    /// <summary>The picture last loaded; null when its resource is missing.</summary>
    public Sprite? CurMapSprite { get; private set; }

    /// <summary>Shows the picture of stage number <paramref name="level"/> (1-based).</summary>
    public void RefreshMap(int level)
    {
        CurMapName = VornGameConfig.GetLevelMap(level);
        CurMapSprite = Resources.Load<Sprite>(string.Format(VornGameConfig.MapPathFormat, CurMapName));
    }

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }
}
