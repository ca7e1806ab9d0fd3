using Quillmark.UI;

namespace Vorn.Game.Tests.Battle;

/// <summary>The success and fail windows: figures, the endless pay, and which run the buttons start.</summary>
public sealed class ResultWindowTests
{
    private static RoleSlotData Slot => DataMng.Instance.RoleSlotData;

    public static TheoryData<float, string, string> TimeCases => new()
    {
        // seconds, Chinese, English
        { 59.9f, "59秒", "59 s" },
        { 125f, "2分5秒", "2 min 5 s" },
        { 0f, "0秒", "0 s" },
        { 3600f, "60分0秒", "60 min 0 s" },
    };

    [Theory]
    [MemberData(nameof(TimeCases))]
    public void Run_time_comes_from_the_string_table_in_both_languages(float seconds, string zh, string en)
    {
        using var b = new BattleWindowFixture();
        StringManager.Instance!.languageType = LanguageType.Chinese;
        Assert.Equal(zh, BattleStrings.RunTime(seconds));
        StringManager.Instance.languageType = LanguageType.English;
        Assert.Equal(en, BattleStrings.RunTime(seconds));
    }

    public static TheoryData<float, int> PayCases => new()
    {
        { 430f, 350 },   // 7 min 10 s
        { 59.9f, 0 },
        { 60f, 50 },
        { -3f, 0 },
    };

    [Theory]
    [MemberData(nameof(PayCases))]
    public void Endless_pay_is_50_a_whole_minute(float seconds, int pay) => Assert.Equal(pay, RunFigures.EndlessPay(seconds));

