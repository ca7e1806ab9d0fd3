/*
 * Drives the game from start-up through stage and endless runs and back to the main menu, checking
 * state, windows, level clock, saved record and events on the way. Each test owns a FlowFixture
 * and first runs one frame, which completes start-up; Run and Await then start the game's steps,
 * and further frames let window animations and the clock move on. The managers are singletons, so
 * each step works on what the one before it left behind. Stage numbers start at 1, while row ids
 * and the stored index start at 0.
 */
using Vorn.Engine;

namespace Vorn.Game.Tests.Core;

public sealed class GameFlowTests : IDisposable
{
    private readonly FlowFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Boot_stage_run_pause_finish_and_endless_run_end_to_end()
    {
        // No window is open until the first frame has run, which is why the tests begin with
        // Frames(1).
        Assert.Null(_f.Windows.GetTopUIName());
        _f.Frames(1);

        // Start-up: main menu, music, one launch counted and saved.
        Assert.Equal(GameState.Waiting, _f.Game.state);
        Assert.Equal(["VornMainUI"], _f.OpenWindows);
        Assert.Same(_f.Windows.GetUIByName("VornMainUI"), _f.Game.VornMainUIPanel);
        Assert.Equal("BGM3", AudioMng.Instance.playingMusic);
        Assert.Equal(1, _f.SavedPlayer().launchGameTimes);
        Assert.Equal(1, _f.Engine.LogCount("平台：Common  debug模式False"));

        // A stage run from the stored stage.
        _f.Await(() => _f.Game.EnterGame(-1));
        Assert.Equal(GameState.Gaming, _f.Game.state);
        Assert.Equal(["VornGameUI"], _f.OpenWindows);
        Assert.Equal(0, _f.Level.CurLevelIndex);
        Assert.Equal(0, _f.Level.CurLevelInfo!.id);
        Assert.Equal("Map1", MapManager.Instance!.CurMapName);
        Assert.NotNull(RoleManager.Instance!.roleController);
        Assert.False(_f.Game.IsGamePause);
        // Entering a run sends a resume event by itself, so the ResumeGame call further down
        // brings the count to 2.
        Assert.Equal(1, _f.Resumes);

        float before = _f.Level.LevelRunTime;
        _f.Seconds(3f);
        Assert.Equal(before + 3f, _f.Level.LevelRunTime, 3);

        _f.Game.PauseGame();
        Assert.True(_f.Game.IsGamePause);
        Assert.Equal(1, _f.Pauses);
        float paused = _f.Level.LevelRunTime;
        _f.Seconds(2f);
        // Compared without a tolerance: while paused the clock must not move at all.
        Assert.Equal(paused, _f.Level.LevelRunTime);
        _f.Game.ResumeGame();
        Assert.Equal(2, _f.Resumes);
        _f.Seconds(1f);
        Assert.Equal(paused + 1f, _f.Level.LevelRunTime, 3);

        bool reported = false;
        Quillmark.LogicMng.Instance.RankLogic.Reported = (_, _) => reported = true;
        _f.Run(_f.Game.FinishGame);
        _f.Frames(1);
        // Finishing a stage run leaves the rank hook uncalled; the endless run below does call it.
        Assert.False(reported);
        Assert.Equal(GameState.Waiting, _f.Game.state);
        Assert.Equal(["VornMainUI"], _f.OpenWindows);
        Assert.Null(RoleManager.Instance.roleController);
        // Coming back to the main menu counts as another launch: 1 after start-up, 2 here and 3
        // after the endless run.
        Assert.Equal(2, _f.SavedPlayer().launchGameTimes);

        // An endless run survives into its second wave, then reports its time when finished.
        _f.Run(_f.Game.EnterEndlessGame);
        // The state changes at once, whereas EnterGame keeps Waiting until the main menu has
        // closed.
        Assert.Equal(GameState.Endless, _f.Game.state);
        Assert.Equal("VornGameUI", _f.TopWindow);
        var hero = DataMng.Instance.RoleData;
        hero.hpMax = 1_000_000; // the monsters of wave 1 touch an unarmed hero for 46 s
        // Filled after hpMax is raised, so that hp is taken from the new maximum.
        hero.hp = hero.GetCurMaxHp();
        _f.Seconds(46f);
        Assert.Equal(["VornGameUI"], _f.OpenWindows); // the main menu's close, not awaited, has ended
        Assert.Equal(2, _f.Level.CurWaveNum);
        Assert.Equal(2, _f.Level.CurLevelIndex);

        (int Bullet, float Seconds)? report = null;
        Quillmark.LogicMng.Instance.RankLogic.Reported = (bullet, seconds) => report = (bullet, seconds);
        // Taken before FinishGame, which sets the clock back to 0; read afterwards, the time could
        // not be compared with the report.
        float survived = _f.Level.LevelRunTime;
        _f.Run(_f.Game.FinishGame);
        _f.Frames(1);
        Assert.Equal((0, survived), report);
        Assert.Equal(0f, _f.Level.LevelRunTime);
        Assert.Equal(GameState.Waiting, _f.Game.state);
        Assert.Equal("VornMainUI", _f.TopWindow);
        Assert.Equal(3, _f.SavedPlayer().launchGameTimes);
    }

