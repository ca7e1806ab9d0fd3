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

    /// <summary>
    /// Once at start-up: the login and play-time limits of the platform, then "VornLoginFinish" when no login is
    /// asked. TapTap: the account login (it sends the event when it ends). Common: the play-time limitation for
    /// the device, then the event. Google and MiniGame: the event. IOS: nothing.
    /// </summary>
    public void Init()
    {
        Platform = AppConfig.platform;
        IsInit = true;
        switch (Platform)
        {
            case PlatformType.TapTap:
                TapTapStart.Create().Init();
                break;
            case PlatformType.Common:
                TapTapStart.Create().StartAntiCommon(EngineHost.Current?.Backend.Platform.DeviceId ?? string.Empty);
                Quillmark.EventManager.ZelEventManager.Instance.SendEventMessage(ZelEventName.VornLoginFinish, new LoginFinishParams(true));
                break;
            case PlatformType.Google:
            case PlatformType.MiniGame:
                Quillmark.EventManager.ZelEventManager.Instance.SendEventMessage(ZelEventName.VornLoginFinish, new LoginFinishParams(true));
                break;
        }
    }
}