    [Fact]
    public void Save_replay_keeps_the_fallen_runs_replay_past_the_pruning_and_the_history_names_it()
    {
        using var b = new BattleWindowFixture(endless: true);
        b.F.Frames(30);
        b.F.Run(() => BattleWindowFixture.Data.Gethur(100000));
        b.F.Frames(1);
        var fail = Assert.IsType<VornLevelFailUI>(b.F.Windows.GetUIByName(UIName.VornLevelFailUI));
        var save = fail.SaveReplayBtn!;
        Assert.True(save.GameObject.ActiveInHierarchy);
        Assert.True(save.Interactable);

        b.F.Run(() => save.OnClick.Invoke());
        Assert.False(save.Interactable);
        b.F.Run(fail.ReturnMain);
        b.F.Frames(1);

        string kept = Assert.Single(Directory.GetFiles(ReplayStore.KeptFolder, "*" + Replay.Extension));
        Assert.Empty(ReplayStore.Unmarked());
        Assert.True(Replay.Load(kept).Endless);
        using var history = RunHistory.Open(b.F.Engine.DataFolder);
        var run = Assert.Single(history.All());
        Assert.Equal("lost", run.Outcome);
        Assert.Equal("kept/" + Path.GetFileName(kept), run.Replay);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_endless_run_pays_once_through_the_money_rule_on_restart_or_return(bool restart)
    {
        using var b = new BattleWindowFixture(endless: true);
        var level = LevelManager.Instance!;
        level.LevelRunTime = 430f;
        BattleWindowFixture.Data.pickRate = 0.5f;
        b.F.Run(() => BattleWindowFixture.Data.Gethur(100000));
        b.F.Frames(1);
        var fail = Assert.IsType<VornLevelFailUI>(b.F.Windows.GetUIByName(UIName.VornLevelFailUI));
        Assert.True(fail.coinCountText!.GameObject.ActiveInHierarchy);
        Assert.Equal("350", fail.coinCountText.Value);
        int money = Slot.moneyNum;

        b.F.Run(restart ? fail.OnClickRestart : fail.ReturnMain);
        b.F.Run(fail.ReturnMain); // a second press pays nothing more
        b.F.Frames(1);

        Assert.Equal(money + 525, Slot.moneyNum); // 350 × 1.5, the run's rate still in force
        Assert.Equal(BattleStrings.Format(BattleStrings.GotCoins, 350), (b.F.Windows.GetUIByName(UIName.TipUI) as TipUI)?.ShowMsgText?.Value);
        Assert.Null(b.F.Windows.GetUIByName(UIName.VornLevelFailUI));
        Assert.Equal(restart ? GameState.Endless : GameState.Waiting, b.F.Game.state);
        Assert.False(b.F.Game.IsGamePause);
    }

    [Fact]
    public void A_stage_run_pays_nothing_and_shows_no_coin_amount()
    {
        using var b = new BattleWindowFixture(stage: 2);
        LevelManager.Instance!.LevelRunTime = 430f;
        b.F.Run(() => BattleWindowFixture.Data.Gethur(100000));
        b.F.Frames(1);
        var fail = Assert.IsType<VornLevelFailUI>(b.F.Windows.GetUIByName(UIName.VornLevelFailUI));
        Assert.False(fail.coinCountText!.GameObject.ActiveInHierarchy);
        Assert.False(fail.coinText!.GameObject.ActiveInHierarchy);
        Assert.False(fail.summary!.coinRow!.ActiveSelf);
        int money = Slot.moneyNum;
        b.F.Run(fail.ReturnMain);
        b.F.Frames(1);
        Assert.Equal(money, Slot.moneyNum);
    }

    public static TheoryData<int, int, int> NextCases => new()
    {
        // stored stage index, stage won (1-based), stage the next button plays
        { 10, 3, 4 },    // the one after the stage just played, not the stored one
        { 2, 3, 4 },
        { 24, 25, 25 },  // the last stage again
    };

    [Theory]
    [MemberData(nameof(NextCases))]
    public void Next_plays_the_stage_after_the_one_won(int stored, int won, int next)
    {
        using var b = new BattleWindowFixture(stage: won);
        Slot.CurLevelId = stored;
        b.F.Run(() => LevelManager.Instance!.LevelFinish(true));
        b.F.Frames(1);
        var success = Assert.IsType<VornLevelSuccessUI>(b.F.Windows.GetUIByName(UIName.VornLevelSuccessUI));
        Assert.True(b.F.Game.IsGamePause);
        Assert.False(success.summary!.coinRow!.ActiveSelf);

        b.F.Run(success.OnClickNext);
        b.F.Frames(2);

        Assert.Equal(next - 1, LevelManager.Instance!.CurLevelIndex);
        Assert.Equal(GameState.Gaming, b.F.Game.state);
        Assert.Null(b.F.Windows.GetUIByName(UIName.VornLevelSuccessUI));
        Assert.False(b.F.Game.IsGamePause);
    }

    [Fact]
    public void Restart_plays_the_stage_just_lost_again()
    {
        using var b = new BattleWindowFixture(stage: 3);
        Slot.CurLevelId = 10;
        b.F.Run(() => BattleWindowFixture.Data.Gethur(100000));
        b.F.Frames(1);
        var fail = Assert.IsType<VornLevelFailUI>(b.F.Windows.GetUIByName(UIName.VornLevelFailUI));
        b.F.Run(fail.OnClickRestart);
        b.F.Frames(2);
        Assert.Equal(2, LevelManager.Instance!.CurLevelIndex);
        Assert.Equal(GameState.Gaming, b.F.Game.state);
        Assert.Equal(BattleWindowFixture.Data.GetCurMaxHp(), BattleWindowFixture.Data.hp);
        Assert.Equal([UIName.VornGameUI], b.F.OpenWindows);
    }

    [Fact]
    public void The_fail_window_lists_what_hurt_the_hero_in_the_last_ten_seconds_and_the_weapons_as_bars()
    {
        using var b = new BattleWindowFixture(endless: true);
        LevelManager.Instance!.LevelRunTime = 40f;
        RunStats.AddHeroDamageTaken(2, 90, 20f);   // too long ago
        RunStats.AddHeroDamageTaken(6, 30, 31f);
        RunStats.AddHeroDamageTaken(501, 12, 35f);
        RunStats.AddHeroDamageTaken(6, 15, 39f);
        RunStats.AddHeroDamageTaken(11, 20, 38f);
        RunStats.AddHeroDamageTaken(16, 5, 39.5f);
        b.F.Run(() => BattleWindowFixture.Data.StarUpBullet(BulletType.Fireball, 3));
        RunStats.AddWeaponDamage(BulletType.SwordSlash, 400, false, default);
        RunStats.AddWeaponDamage(BulletType.Fireball, 100, false, default);

        b.F.Run(() => BattleWindowFixture.Data.Gethur(100000));
        b.F.Frames(1);
        var fail = Assert.IsType<VornLevelFailUI>(b.F.Windows.GetUIByName(UIName.VornLevelFailUI));
        var shown = fail.summary!.Shown!;

        Assert.Equal([6, 11, 501], shown.Hurters.Select(h => h.MonsterId));
        Assert.Equal([45, 20, 12], shown.Hurters.Select(h => h.Damage));
        Assert.Equal([(BulletType.SwordSlash, 1, 400L, 1f), (BulletType.Fireball, 3, 100L, 0.25f)],
            shown.Weapons.Select(w => (w.Kind, w.Level, w.Damage, w.Bar)));
        Assert.Equal(0.25f, fail.summary.weapons[1]!.bar!.FillAmount, 3);
        Assert.True(fail.summary.hurtRoot!.ActiveSelf);
    }
}
