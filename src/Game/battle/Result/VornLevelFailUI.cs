using System.Numerics;
using Quillmark.EventManager;
using Quillmark.UI;
using Vorn.Engine;
using Vorn.Engine.Rendering;
using Vorn.Engine.Text;
using Vorn.Engine.UI;
using static Vorn.MenuKit;

namespace Vorn;

/// <summary>
/// The fail window ("VornLevelFailUI"), opened when the role falls: the run's figures with what hurt the hero in
/// its last 10 seconds, a revive (three ad-free counts, or a rewarded ad while the player has fewer), a restart of
/// the same run and the return to the main menu. An endless run pays 50 coins a minute on restart or return. The
/// window holds the pause: a revive ad keeps it open until the ad's outcome, and an ad closed early leaves it open
/// (the player may try again, restart or return), so the battle never goes on with the role down and no window.
/// </summary>
public sealed class VornLevelFailUI : BaseUI
{
    /// <summary>The string ids of the window's texts.</summary>
    internal static readonly int[] Texts =
    [
        BattleStrings.Defeat,
        BattleStrings.Restart,
        BattleStrings.MainMenu,
        BattleStrings.EndlessPay,
        BattleStrings.ReviveCount,
        BattleStrings.SaveReplay,
        BattleStrings.ReplaySaved,
        BattleStrings.Time,
        BattleStrings.Kills,
        BattleStrings.Level,
        BattleStrings.Coins,
        BattleStrings.GotCoins,
        BattleStrings.DamageByWeapon,
        BattleStrings.HurtBy,
        BattleStrings.WeaponLevel,
        BattleStrings.WeaponEvolved,
        BattleStrings.NoDamage,
        BattleStrings.Seconds,
        BattleStrings.MinutesSeconds,
    ];

    public Text? RecordMonster;
    public Text? RecordTime;
    public Text? reviveCountText;
    public Text? coinCountText;
    public Text? coinText;
    public GameObject? reviveAdImg;
    public Button? ReviveBtn;
    public Button? NextBtn;
    public Button? ReturnBtn;
    public Button? SaveReplayBtn;
    public RunSummaryView? summary;

    private ZelEventHandle? _onAdFreeChanged;
    private readonly Action _reviveFromAd;
    private bool _paid;
    private bool _waitingForAd;
    private bool _buttonsOn;

    public VornLevelFailUI() => _reviveFromAd = ReviveFromAd;

    /// <summary>True from an accepted revive ad until its outcome arrives.</summary>
    public bool WaitingForAd => _waitingForAd;

    public bool ButtonsEnabled => _buttonsOn;

    protected override void Awake()
    {
        base.Awake();
        _onAdFreeChanged = _ => RefreshReviveState();
        ZelEventManager.Instance.RegisterEventMessage(ZelEventName.VornOnAdFreeChanged, _onAdFreeChanged);
        ReviveBtn?.OnClick.AddListener(OnRevive);
        NextBtn?.OnClick.AddListener(OnClickRestart);
        ReturnBtn?.OnClick.AddListener(ReturnMain);
        SaveReplayBtn?.OnClick.AddListener(() => ResultReplay.Save(SaveReplayBtn));
    }

    public override void Init(object? data)
    {
        base.Init(data);
        ResultReplay.Refresh(SaveReplayBtn);
        if (GameManager.Instance is { IsGamePause: false } game)
        {
            game.PauseGame();
        }

        _paid = false;
        _waitingForAd = false;
        var figures = RunFigures.Current();
        SetText(RecordTime, BattleStrings.RunTime(figures.Seconds));
        SetText(RecordMonster, NumberText.Of(figures.Kills));
        coinText?.GameObject.SetActive(figures.Endless);
        coinCountText?.GameObject.SetActive(figures.Endless);
        SetText(coinCountText, NumberText.Of(figures.Coins));
        summary?.Show(figures, withHurters: true);
        AudioMng.PlaySound("Fail", 0.02f);
        AdMng.Instance.ReviveHandler = _reviveFromAd;
        RefreshReviveState();
        EnableButtons(true);
    }

    /// <summary>The revive text with the player's ad-free count; the ad mark shows while a revive would need an ad.</summary>
    public void RefreshReviveState()
    {
        int count = DataMng.Instance.VornPlayerData.adFreeCount;
        SetText(reviveCountText, BattleStrings.Format(BattleStrings.ReviveCount, count));
        reviveAdImg?.SetActive(count < VornGameConfig.ReviveCostAdFreeCount);
    }

