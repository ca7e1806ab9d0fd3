using Vorn.Engine;

namespace Vorn;

/// <summary>
/// The platform services of the build (login, play-time limits, rewarded ads). For now a seam: <see cref="Init"/>
/// notes the platform chosen at start; the services themselves come with the platform feature.
/// </summary>
public sealed class PlatformMng
{
    private static PlatformMng? _instance;

    static PlatformMng()
    {
        EngineReset.Register(() => _instance = null);
    }

    private PlatformMng()
    {
    }

    public static PlatformMng Instance => _instance ??= new PlatformMng();

    /// <summary>True once <see cref="Init"/> ran.</summary>
    public bool IsInit { get; private set; }

    /// <summary>The platform the services were started for.</summary>
    public PlatformType Platform { get; private set; }

    public void Init()
    {
        Platform = AppConfig.platform;
        IsInit = true;
    }
}
