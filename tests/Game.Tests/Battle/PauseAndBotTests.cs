using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Input;

namespace Vorn.Game.Tests.Battle;

/// <summary>The battle's pause window and its ways in and out, and the bot taking awards through the award rules.</summary>
public sealed class PauseAndBotTests : IDisposable
{
    private readonly BattleWindowFixture _b = new();

    public void Dispose() => _b.Dispose();

    /// <summary>
    /// Looked up afresh at each use, so it turns null as soon as the window closes; a reference
    /// kept from earlier would not show that.
    /// </summary>
    private VornPauseUI? Pause => _b.F.Windows.GetUIByName(UIName.VornPauseUI) as VornPauseUI;

    public static TheoryData<string> OpenKeys => new() { "Escape", "P", "Start" };

    [Theory]
    [MemberData(nameof(OpenKeys))]
    public void A_key_or_the_pads_start_opens_the_pause_window_and_the_same_again_resumes(string key)
    {
        // Keys and the pad button are different types, so the cases carry names: "Start" goes to
        // the pad, the others are parsed as Key.
        void PressIt()
        {
            if (key == "Start")
            {
                _b.Press(PadButton.Start);
            }
            else
            {
                _b.Press(Enum.Parse<Key>(key));
            }
        }

        PressIt();
        Assert.NotNull(Pause);
        Assert.True(_b.F.Game.IsGamePause);
        // Exact equality after a second of frames shows that the run clock stands still, not
        // merely that the flag is set.
        float t = LevelManager.Instance!.LevelRunTime;
        _b.F.Seconds(1f);
        Assert.Equal(t, LevelManager.Instance.LevelRunTime);

        PressIt();
        Assert.Null(Pause);
        Assert.False(_b.F.Game.IsGamePause);
        Assert.Equal(UIName.VornGameUI, _b.F.TopWindow);
    }

