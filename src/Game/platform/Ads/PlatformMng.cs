using Quillmark.EventManager;
using Vorn.Engine;

namespace Vorn;

/// <summary>
/// The platform services of the build (login, play-time limits, rewarded ads). <see cref="Init"/> notes the platform
/// chosen at start and listens for the end of a login, which starts the ads (<see cref="OnLogin"/>).
/// </summary>
public sealed class PlatformMng
{
    private static PlatformMng? _instance;

    private ZelEventHandle? _onLogin;

    static PlatformMng()
    {
        EngineReset.Register(() => _instance = null);
    }

    private PlatformMng()
    {
    }

    public static PlatformMng Instance => _instance ??= new PlatformMng();

    /// <summary>The user id ad requests carry: the device's id (a hash, never the raw machine id); empty until set.</summary>
    public string userId = "";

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
        if (_onLogin is null)
        {
            _onLogin = OnLogin;
            ZelEventManager.Instance.RegisterEventMessage(ZelEventName.VornLoginFinish, _onLogin);
        }

        // Ads start when a login finishes (OnLogin); the platforms without a login of their own say so at once.
        switch (Platform)
        {
            case PlatformType.TapTap:
                TapTapStart.Create().Init();
                break;
            case PlatformType.Common:
                userId = Application.DeviceId;
                TapTapStart.Create().StartAntiCommon(EngineHost.Current?.Backend.Platform.DeviceId ?? string.Empty);
                ZelEventManager.Instance.SendEventMessage(ZelEventName.VornLoginFinish, new LoginFinishParams(true));
                break;
            case PlatformType.Google:
            case PlatformType.MiniGame:
                userId = Application.DeviceId;
                ZelEventManager.Instance.SendEventMessage(ZelEventName.VornLoginFinish, new LoginFinishParams(true));
                break;
        }
    }

    /// <summary>Handler of "VornLoginFinish": starts the ads, whether or not the login succeeded.</summary>
    public void OnLogin(BaseEventParams? eventParams) => AdMng.Instance.Init();

    public string GetUserId() => userId;
}
