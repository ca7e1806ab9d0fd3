using System.Numerics;
using Quillmark.UI;
using Vorn.Engine;
using Vorn.Engine.Text;
using Vorn.Engine.UI;
using static Vorn.MenuKit;

namespace Vorn;

/// <summary>
/// The success window ("VornLevelSuccessUI"), opened when the stage's boss is dead: the run's figures, the next
/// stage (the one after the stage just won; the last stage again after the last) and the return to the main menu.
/// A won stage pays no coins: its reward is the next stage unlocked.
/// </summary>
public sealed class VornLevelSuccessUI : BaseUI
{
    /// <summary>The string ids of the window's texts.</summary>
    internal static readonly int[] Texts =
    [
        BattleStrings.Victory,
        BattleStrings.NextStage,
        BattleStrings.MainMenu,
        BattleStrings.NextUnlocked,
        BattleStrings.SaveReplay,
        BattleStrings.ReplaySaved,
        BattleStrings.Time,
        BattleStrings.Kills,
        BattleStrings.Level,
        BattleStrings.Coins,
        BattleStrings.GotCoins,
        BattleStrings.DamageByWeapon,
        BattleStrings.WeaponLevel,
        BattleStrings.WeaponEvolved,
        BattleStrings.NoDamage,
        BattleStrings.Seconds,
        BattleStrings.MinutesSeconds,
    ];

    public Text? RecordMonster;
    public Text? RecordTime;
    public Button? NextBtn;
    public Button? ReturnBtn;
    public Button? SaveReplayBtn;
    public RunSummaryView? summary;

    private bool _buttonsOn;

    /// <summary>The stage the next button plays after winning stage <paramref name="wonStage"/> (1-based).</summary>
    public static int NextStageAfter(int wonStage) => Math.Clamp(wonStage + 1, 1, VornGameConfig.LevelCount);

    protected override void Awake()
    {
        base.Awake();
        NextBtn?.OnClick.AddListener(OnClickNext);
        ReturnBtn?.OnClick.AddListener(ReturnMain);
        SaveReplayBtn?.OnClick.AddListener(() => ResultReplay.Save(SaveReplayBtn));
    }

    public override void Init(object? data)
    {
        base.Init(data);
        ResultReplay.Refresh(SaveReplayBtn);

        // A replay being watched ends here: the next stage would play on with the watched run's tape, so only the
        // way out is offered, in the middle.
        bool watching = BattleTape.Mode == BattleTape.TapeMode.Playing;
        NextBtn?.GameObject.SetActive(!watching);
        if (ReturnBtn is not null)
        {
            RectTransform.Of(ReturnBtn.GameObject).AnchoredPosition = new Vector2(watching ? 0 : 145, 0);
        }
        if (GameManager.Instance is { IsGamePause: false } game)
        {
            game.PauseGame();
        }

        var figures = RunFigures.Current();
        summary?.Show(figures, withHurters: false);
        if (RecordTime is not null)
        {
            RecordTime.Value = BattleStrings.RunTime(figures.Seconds);
        }

        if (RecordMonster is not null)
        {
            RecordMonster.Value = NumberText.Of(figures.Kills);
        }

        AudioMng.PlaySound("Victory", 0.02f);
        _buttonsOn = true;
    }

    /// <summary>Plays the stage after the one just won.</summary>
    public void OnClickNext()
    {
        if (!_buttonsOn)
        {
            return;
        }

        _buttonsOn = false;
        int won = (LevelManager.Instance?.CurLevelIndex ?? 0) + 1;
        _ = Close();
        if (GameManager.Instance is { } game)
        {
            _ = ResultFlow.Enter(game, NextStageAfter(won));
        }
    }

    public void ReturnMain()
    {
        if (!_buttonsOn)
        {
            return;
        }

        _buttonsOn = false;
        _ = Close();
        var game = GameManager.Instance;
        game?.ResumeGame();
        game?.FinishGame();
    }

    public static GameObject BuildTemplate()
    {
        var ui = BattleFrame.Build<VornLevelSuccessUI>(UIName.VornLevelSuccessUI, new Vector2(640, 1000), new Vector2(0, -20),
            MenuTheme.Gold, MenuTheme.GoldDark, out var panel, out var title);
        title.GameObject.AddComponent<MenuLabel>().StrId = BattleStrings.Victory;
        ui.summary = RunSummaryView.Build(panel.Transform, 560, -70, withHurters: false);
        ui.RecordTime = ui.summary.timeText;
        ui.RecordMonster = ui.summary.killText;
        var actions = Rows(panel.Transform, "Actions", BattleFrame.Bottom, 560, new Vector2(0, 36), 18).Transform;
        ui.SaveReplayBtn = ResultReplay.BuildButton(actions);
        Label(actions, "Unlocked", BattleFrame.Top, new Vector2(560, 36), Vector2.Zero, MenuTheme.BodySize, MenuTheme.GoldLight,
            TextAnchor.MiddleCenter, BattleStrings.NextUnlocked, bold: true);
        var leave = Row(actions, "Leave", 88).Transform;
        ui.NextBtn = Button(leave, "NextBtn", BattleFrame.Top, new Vector2(270, 88), new Vector2(-145, 0), MenuTheme.Gold, MenuTheme.GoldDark,
            BattleStrings.NextStage, MenuTheme.Ink, fontSize: 30);
        ui.ReturnBtn = Button(leave, "ReturnBtn", BattleFrame.Top, new Vector2(270, 88), new Vector2(145, 0), MenuTheme.Violet, MenuTheme.VioletDark,
            BattleStrings.MainMenu, MenuTheme.TextMain, fontSize: 30);
        return ui.GameObject;
    }
}