    [Fact]
    public void The_pause_window_shows_the_build_and_the_figures_so_far()
    {
        _b.F.Run(() => RoleManager.Instance!.roleLogic!.StarUpBullet(BulletType.Fireball, 4));
        RunStats.AddWeaponDamage(BulletType.Fireball, 300, false, default);
        LevelManager.Instance!.MonsterKillNum = 12;
        LevelManager.Instance.LevelRunTime = 75f;
        _b.Press(Key.Escape);

        var shown = Pause!.summary!.Shown!;
        Assert.Equal([(BulletType.Fireball, 4), (BulletType.SwordSlash, 1)], shown.Weapons.Select(w => (w.Kind, w.Level))); // most damage first
        Assert.Equal(12, shown.Kills);
        Assert.Equal("12", Pause.summary.killText!.Value);
        Assert.Equal(BattleStrings.RunTime(75f), Pause.summary.timeText!.Value);
        Assert.True(Pause.summary.weapons[1]!.GameObject.ActiveSelf);
        Assert.False(Pause.summary.weapons[2]!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Going_to_the_background_pauses_a_running_battle_in_the_pause_window()
    {
        var window = _b.F.Engine.Backend.HeadlessWindow;
        window.IsInBackground = true;
        _b.F.Frames(2);
        Assert.NotNull(Pause);
        Assert.True(_b.F.Game.IsGamePause);

        window.IsInBackground = false;
        _b.F.Frames(2);
        Assert.NotNull(Pause); // coming back does not resume by itself: the player does
    }

    [Fact]
    public void Going_to_the_background_under_the_award_window_opens_nothing_more()
    {
        // The offer opens the award window, which already holds the pause. A pause window on top
        // would add a second thing to close.
        _b.F.Run(() => AwardOffers.Enqueue(new AwardOffer(true, 2)));
        _b.F.Frames(1);
        _b.F.Engine.Backend.HeadlessWindow.IsInBackground = true;
        _b.F.Frames(2);
        Assert.Null(Pause);
        Assert.Equal(UIName.VornAwardSelect, _b.F.TopWindow);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Settings_from_the_pause_window_hand_the_pause_back_to_the_battle_however_they_close(bool byEscape)
    {
        // The settings window is built from the template registered under its path, so this must
        // come before the click that opens it.
        Vorn.Engine.Resources.RegisterPrefab(UIName.TemplatePath(UIName.VornSettingsUI), VornSettingsUI.BuildTemplate);
        _b.Press(Key.Escape);
        Assert.True(Pause!.settingsBtn!.GameObject.ActiveSelf);
        _b.F.Run(Pause.OnClickSettings);
        _b.F.Frames(1);
        var settings = Assert.IsType<VornSettingsUI>(_b.F.Windows.GetUIByName(UIName.VornSettingsUI));
        // Settings take the place of the pause window instead of lying over it, yet the pause
        // stays on. Closing them therefore has to lift the pause, as no pause window is left to do
        // it.
        Assert.Null(Pause);
        Assert.True(_b.F.Game.IsGamePause);

        if (byEscape)
        {
            _b.Press(Key.Escape);
        }
        else
        {
            _b.F.Run(() => { _ = settings.OnClickReturn(); });
        }

        _b.F.Frames(2);
        Assert.Equal([UIName.VornGameUI], _b.F.OpenWindows);
        Assert.False(_b.F.Game.IsGamePause); // never paused with nothing on screen to resume it
    }

    [Fact]
    public void Quit_finishes_the_run_and_returns_to_the_menu_unpaused()
    {
        _b.Press(Key.Escape);
        _b.F.Run(Pause!.OnClickQuit);
        _b.F.Frames(2);
        Assert.Equal(GameState.Waiting, _b.F.Game.state);
        Assert.DoesNotContain(UIName.VornPauseUI, _b.F.OpenWindows);
        Assert.DoesNotContain(UIName.VornGameUI, _b.F.OpenWindows);
        Assert.False(_b.F.Game.IsGamePause);
    }

    [Fact]
    public void The_bot_takes_its_card_through_the_award_rules()
    {
        var bot = new GameObject("bot").AddComponent<BattleBot>();
        _b.F.Frames(1);
        var data = BattleWindowFixture.Data;
        _b.F.Run(() => data.AddExp(13)); // two level-ups
        _b.F.Frames(1);

        Assert.Equal(2, bot.TakenAwards);
        Assert.Equal(0, AwardOffers.Count);
        Assert.False(_b.F.Game.IsGamePause);
        Assert.Null(_b.F.Windows.GetUIByName(UIName.VornAwardSelect));
        int taken = 0;
        foreach (var count in _b.Awards._awardState.Values)
        {
            taken += count;
        }

        Assert.Equal(1 + 2, taken); // the first weapon and the two awards
    }

    public static TheoryData<int[], int, int> PickCases => new()
    {
        // award ids of the three cards, hit points of 160, the card the bot takes
        { [101, 102, 1], 160, 2 },     // a level of the held sword before damage, and healing only when low
        { [101, 102, 1], 60, 0 },
        { [102, 2, 103], 160, 1 },     // a new weapon before damage
        { [107, 106, 103], 160, 2 },   // speed before experience and the pick-up rate
        { [103, 102, 102], 160, 1 },   // the first of equals
        { [1, 13, 102], 160, 1 },      // an evolution first
    };

    [Theory]
    [MemberData(nameof(PickCases))]
    public void The_bots_rule(int[] ids, int hp, int expected)
    {
        var data = BattleWindowFixture.Data;
        data.hp = hp;
        var cards = ids.Select(id => _b.Awards.GetAwardInfo(id)!).ToArray();
        Assert.Equal(expected, BattleBot.PickCard(cards, data));
    }
}

/// <summary>The bot playing a whole endless run on the real battle until the fail window.</summary>
public sealed class BotRunTests
{
    [Fact]
    public void The_bot_plays_an_endless_run_to_the_fail_window()
    {
        // The fixture's boot resets the random source, so the run's seed is handed to the run itself.
        using var b = new BattleWindowFixture(endless: true, seed: 4);
        BattleBot.Senses = new BattleSenses();
        var bot = new GameObject("bot").AddComponent<BattleBot>();
        int frames = 0;
        while (b.F.Windows.GetUIByName(UIName.VornLevelFailUI) is null && frames < 60 * 600)
        {
            b.F.Frames(60);
            frames += 60;
        }

        Assert.NotNull(b.F.Windows.GetUIByName(UIName.VornLevelFailUI));
        Assert.True(b.F.Game.IsGamePause);
        Assert.NotEqual(Vector2.Zero, bot.LastDirection); // it steered
        Assert.True(LevelManager.Instance!.LevelRunTime > 10f);
    }
}