    [Theory]
    [InlineData(-1, 5, 6, "Map2")] // the stored index 5 is stage number 6
    [InlineData(6, 0, 6, "Map2")]
    [InlineData(21, 0, 21, "Map5")]
    [InlineData(5, 0, 5, "Map1")]
    public void Entering_a_stage_loads_its_row_and_ground(int level, int storedIndex, int stageNumber, string map)
    {
        _f.Frames(1);
        // The stored index counts only when the level is -1. In the other rows it is 0 and the
        // level given decides.
        _f.Slot.CurLevelId = storedIndex;

        _f.Await(() => _f.Game.EnterGame(level));

        Assert.Equal(stageNumber - 1, _f.Level.CurLevelInfo!.id);
        Assert.Equal(map, MapManager.Instance!.CurMapName);
        // Spawn node ids carry the stage number: stage 6 has row id 5 and begins with node 601.
        Assert.Equal((stageNumber * 100) + 1, _f.Level.MonsterCreateNodes[0].id);
    }

    [Fact]
    public void While_the_main_menu_leaves_the_state_and_time_scale_stay()
    {
        _f.Frames(1);
        _f.Game.PauseGame();
        // Await would not do here: the menu's animation stands still during the pause, so it would
        // use up its 300 frames and fail.
        var task = RunEnter();
        _f.Frames(2);

        Assert.False(task.IsCompleted);
        Assert.Equal(GameState.Waiting, _f.Game.state);
        Assert.True(_f.Game.IsGamePause);

        // The leave animation counts scaled time: it waits for the pause to end.
        _f.Game.ResumeGame();
        _f.Seconds(FlowFixture.MainMenuCloseSeconds + 0.1f);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(GameState.Gaming, _f.Game.state);
    }

    [Fact]
    public void A_failing_step_fails_the_entering_task_and_leaves_the_state()
    {
        _f.Frames(1);
        var role = RoleManager.Instance!;
        // With the manager destroyed and the game's reference to it cleared, a step of entering
        // the stage has nothing to work on and throws.
        GameObject.Destroy(role);
        _f.Game.roleManager = null;
        _f.Frames(1);

        var task = RunEnter();
        _f.Seconds(1f);

        // The exception stays in the task that RunEnter returned; Await would have thrown it again
        // here. The state is still Waiting, so it is not switched ahead of the failing step.
        Assert.True(task.IsFaulted);
        Assert.Equal(GameState.Waiting, _f.Game.state);
    }

    public static TheoryData<string, GameState> ReplayCases => new()
    {
        // how the state is reached, the state after ReplayGame
        { "waiting", GameState.Waiting },
        { "stage", GameState.Gaming },
        { "endless", GameState.Endless },
        { "finishing", GameState.Pause },
    };

