using Quillmark;
using Quillmark.EventManager;
using Quillmark.UI;
using Vorn.Engine;

namespace Vorn;

/// <summary>
/// Login and play-time limits. Two ways in: the account path (<see cref="Init"/>: platform SDK, limitation module,
/// then the login, whose end sends "VornLoginFinish"), and the path without a login
/// (<see cref="StartAntiCommon"/>: the limitation alone, for the device). Lives on the object made from
/// "Prefab/SDK/TapTapStart"; ticks the limitation module once a frame. The platform services it talks to come
/// from <see cref="TapTapServices"/> when it wakes. No player name, id or profile is ever written to the log.
/// </summary>
public sealed class TapTapAntiAddiction : Component
{
    public const string PrefabPath = "Prefab/SDK/TapTapStart";

    /// <summary>The tip after a successful login ("登录成功" / "Signed in").</summary>
    public const int LoginSuccessStrId = 5201;

    private static TapTapAntiAddiction? instance;

    /// <summary>The game's client id on the platform (a setting; empty when not set).</summary>
    public string gameIdentifier = string.Empty;

    public TapUser? userInfo;

    /// <summary>The player's open id, once the profile arrived.</summary>
    public string userIdentifier = string.Empty;

    public bool bLoginSuccessful;

    static TapTapAntiAddiction()
    {
        EngineReset.Register(() => instance = null);
    }

    public static TapTapAntiAddiction? Instance => IsAlive(instance) ? instance : null;

    public ITapTapSdk Sdk { get; private set; } = null!;

    public ITapLogin Login { get; private set; } = null!;

    public IAntiAddiction Anti { get; private set; } = null!;

    /// <summary>The running login (the account path), for callers that wait for it.</summary>
    public Task? LoginTask { get; private set; }

    /// <summary>The profile fetch and limitation start that follow a login.</summary>
    public Task? AntiTask { get; private set; }

    protected override void Awake()
    {
        instance = this;
        gameIdentifier = TapTapSettings.ClientId;
        Sdk = TapTapServices.CreateSdk();
        Login = TapTapServices.CreateLogin();
        Anti = TapTapServices.CreateAnti();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Update() => Anti.Tick();

    /// <summary>The account path: SDK, limitation module with the platform login, then the login (not awaited).</summary>
    public void Init()
    {
        InitTapSdk();
        InitAnti(true);
        LoginTask = TapLoginIn();
    }

    public void InitTapSdk()
        => Sdk.Init(new TapTapSdkConfig(gameIdentifier, TapTapSettings.ClientToken, TapTapSettings.ServerUrl, "mainland China"));

    public void InitAnti(bool useTapLogin)
        => Anti.Init(new AntiAddictionConfig(gameIdentifier, showSwitchAccount: true, useTapLogin), OnAntiResult);

    /// <summary>The path without a login: the limitation started for <paramref name="userId"/> (the device) and the game entered.</summary>
    public void StartAntiCommon(string userId)
    {
        InitAnti(false);
        Anti.Startup(userId);
        Anti.EnterGame();
    }

    public string GetUserId() => userIdentifier;

    /// <summary>
    /// The login. Its every end sends "VornLoginFinish" exactly once, so nothing waits for it forever: true after
    /// a user came back, false after a cancel, a platform error, a login that returned nobody, or any other fault.
    /// A cancel (or the platform's code 80002) then quits the game.
    /// </summary>
    public async Task TapLoginIn()
    {
        // The login can outlive the run that asked for it (a reset between runs ends the window unanswered):
        // what comes back then belongs to no running game and must neither log nor quit the next one.
        var askedBy = EngineHost.Current;
        try
        {
            Login.Init(gameIdentifier);
            VornDebug.Log("当前未登录");
            var result = await Login.LoginWithTapTap();
            if (EngineHost.Current != askedBy)
            {
                return;
            }

            userInfo = result.User;
            if (result.Cancelled)
            {
                VornDebug.Log("登录取消");
                SendLoginFinish(false);
                Application.Quit();
                return;
            }

            if (userInfo is null)
            {
                VornDebug.Warning("TapTap login returned no user");
                SendLoginFinish(false);
                return;
            }

            bLoginSuccessful = true;
            UIHelp.ShowTip(StringManager.Instance?.GetStr(LoginSuccessStrId) ?? string.Empty);
            VornDebug.Log("TapTap 登录成功");
            AntiTask = StartAnti();
            SendLoginFinish(true);
        }
        catch (Exception) when (EngineHost.Current != askedBy)
        {
        }
        catch (TapException ex)
        {
            UIHelp.ShowTip(string.Format(System.Globalization.CultureInfo.InvariantCulture, "encounter exception:{0} message:{1}", ex.Code, ex.Message));
            if (ex.Code == TapException.CodeCancelled)
            {
                VornDebug.Log("登录取消");
                Application.Quit();
            }

            SendLoginFinish(false);
        }
        catch (Exception ex)
        {
            VornDebug.Error("TapTap login failed: " + ex.GetType().Name);
            SendLoginFinish(false);
        }
    }

    /// <summary>Fetches the profile, names the platform user after it and starts the limitation for the account; a failure stops it there.</summary>
    public async Task StartAnti()
    {
        var askedBy = EngineHost.Current;
        try
        {
            var profile = await Login.FetchProfile();
            if (EngineHost.Current != askedBy)
            {
                return;
            }

            Login.SetUserName(profile.name);
            VornDebug.Log("设置内建账号名字");
            await Login.SaveUser();
            if (EngineHost.Current != askedBy)
            {
                return;
            }

            userIdentifier = profile.openid;
            VornDebug.Log("TapTap 获取用户信息成功");
            Anti.Startup(userIdentifier);
            Anti.EnterGame();
        }
        catch (Exception ex) when (EngineHost.Current == askedBy)
        {
            VornDebug.Warning("TapTap 获取用户信息失败: " + ex.GetType().Name);
        }
        catch (Exception)
        {
            // The run that asked has gone: nothing to report to.
        }
    }

    /// <summary>
    /// The limitation module's report. 1000 and 1001: the module is told to exit; 9002: the game quits; 1030 and
    /// 1050 (a limit reached): a running battle is paused under the module's notice. Every code is logged.
    /// </summary>
    public void OnAntiResult(int code, string message)
    {
        switch (code)
        {
            case AntiAddictionCodes.Exited:
            case AntiAddictionCodes.SwitchAccount:
                Anti.Exit();
                break;
            case AntiAddictionCodes.RealNameStop:
                Application.Quit();
                break;
            case AntiAddictionCodes.PeriodRestrict:
            case AntiAddictionCodes.DurationLimit:
                if (GameManager.Instance is { } game && game.IsGameRunning() && !game.IsGamePause)
                {
                    game.PauseGame();
                }

                break;
        }

        VornDebug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "code: {0} error Message: {1}", code, message));
    }

    private static void SendLoginFinish(bool success)
        => ZelEventManager.Instance.SendEventMessage(ZelEventName.VornLoginFinish, new LoginFinishParams(success));
}

