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
    /// Once at start-up: the login and play-time limits of the platform, then the ads. TapTap: the account login,
    /// whose "VornLoginFinish" starts the ads. Common: the play-time limitation for the device, then the ads.
    /// Google and MiniGame: the ads. IOS: nothing.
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

        switch (Platform)
        {
            case PlatformType.TapTap:
                // The login window's flow sends "VornLoginFinish", which starts the ads.
                TapTapStart.Create().Init();
                break;
            case PlatformType.Common:
                userId = Application.DeviceId;
                TapTapStart.Create().StartAntiCommon(GetUserId());
                FinishLogin();
                break;
            case PlatformType.Google:
            case PlatformType.MiniGame:
                userId = Application.DeviceId;
                FinishLogin();
                break;
        }
    }

    /// <summary>
    /// A platform that asks no login ends it at once. The event goes out on the bus (rather than straight to
    /// <see cref="OnLogin"/>) so the start of the ads and anything else waiting for the login see one path.
    /// </summary>
    private static void FinishLogin() => ZelEventManager.Instance.SendEventMessage(ZelEventName.VornLoginFinish, new LoginFinishParams(true));

    /// <summary>Handler of "VornLoginFinish": starts the ads, whether or not the login succeeded.</summary>
    public void OnLogin(BaseEventParams? eventParams) => AdMng.Instance.Init();

    public string GetUserId() => userId;
}