    [Theory]
    [MemberData(nameof(ReplayCases))]
    public void ReplayGame_restarts_the_same_kind_of_run_and_nothing_else(string reached, GameState after)
    {
        _f.Frames(1);
        switch (reached)
        {
            case "stage":
                _f.Slot.CurLevelId = 2;
                _f.Await(() => _f.Game.EnterGame(1));
                break;
            case "endless":
                _f.Run(_f.Game.EnterEndlessGame);
                break;
            case "finishing":
                // Sets the state by hand, without a run, to show that ReplayGame leaves this state
                // alone.
                _f.Game.state = GameState.Pause;
                break;
        }

        // Brings the old run's clock to about 2 s, so that a clock carried over into the new run
        // would break the check for less than 1 s below.
        _f.Seconds(2f);
        var roleBefore = RoleManager.Instance!.roleController;
        float timeBefore = _f.Level.LevelRunTime;
        var windowsBefore = _f.OpenWindows;

        _f.Run(_f.Game.ReplayGame);
        // Long enough for the main menu's 0.25 s close, and short enough to keep a fresh clock
        // under 1 s.
        _f.Seconds(0.5f);

        Assert.Equal(after, _f.Game.state);
        if (after is GameState.Gaming or GameState.Endless)
        {
            // A fresh run: new role, clock from 0, the battle HUD on top.
            Assert.NotSame(roleBefore, RoleManager.Instance.roleController);
            Assert.NotNull(RoleManager.Instance.roleController);
            Assert.True(_f.Level.LevelRunTime < 1f);
            Assert.Equal("VornGameUI", _f.TopWindow);
        }
        else
        {
            Assert.Same(roleBefore, RoleManager.Instance.roleController);
            // The clock has to stand still only in the finishing case; for Waiting the second half
            // makes the check pass.
            Assert.True(_f.Level.LevelRunTime == timeBefore || after == GameState.Waiting);
            Assert.Equal(windowsBefore, _f.OpenWindows);
        }

        if (reached == "stage")
        {
            // The retry plays the stored stage (index 2, stage number 3), not the one entered.
            Assert.Equal(2, _f.Level.CurLevelInfo!.id);
        }
    }

    [Fact]
    public void Pausing_twice_sends_the_event_twice_and_finishing_leaves_the_time_scale()
    {
        _f.Frames(1);
        _f.Run(_f.Game.EnterEndlessGame);
        _f.Game.PauseGame();
        _f.Game.PauseGame();
        Assert.Equal(2, _f.Pauses);

        _f.Run(_f.Game.FinishGame);
        // State and time scale are separate: the run is over and the state is Waiting, yet the
        // game still counts as paused.
        Assert.True(_f.Game.IsGamePause);
        Assert.Equal(GameState.Waiting, _f.Game.state);
    }

    [Fact]
    public void Player_position_follows_the_role_and_is_zero_without_one()
    {
        _f.Frames(1);
        // Before a run there is no role, and the position falls back to zero instead of failing on
        // null.
        Assert.Equal(System.Numerics.Vector3.Zero, _f.Game.GetPlayerPos());

        _f.Run(_f.Game.EnterEndlessGame);
        RoleManager.Instance!.roleController!.Transform.LocalPosition = new System.Numerics.Vector3(3, -2, 0);
        Assert.Equal(new System.Numerics.Vector3(3, -2, 0), _f.Game.GetPlayerPos());
        Assert.Same(_f.Game.GetWorldRoot(), RoleManager.Instance.roleController.Transform.Parent!.GameObject);
    }

    /// <summary>
    /// Starts entering the stored stage and hands back the task unawaited, so a test can watch it
    /// while frames run. Run takes an Action, so the task leaves through the captured variable;
    /// this needs Run to have called the action by the time it returns.
    /// </summary>
    private Task RunEnter()
    {
        Task? task = null;
        _f.Run(() => task = _f.Game.EnterGame(-1));
        return task!;
    }
}