/// <summary>
/// Makes the platform services the login component talks to. The desktop's own layer by default; tests put in
/// their own. Reset with the engine.
/// </summary>
public static class TapTapServices
{
    static TapTapServices()
    {
        EngineReset.Register(Reset);
    }

    public static Func<ITapTapSdk> CreateSdk { get; set; } = DefaultSdk;

    public static Func<ITapLogin> CreateLogin { get; set; } = DefaultLogin;

    public static Func<IAntiAddiction> CreateAnti { get; set; } = DefaultAnti;

    public static void Reset()
    {
        CreateSdk = DefaultSdk;
        CreateLogin = DefaultLogin;
        CreateAnti = DefaultAnti;
    }

    private static ITapTapSdk DefaultSdk() => new LocalTapTapSdk();

    private static ITapLogin DefaultLogin() => new LocalTapLogin();

    private static IAntiAddiction DefaultAnti() => new LocalAntiAddiction(new TrustedPlayClock(), new SaveFilePlayTimeStore(), new LimitNoticeWindow());
}

/// <summary>The object that carries the login component, made from its template under the game manager.</summary>
public static class TapTapStart
{
    /// <summary>Registers the template "Prefab/SDK/TapTapStart".</summary>
    public static void Register() => Resources.RegisterPrefab(TapTapAntiAddiction.PrefabPath, Build);

    /// <summary>Makes the object from its template (or directly when no template is registered) under the game manager.</summary>
    public static TapTapAntiAddiction Create()
    {
        var template = ZelResManager.Instance.LoadGameObject(TapTapAntiAddiction.PrefabPath);
        var parent = GameManager.Instance?.Transform;
        var go = template is not null ? GameObject.Instantiate(template, parent) : Build();
        if (template is null && parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }

        return go.GetComponent<TapTapAntiAddiction>() ?? go.AddComponent<TapTapAntiAddiction>();
    }

    private static GameObject Build()
    {
        var go = new GameObject("TapTapStart");
        go.AddComponent<TapTapAntiAddiction>();
        return go;
    }
}
