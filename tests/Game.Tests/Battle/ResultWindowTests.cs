/*
 * Drives the two result windows from real run ends, and in places opens or fills them directly to
 * reach rare layouts. Most tests boot a BattleWindowFixture for a stage or an endless run, set the
 * figures that matter (run time, damage, stored stage), end the run through Gethur or LevelFinish,
 * and wait a frame for the window. Order matters: the figures have to be in place before the run
 * ends, and the money and history are read only after a button has closed the window. Stages are
 * counted from 1 in the fixture but from 0 in CurLevelIndex.
 */
using Quillmark.UI;
using Vorn.Engine;
using Vorn.Engine.Rendering;
using Vorn.Engine.UI;

namespace Vorn.Game.Tests.Battle;

/// <summary>The success and fail windows: figures, the endless pay, and which run the buttons start.</summary>
public sealed class ResultWindowTests
{
    private static RoleSlotData Slot => DataMng.Instance.RoleSlotData;

    /// <summary>
    /// Fractions of a second are dropped, so 59.9 gives 59. Minutes appear from 60 seconds on, and
    /// there is no hour unit: 3600 stays 60 minutes and 0 seconds.
    /// </summary>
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
        // The language is switched on the live manager between the two calls, so RunTime must look
        // the text up each time and not keep an earlier one.
        StringManager.Instance!.languageType = LanguageType.Chinese;
        Assert.Equal(zh, BattleStrings.RunTime(seconds));
        StringManager.Instance.languageType = LanguageType.English;
        Assert.Equal(en, BattleStrings.RunTime(seconds));
    }

    /// <summary>
    /// Only whole minutes count: 430 / 60 is 7.17, so 7 × 50 = 350, while 59.9 seconds earn
    /// nothing. A negative time pays 0 and never takes money away.
    /// </summary>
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
        // Far more damage than the hero has health, so the run is lost in one hit.
        b.F.Run(() => BattleWindowFixture.Data.Gethur(100000));
        b.F.Frames(1);
        var fail = Assert.IsType<VornLevelFailUI>(b.F.Windows.GetUIByName(UIName.VornLevelFailUI));
        var save = fail.SaveReplayBtn!;
        Assert.True(save.GameObject.ActiveInHierarchy);
        Assert.True(save.Interactable);

        b.F.Run(() => save.OnClick.Invoke());
        // The button goes dead after one press, so the same replay cannot be kept twice.
        Assert.False(save.Interactable);
        // Leaving comes after saving: the checks below look at the replay folders and the history
        // once the run has been left.
        b.F.Run(fail.ReturnMain);
        b.F.Frames(1);

        string kept = Assert.Single(Directory.GetFiles(ReplayStore.KeptFolder, "*" + Replay.Extension));
        // Nothing may remain among the unmarked replays, so the run's file was moved to the kept
        // folder and not copied there.
        Assert.Empty(ReplayStore.Unmarked());
        Assert.True(Replay.Load(kept).Endless);
        using var history = RunHistory.Open(b.F.Engine.DataFolder);
        var run = Assert.Single(history.All());
        Assert.Equal("lost", run.Outcome);
        // The history stores the path with a forward slash and relative to the replay folder, so
        // it has to follow the file into "kept".
        Assert.Equal("kept/" + Path.GetFileName(kept), run.Replay);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_endless_run_pays_once_through_the_money_rule_on_restart_or_return(bool restart)
    {
        using var b = new BattleWindowFixture(endless: true);
        var level = LevelManager.Instance!;
        // Set by hand to reach seven whole minutes without playing them; it must happen before the
        // death, when the window takes its figures.
        level.LevelRunTime = 430f;
        BattleWindowFixture.Data.pickRate = 0.5f;
        b.F.Run(() => BattleWindowFixture.Data.Gethur(100000));
        b.F.Frames(1);
        var fail = Assert.IsType<VornLevelFailUI>(b.F.Windows.GetUIByName(UIName.VornLevelFailUI));
        Assert.True(fail.coinCountText!.GameObject.ActiveInHierarchy);
        // The window shows the pay before the pick rate is applied.
        Assert.Equal("350", fail.coinCountText.Value);
        int money = Slot.moneyNum;

        b.F.Run(restart ? fail.OnClickRestart : fail.ReturnMain);
        // After a restart this press comes while a new run is already going, so it must neither
        // pay nor throw the player out of it; the state check below covers that.
        b.F.Run(fail.ReturnMain); // a second press pays nothing more
        b.F.Frames(1);

        Assert.Equal(money + 525, Slot.moneyNum); // 350 × 1.5, the run's rate still in force
        // The tip names the plain 350 too, although 525 was added to the purse.
        Assert.Equal(BattleStrings.Format(BattleStrings.GotCoins, 350), (b.F.Windows.GetUIByName(UIName.TipUI) as TipUI)?.ShowMsgText?.Value);
        Assert.Null(b.F.Windows.GetUIByName(UIName.VornLevelFailUI));
        Assert.Equal(restart ? GameState.Endless : GameState.Waiting, b.F.Game.state);
        Assert.False(b.F.Game.IsGamePause);
    }

    [Fact]
    public void A_stage_run_pays_nothing_and_shows_no_coin_amount()
    {
        using var b = new BattleWindowFixture(stage: 2);
        // The same time as in the endless test, where it earns 350, so only the kind of run can
        // explain the missing pay.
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

    /// <summary>
    /// The last column is a 1-based stage. Winning stage 3 leads to stage 4, which is index 3,
    /// whatever index is stored; winning stage 25 leads to 25 again, as no stage follows it.
    /// </summary>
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
        // Written after the fixture has started the stage, so the stored index disagrees with the
        // stage being played.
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

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_won_run_being_watched_offers_only_the_way_out(bool watching)
    {
        using var b = new BattleWindowFixture();
        if (watching)
        {
            // Plays back the tape the fixture's own run is recording, which is enough to put the
            // game into its watching mode. It has to happen before the window opens, as that is
            // when the buttons are arranged.
            BattleTape.Play(Assert.IsType<Replay>(BattleTape.Tape));
        }

        var win = (VornLevelSuccessUI)b.F.Run(() => UIHelp.Open(UIName.VornLevelSuccessUI))!;
        b.F.Frames(1);

        Assert.Equal(!watching, win.NextBtn!.GameObject.ActiveSelf);
        // With the next button hidden, the return button moves from 145 to 0 to take up the space
        // on its own.
        Assert.Equal(watching ? 0f : 145f, RectTransform.Of(win.ReturnBtn!.GameObject).AnchoredPosition.X);
    }

    [Fact]
    public void Restart_plays_the_stage_just_lost_again()
    {
        using var b = new BattleWindowFixture(stage: 3);
        // A stored index that differs from the lost stage: a restart that read it would start at
        // index 10 instead of 2.
        Slot.CurLevelId = 10;
        b.F.Run(() => BattleWindowFixture.Data.Gethur(100000));
        b.F.Frames(1);
        var fail = Assert.IsType<VornLevelFailUI>(b.F.Windows.GetUIByName(UIName.VornLevelFailUI));
        b.F.Run(fail.OnClickRestart);
        b.F.Frames(2);
        Assert.Equal(2, LevelManager.Instance!.CurLevelIndex);
        Assert.Equal(GameState.Gaming, b.F.Game.state);
        // The hero died to get here, so full health shows that the restart began a new run.
        Assert.Equal(BattleWindowFixture.Data.GetCurMaxHp(), BattleWindowFixture.Data.hp);
        Assert.Equal([UIName.VornGameUI], b.F.OpenWindows);
    }

    [Fact]
    public void The_fail_window_lists_what_hurt_the_hero_in_the_last_ten_seconds_and_the_weapons_as_bars()
    {
        using var b = new BattleWindowFixture(endless: true);
        // Puts the ten-second span at 30 to 40 seconds; the times passed to the calls below are
        // measured against it.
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

        // Hits are summed per monster: 6 has 30 + 15 = 45, ahead of 11 with 20 and 501 with 12.
        // Monster 16 did its 5 in time but comes fourth, and three are listed. Monster 2 would
        // lead with 90, but that was at 20 seconds.
        Assert.Equal([6, 11, 501], shown.Hurters.Select(h => h.MonsterId));
        Assert.Equal([45, 20, 12], shown.Hurters.Select(h => h.Damage));
        // A bar is measured against the strongest weapon, not the total: 100 / 400 = 0.25, where a
        // share of all damage would be 0.2. SwordSlash has level 1 without any StarUpBullet call,
        // as the hero starts with it.
        Assert.Equal([(BulletType.SwordSlash, 1, 400L, 1f), (BulletType.Fireball, 3, 100L, 0.25f)],
            shown.Weapons.Select(w => (w.Kind, w.Level, w.Damage, w.Bar)));
        Assert.Equal(0.25f, fail.summary.weapons[1]!.bar!.FillAmount, 3);
        Assert.True(fail.summary.hurtRoot!.ActiveSelf);
    }

    [Fact]
    public void The_victory_window_lists_the_weapons_most_damage_first()
    {
        using var b = new BattleWindowFixture();
        b.F.Run(() => BattleWindowFixture.Data.StarUpBullet(BulletType.Fireball, 2));
        b.F.Run(() => BattleWindowFixture.Data.StarUpBullet(BulletType.Arrow, 1));
        // SwordSlash and Arrow tie on purpose. The sword was held from the start and the arrow
        // taken last, so a sort that does not keep the order of ties would show up here.
        RunStats.AddWeaponDamage(BulletType.SwordSlash, 6514, false, default);
        RunStats.AddWeaponDamage(BulletType.Fireball, 9237, false, default);
        RunStats.AddWeaponDamage(BulletType.Arrow, 6514, false, default);

        var win = (VornLevelSuccessUI)b.F.Run(() => UIHelp.Open(UIName.VornLevelSuccessUI))!;
        b.F.Frames(1);

        // Equal damage keeps the order the weapons were taken in.
        Assert.Equal([BulletType.Fireball, BulletType.SwordSlash, BulletType.Arrow], win.summary!.Shown!.Weapons.Select(w => w.Kind));
        Assert.Equal(["9237", "6514", "6514"], win.summary.weapons.Take(3).Select(r => r!.damageText!.Value));
        Assert.Equal(1f, win.summary.weapons[0]!.bar!.FillAmount, 3);
    }

    /// <summary>
    /// Covers the empty, smallest and fullest lists. Without damage a note takes up room, and
    /// without hurters their list is hidden, so the window has to be laid out differently in each
    /// case.
    /// </summary>
    public static TheoryData<int, bool, int> LayoutCases => new()
    {
        // weapons, whether they dealt damage, monsters in the hurt list
        { 0, false, 3 },
        { 1, false, 3 },
        { 1, false, 0 },
        { 1, true, 1 },
        { 5, false, 3 },
        { 5, true, 3 },
        { 5, true, 0 },
    };

    [Theory]
    [MemberData(nameof(LayoutCases))]
    public void Nothing_in_the_fail_window_lies_over_anything_else_whatever_the_counts(int weaponCount, bool dealt, int hurterCount)
    {
        using var b = new BattleWindowFixture(endless: true); // the endless pay adds its row and note: the fullest window
        b.F.Run(() => BattleWindowFixture.Data.Gethur(100000));
        b.F.Frames(1);
        var fail = Assert.IsType<VornLevelFailUI>(b.F.Windows.GetUIByName(UIName.VornLevelFailUI));
        var figures = new RunFigures { Seconds = 430f, Kills = 1234, Level = 17, Endless = true, Coins = 350 };
        BulletType[] kinds = [BulletType.SwordSlash, BulletType.Fireball, BulletType.FrostRay, BulletType.Arrow, BulletType.Axe];
        for (int i = 0; i < weaponCount; i++)
        {
            // Damage falls by 100 and the bar by 0.1 per weapon, so five weapons run from 1000 and
            // 1 down to 600 and 0.6. When nothing was dealt, both are 0, which brings up the note.
            figures.Weapons.Add(new WeaponFigure(kinds[i], 3, dealt ? 1000 - (i * 100) : 0, dealt ? 1f - (i * 0.1f) : 0f));
        }

        for (int i = 0; i < hurterCount; i++)
        {
            figures.Hurters.Add(new HurterFigure(i + 1, "Monster " + i, 50 - i));
        }

        // Replaces the figures of the real death with the made-up ones, so the counts are exactly
        // those of the case.
        b.F.Run(() => fail.summary!.Show(figures, withHurters: true));
        // As in a recorded run, which offers to keep its replay.
        b.F.Run(() => fail.SaveReplayBtn!.GameObject.SetActive(true));
        // A frame must pass after the texts and rows have changed, or the rectangles read below
        // would be the old ones.
        b.F.Frames(1);

        var summary = RectTransform.Of(fail.summary!.GameObject);
        var panel = RectTransform.Of(summary.Transform.Parent!.GameObject);
        var parts = new List<(string Name, RectF Rect)>();
        // Takes only the summary's active direct children. What lies inside a row is not compared
        // with that row, which it would naturally overlap.
        foreach (var child in Children(summary.Transform))
        {
            parts.Add((child.Name, RectTransform.Of(child).CanvasRect));
        }

        // The window's own texts and buttons below the figures.
        foreach (var name in new[] { "Actions/SaveReplayBtn", "Actions/CoinNote", "Actions/ReviveBtn", "Actions/Leave/NextBtn", "Actions/Leave/ReturnBtn" })
        {
            var go = panel.Transform.Find(name)!.GameObject;
            // A hidden button would pass the overlap check without proving anything, so each of
            // them must be visible first.
            Assert.True(go.ActiveInHierarchy, name);
            parts.Add((name, RectTransform.Of(go).CanvasRect));
        }

        var area = panel.CanvasRect;
        for (int i = 0; i < parts.Count; i++)
        {
            var (name, r) = parts[i];
            // All rectangles are in canvas space and so can be compared across parents; half a
            // unit is allowed for rounding.
            Assert.True(r.X >= area.X - 0.5f && r.XMax <= area.XMax + 0.5f && r.Y >= area.Y - 0.5f && r.YMax <= area.YMax + 0.5f, name + " leaves the window");
            // Starting at i + 1 checks each pair once and never a part against itself.
            for (int j = i + 1; j < parts.Count; j++)
            {
                // An overlap counts only if it is more than half a unit both wide and high, so
                // parts that share an edge pass.
                Assert.False(r.Intersect(parts[j].Rect) is { Width: > 0.5f, Height: > 0.5f }, $"{name} lies over {parts[j].Name}");
            }
        }

        // Shown exactly when they say something: the note when nothing dealt damage, the list when something hurt the hero.
        Assert.Equal(!dealt, fail.summary.noDamageText!.GameObject.ActiveSelf);
        Assert.Equal(hurterCount > 0, fail.summary.hurtRoot!.ActiveSelf);
        // Rows are counted by name among the active children; the heading shares the prefix and is
        // left out.
        Assert.Equal(weaponCount, parts.Count(p => p.Name.StartsWith("Weapon", StringComparison.Ordinal) && p.Name != "WeaponsHead"));
        if (hurterCount > 0)
        {
            var hurt = RectTransform.Of(fail.summary.hurtRoot).CanvasRect;
            // Lines inside the hurt list are not among the parts, so they get their own check,
            // against the top and bottom edges only.
            foreach (var line in Children(fail.summary.hurtRoot.Transform))
            {
                var r = RectTransform.Of(line).CanvasRect;
                Assert.True(r.Y >= hurt.Y - 0.5f && r.YMax <= hurt.YMax + 0.5f, line.Name + " hangs out of the hurt list");
            }
        }
    }

    /// <summary>
    /// Yields direct children that are switched on themselves; it does not look at whether a parent
    /// is hidden. Being lazy, it reads the hierarchy while the caller loops, so the caller must not
    /// add or remove children meanwhile.
    /// </summary>
    private static IEnumerable<GameObject> Children(Transform parent)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i).GameObject;
            if (child.ActiveSelf)
            {
                yield return child;
            }
        }
    }
}