    /// <summary>
    /// Revive: with three ad-free counts they are spent and the role rises at once; otherwise a rewarded ad is asked
    /// for and the window waits for its outcome. An ad refused (none ready: the player sees a tip) spends nothing.
    /// </summary>
    public void OnRevive()
    {
        if (!_buttonsOn || _waitingForAd)
        {
            return;
        }

        var player = DataMng.Instance.VornPlayerData;
        if (player.adFreeCount >= VornGameConfig.ReviveCostAdFreeCount)
        {
            player.AddFreeCount(-VornGameConfig.ReviveCostAdFreeCount);
            Revive();
            return;
        }

        if (AdMng.Instance.ShowRewarded(RewardedAdFrom.Revive))
        {
            _waitingForAd = true;
            EnableButtons(false);
        }
    }

    /// <summary>Restart: an endless run is paid first; then the same run again (the stage just played, or a new endless run).</summary>
    public void OnClickRestart()
    {
        if (!_buttonsOn)
        {
            return;
        }

        var game = GameManager.Instance;
        bool endless = game?.state == GameState.Endless;
        if (endless)
        {
            GetAwardCoin();
        }

        EnableButtons(false);
        int stage = (LevelManager.Instance?.CurLevelIndex ?? 0) + 1;
        _ = Close();
        if (game is null)
        {
            return;
        }

        if (endless)
        {
            game.EnterEndlessGame();
        }
        else
        {
            _ = ResultFlow.Enter(game, stage);
        }
    }

    /// <summary>Return: an endless run is paid first; then the run is finished and the main menu opens.</summary>
    public void ReturnMain()
    {
        if (!_buttonsOn)
        {
            return;
        }

        var game = GameManager.Instance;
        if (game?.state == GameState.Endless)
        {
            GetAwardCoin();
        }

        EnableButtons(false);
        _ = Close();
        game?.ResumeGame();
        game?.FinishGame();
    }

    /// <summary>Pays an endless run 50 coins per whole minute (the money rule adds the run's coin rate) and tells the player, once per window.</summary>
    public int GetAwardCoin()
    {
        if (_paid)
        {
            return 0;
        }

        _paid = true;
        int amount = RunFigures.EndlessPay(LevelManager.Instance?.LevelRunTime ?? 0f);
        if (amount > 0)
        {
            DataMng.Instance.RoleSlotData.AddMoney(amount);
            UIHelp.ShowTip(BattleStrings.Format(BattleStrings.GotCoins, amount));
        }

        return amount;
    }

    public override void DestoryHandler()
    {
        if (_onAdFreeChanged is not null)
        {
            ZelEventManager.Instance.UnRegisterEventMessage(ZelEventName.VornOnAdFreeChanged, _onAdFreeChanged);
        }
    }

    protected override void Update()
    {
        // An ad that ended without a revive (closed early, or failed) gives the buttons back.
        if (_waitingForAd && !AdMng.Instance.IsPending)
        {
            _waitingForAd = false;
            if (!IsClosing)
            {
                EnableButtons(true);
            }
        }
    }

    private void ReviveFromAd()
    {
        if (UIManager.Instance?.GetUIByName(UIName.VornLevelFailUI) != this || IsClosing)
        {
            VornDebug.Warning("VornLevelFailUI: a revive ad ended after the fail window closed; nothing to revive");
            return;
        }

        _waitingForAd = false;
        Revive();
    }

    /// <summary>The hero rises at the end of this step (at once outside a step); on the run's tape.</summary>
    private void Revive()
    {
        if (BattleTape.Defer(TapeEvent.Revive, 0))
        {
            EnableButtons(false);
            return;
        }

        ReviveNow();
    }

    /// <summary>The hero rises: the window closes and the battle goes on (held if an award window waits under it).</summary>
    public void ReviveNow()
    {
        EnableButtons(false);
        _ = Close();
        if (RoleManager.Instance?.roleLogic is { IsDestroyed: false } logic)
        {
            logic.Revive();
        }
        else
        {
            DataMng.Instance.RoleData.Revive();
            GameManager.Instance?.ResumeGame();
        }

        // A level-up in the frame of the death left its award window under this one: it keeps the battle paused.
        if (AwardOffers.IsShowing && GameManager.Instance is { IsGamePause: false } game)
        {
            game.PauseGame();
        }
    }

    private void EnableButtons(bool on)
    {
        _buttonsOn = on;
        if (ReviveBtn is not null)
        {
            ReviveBtn.Interactable = on;
        }

        if (NextBtn is not null)
        {
            NextBtn.Interactable = on;
        }

        if (ReturnBtn is not null)
        {
            ReturnBtn.Interactable = on;
        }
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }

    public static GameObject BuildTemplate()
    {
        var ui = BattleFrame.Build<VornLevelFailUI>(UIName.VornLevelFailUI, new Vector2(640, 1200), new Vector2(0, -20),
            new Color32(200, 70, 80, 255), new Color32(110, 30, 40, 255), out var panel, out var title);
        title.Color = MenuTheme.TextMain;
        title.GameObject.AddComponent<MenuLabel>().StrId = BattleStrings.Defeat;
        ui.summary = RunSummaryView.Build(panel.Transform, 560, -70, withHurters: true);
        ui.RecordTime = ui.summary.timeText;
        ui.RecordMonster = ui.summary.killText;
        ui.coinCountText = ui.summary.coinText;
        // The actions stand in rows up from the panel's bottom, close enough to leave the fullest figures (five
        // weapons, three hurters) clear of the replay button; the endless pay's note takes room only in an endless run.
        var actions = Rows(panel.Transform, "Actions", BattleFrame.Bottom, 560, new Vector2(0, 36), 12).Transform;
        ui.SaveReplayBtn = ResultReplay.BuildButton(actions);
        ui.coinText = Label(actions, "CoinNote", BattleFrame.Top, new Vector2(560, 32), Vector2.Zero, MenuTheme.SmallSize, MenuTheme.TextMuted,
            TextAnchor.MiddleCenter, BattleStrings.EndlessPay);

        var revive = Button(actions, "ReviveBtn", BattleFrame.Top, new Vector2(560, 92), Vector2.Zero, MenuTheme.Gold, MenuTheme.GoldDark,
            0, MenuTheme.Ink, MenuArt.IconAdFree, 30);
        ui.ReviveBtn = revive;
        ui.reviveAdImg = revive.Transform.Find("Face")?.Find("Icon")?.GameObject;
        ui.reviveCountText = revive.Transform.Find("Face")?.Find("Caption")?.GameObject.GetComponent<Text>();
        var leave = Row(actions, "Leave", 84).Transform;
        ui.NextBtn = Button(leave, "NextBtn", BattleFrame.Top, new Vector2(270, 84), new Vector2(-145, 0), MenuTheme.Teal, MenuTheme.TealDark,
            BattleStrings.Restart, MenuTheme.TextMain, fontSize: 30);
        ui.ReturnBtn = Button(leave, "ReturnBtn", BattleFrame.Top, new Vector2(270, 84), new Vector2(145, 0), MenuTheme.Violet, MenuTheme.VioletDark,
            BattleStrings.MainMenu, MenuTheme.TextMain, fontSize: 30);
        return ui.GameObject;
    }
}

/// <summary>The result windows' "Save replay": keeps the run's replay in the kept folder, never pruned.</summary>
internal static class ResultReplay
{
    /// <summary>A small button, centred, as a row of a window's actions.</summary>
    public static Button BuildButton(Transform rows) =>
        Button(rows, "SaveReplayBtn", BattleFrame.Top, new Vector2(300, 60), Vector2.Zero, MenuTheme.Teal, MenuTheme.TealDark,
            BattleStrings.SaveReplay, MenuTheme.TextMain, fontSize: 26);

    /// <summary>As the window opens: shown while a run is recorded, saying whether its replay is kept already.</summary>
    public static void Refresh(Button? button)
    {
        if (button is null)
        {
            return;
        }

        bool recording = BattleTape.Mode == BattleTape.TapeMode.Recording && BattleTape.Tape is not null;
        button.GameObject.SetActive(recording);
        button.Interactable = !BattleTape.KeepMarked;
        Caption(button)?.Set(BattleTape.KeepMarked ? BattleStrings.ReplaySaved : BattleStrings.SaveReplay);
    }

    public static void Save(Button? button)
    {
        if (BattleTape.MarkToKeep())
        {
            Refresh(button);
        }
    }

    private static MenuLabel? Caption(Button button) => button.Transform.Find("Face")?.Find("Caption")?.GameObject.GetComponent<MenuLabel>();
}

/// <summary>Starting the next run from a result window.</summary>
internal static class ResultFlow
{
    /// <summary>Enters stage <paramref name="stage"/> (1-based, held to the stages there are), logging a failure instead of losing it.</summary>
    public static async Task Enter(GameManager game, int stage)
    {
        try
        {
            await game.EnterGame(Math.Clamp(stage, 1, VornGameConfig.LevelCount));
        }
        catch (Exception ex)
        {
            VornDebug.Error("Result window: the next run could not start: " + ex.Message);
        }
    }
}
