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

    public void Init()
    {
        Platform = AppConfig.platform;
        IsInit = true;
        if (_onLogin is null)
        {
            _onLogin = OnLogin;
            ZelEventManager.Instance.RegisterEventMessage(ZelEventName.VornLoginFinish, _onLogin);
        }

        // Until the login flow is in, the desktop starts its ads here as a finished login would.
        if (Platform is PlatformType.Common or PlatformType.Google or PlatformType.MiniGame)
        {
            userId = Application.DeviceId;
            OnLogin(new LoginFinishParams(true));
        }
    }

    /// <summary>Handler of "VornLoginFinish": starts the ads, whether or not the login succeeded.</summary>
    public void OnLogin(BaseEventParams? eventParams) => AdMng.Instance.Init();

    public string GetUserId() => userId;
}
