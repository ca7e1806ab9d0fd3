using Quillmark;
using Quillmark.UI;
using Vorn.Engine;

namespace Vorn;

/// <summary>
/// The single door to rewarded ads. Callers name the reason (<see cref="RewardedAdFrom"/>); when the ad ends the
/// facade grants the matching reward itself and counts the watched ad. Rules a caller can rely on:
/// <list type="bullet">
/// <item>only one request is pending at a time: a second one while the first runs is refused (false);</item>
/// <item>with no ad available the request is refused with a tip, nothing is spent, and a load is started;</item>
/// <item>every accepted request completes exactly once, on the main thread in a later frame (through the
/// main-thread queue), with the reward or without it;</item>
/// <item>an ad closed early resumes the game only when no award, result or battle settings window is open, since
/// those windows hold the pause themselves.</item>
/// </list>
/// </summary>
public sealed class AdMng
{
    /// <summary>The tip shown when a request finds no ad.</summary>
    public const int NoAdTipId = 9240;

    private static AdMng? _instance;

    private IRewardedAdService? _service;
    private Action<Action> _queue = static a => UnitThreadUtil.QueueOnMainThread(a);
    private int _requestId;
    private bool _pending;

    static AdMng()
    {
        EngineReset.Register(() => _instance = null);
    }

    private AdMng()
    {
    }

    public static AdMng Instance => _instance ??= new AdMng();

    /// <summary>The source of the pending (or last) request.</summary>
    public RewardedAdFrom from;

    /// <summary>Restores the role when a revive ad was watched; the battle sets it.</summary>
    public Action? ReviveHandler { get; set; }


    public IRewardedAdService? Service => _service;

    /// <summary>A request has been accepted and has not completed yet.</summary>
    public bool IsPending => _pending;

    /// <summary>How many times the service was started.</summary>
    public int InitCount { get; private set; }

    /// <summary>
    /// Starts the ad service: the desktop's own break service, with its window, driven each frame by real time.
    /// Running it again (a later login) keeps the service and only asks for a load.
    /// </summary>
    public void Init()
    {
        InitCount++;
        if (_service is null)
        {
            var desktop = new DesktopAdService(AdSettings.Current)
            {
                BreakOpened = static s => UIHelp.Open(UIName.VornAdBreakUI),
                BreakEnded = static () => UIHelp.Close(UIName.VornAdBreakUI),
            };
            _service = desktop;
            AdServiceDriver.Ensure();
        }

        _service.Load();
    }

    /// <summary>Tests and tools: a given service and completion queue in place of the desktop ones.</summary>
    internal void Init(IRewardedAdService service, Action<Action> queue)
    {
        InitCount++;
        _service = service;
        _queue = queue;
        _service.Load();
    }

    public bool IsInit() => _service is not null;

    /// <summary>An ad could be shown now.</summary>
    public bool IsRewardedAvailable() => _service is { IsReady: true } && !_pending;

    /// <summary>Moves the service's timers on (real time); called once a frame.</summary>
    public void Advance(float realSeconds) => _service?.Advance(realSeconds);

    /// <summary>
    /// Asks for a rewarded ad for <paramref name="source"/>. True when it was accepted: its outcome arrives later
    /// on the main thread. False when refused (one pending already, or no ad: the player sees a tip).
    /// </summary>
    public bool ShowRewarded(RewardedAdFrom source)
    {
        if (_pending)
        {
            VornDebug.Warning("AdMng: a rewarded ad is already running, request for " + source + " refused");
            return false;
        }

        if (_service is not { IsReady: true } service)
        {
            VornDebug.Log("AdMng: no rewarded ad available for " + source);
            UIHelp.ShowTip(StringManager.Instance?.GetStr(NoAdTipId) ?? "");
            _service?.Load();
            return false;
        }

        int id = ++_requestId;
        from = source;
        _pending = true;
        if (!service.Show(complete => _queue(() => Complete(id, complete))))
        {
            _pending = false;
            UIHelp.ShowTip(StringManager.Instance?.GetStr(NoAdTipId) ?? "");
            return false;
        }

        PauseAudio();
        return true;
    }

    /// <summary>The completion dispatch: grants by <see cref="from"/> and counts the ad, or resumes after an unfinished one.</summary>
    public void OnRewardFinished(bool complete)
    {
        if (!complete)
        {
            ResumeUnlessHeld();
            return;
        }

        switch (from)
        {
            case RewardedAdFrom.Revive:
                if (ReviveHandler is { } revive)
                {
                    revive();
                }
                else
                {
                    VornDebug.Warning("AdMng: revive granted with nothing to revive");
                }

                break;
            case RewardedAdFrom.AdFree:
                LogicMng.Instance.RewardLogic.AddAdFreeReward();
                break;
            case RewardedAdFrom.GetCash:
                LogicMng.Instance.RewardLogic.AddAdCashReward();
                break;
            case RewardedAdFrom.ResetAward:
                if (UIManager.Instance?.GetUIByName(UIName.VornAwardSelect) is IAwardReroll awards)
                {
                    awards.RerollByAd();
                }

                break;
            default:
                return;
        }

        DataMng.Instance.RoleSlotData.AddADWatchTime();
    }

    public Task<bool> ShowInterstitial() => Task.FromResult(true);

    public void ShowBanner() => VornDebug.Log("AdMng ShowBanner");

    public void HideBanner() => VornDebug.Log("AdMng HideBanner");

    public void PauseAudio() => AudioMng.PauseMusic();

    public void ResumeAudio() => AudioMng.UnPauseMusic();

    private void Complete(int id, bool complete)
    {
        // A stale or repeated completion (the same request ending twice) is dropped.
        if (!_pending || id != _requestId)
        {
            return;
        }

        _pending = false;
        ResumeAudio();
        OnRewardFinished(complete);
    }

    private static void ResumeUnlessHeld()
    {
        if (GameManager.Instance is not { } game)
        {
            return;
        }

        // Under a window that holds the run paused (an award, a result), an ad's end never resumes the game.
        var ui = UIManager.Instance;
        foreach (var entry in WindowCatalog.All)
        {
            if (entry.HoldsPause && ui?.GetUIByName(entry.Name) is not null)
            {
                return;
            }
        }

        if (ui?.GetUIByName(UIName.VornSettingsUI) is not null && game.IsGameRunning())
        {
            return;
        }

        game.ResumeGame();
    }
}

/// <summary>Steps the ad service once a frame on real time, so a break counts down during a pause too.</summary>
public sealed class AdServiceDriver : Component
{
    private static AdServiceDriver? _instance;

    static AdServiceDriver()
    {
        EngineReset.Register(() => _instance = null);
    }

    public static void Ensure()
    {
        if (!IsAlive(_instance) && EngineHost.Current is not null)
        {
            _instance = new GameObject("AdService") { KeepAcrossSceneLoads = true }.AddComponent<AdServiceDriver>();
        }
    }

    protected override void Update() => AdMng.Instance.Advance(Time.UnscaledDeltaSeconds);
}
