/*
 * Plays a stage run to record it, opens the history window and watches the run from there, then
 * checks what the player gets back. While watching, the game works on other slot records and holds
 * saves, so the tests keep the player's own records object and compare by reference. The first
 * test lets the tape run out; the second leaves with Escape. Both need the run finished before the
 * window opens, as the window offers finished runs by index.
 */
using Quillmark.UI;
using Vorn.Game.Tests.Core;

namespace Vorn.Game.Tests.Battle;

/// <summary>A run played in the game, then watched from the history window and left back to it.</summary>
public sealed class ReplayWatchTests : IDisposable
{
    private readonly FlowFixture _f = new(beforeBoot: BattleWindows.Register, realMenus: true);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Watch_plays_the_run_again_as_recorded_and_gives_the_player_back_the_history_window()
    {
        _f.Frames(70);
        var game = _f.Game;
        game.NextRunSeed = 11;
        _f.Await(() => game.EnterGame(1));
        _f.Frames(700);
        // Step and hash are read while the run is still live, just before FinishGame, because the
        // watch is compared with exactly this moment.
        int recordedSteps = BattleTape.Step;
        ulong recordedState = BattleStateHash.Compute();
        _f.Run(game.FinishGame);
        _f.Frames(70);

        using (var history = RunHistory.Open(_f.Engine.DataFolder))
        {
            var run = Assert.Single(history.All());
            Assert.Equal("abandoned", run.Outcome);
            Assert.NotEqual("", run.Replay);
            var replay = Replay.Load(ReplayWatch.PathOf(run.Replay)!);
            // With fewer than two checks on the tape, the null Divergence asserted at the end
            // would say little.
            Assert.True(replay.Checks.Count >= 2, "the run should be long enough for the tape's checks");
        }

        var ownRecords = DataMng.Instance.RoleSlotData;
        var ui = Assert.IsType<VornHistoryUI>(_f.Engine.Run(() => UIHelp.Open(UIName.VornHistoryUI)));
        _f.Frames(30);
        ulong? watchedState = null;
        // Subscribed before the watch starts and hashed inside the event: by the time the loop
        // below ends, the run is gone. If the event never comes, the value stays null and the
        // comparison fails.
        BattleTape.ReplayEnded += () => watchedState = BattleStateHash.Compute();
        _f.Run(() => ui.Watch(0));
        Assert.True(ReplayWatch.Watching);
        Assert.True(StorageHelp.SavesHeld);
        Assert.NotSame(ownRecords, DataMng.Instance.RoleSlotData);

        _f.Frames(120);
        Assert.True(game.IsGameRunning());
        Assert.True(ReplayViewer.BarShown);

        // The copy of the records earns an achievement the player's own may not have: neither a tip nor the unlock reaches the player.
        var achievements = AchievementManager.Instance!;
        var richest = achievements.infos.First(a => a.type == (int)AchievementType.MaxMoney);
        // A precondition: had the player already unlocked it, the last check on ownRecords could
        // not tell a leak from the old unlock.
        Assert.False(ownRecords.IsAchievementUnLock(richest.id));
        _f.Run(() =>
        {
            // Exactly the achievement's threshold, written to the records in use during the watch
            // and not to ownRecords.
            DataMng.Instance.RoleSlotData.moneyNum = richest.num;
            achievements.CheckAchievementUnlock();
        });
        Assert.True(DataMng.Instance.RoleSlotData.IsAchievementUnLock(richest.id));
        _f.Frames(5);
        Assert.Null(_f.Windows.GetUIByName(UIName.TipUI));
        // Runs until the watch ends by itself; the limit only stops a replay that never does.
        for (int i = 0; i < 2000 && game.IsGameRunning(); i++)
        {
            _f.Frames(1);
        }

        _f.Frames(40);
        Assert.False(game.IsGameRunning());
        Assert.Equal(recordedState, watchedState);
        Assert.True(BattleTape.Step >= recordedSteps, $"the watch stopped at step {BattleTape.Step} of {recordedSteps}");
        Assert.Null(BattleTape.Divergence);

        // The player's own game again: records, saving, recording, the window the watch began from.
        Assert.False(ReplayWatch.Watching);
        // The very same object must be back, not an equal copy, or later changes would miss the
        // player's records.
        Assert.Same(ownRecords, DataMng.Instance.RoleSlotData);
        Assert.False(StorageHelp.SavesHeld);
        Assert.Equal(BattleTape.TapeMode.Recording, BattleTape.Mode);
        Assert.False(ReplayViewer.BarShown);
        Assert.Equal(1f, _f.Engine.Host.StepSpeed);
        Assert.Equal(UIName.VornHistoryUI, _f.TopWindow);
        Assert.Null(_f.Windows.GetUIByName(UIName.TipUI));
        // An empty queue matters as much as the missing window: a tip merely held back would pop
        // up once TipsHeld is cleared.
        Assert.Equal(0, achievements.PendingTips);
        Assert.False(achievements.TipsHeld);
        Assert.False(ownRecords.IsAchievementUnLock(richest.id));
        using var after = RunHistory.Open(_f.Engine.DataFolder);
        // Still one entry, so watching a run does not add it to the history again.
        Assert.Single(after.All());
    }

    [Fact]
    public void Esc_leaves_a_watched_replay_early()
    {
        _f.Frames(70);
        var game = _f.Game;
        _f.Await(() => game.EnterGame(1));
        _f.Frames(400);
        _f.Run(game.FinishGame);
        _f.Frames(70);
        var ui = Assert.IsType<VornHistoryUI>(_f.Engine.Run(() => UIHelp.Open(UIName.VornHistoryUI)));
        _f.Frames(30);
        _f.Run(() => ui.Watch(0));
        _f.Frames(90);
        Assert.True(game.IsGameRunning());

        var input = _f.Engine.Backend.ScriptedInput;
        // Two queued states, down and then up, make one press of Escape.
        input.Enqueue(f => f.KeysDown[(int)Vorn.Engine.Input.Key.Escape] = true);
        input.Enqueue(f => f.KeysDown[(int)Vorn.Engine.Input.Key.Escape] = false);
        _f.Frames(40);

        Assert.False(game.IsGameRunning());
        // The run was recorded over 400 frames and watched for at most 130, so a low step count
        // shows that Escape ended it and not the tape.
        Assert.True(BattleTape.Step < 400, "left before the tape's end");
        Assert.False(ReplayWatch.Watching);
        // In a watched run Escape must leave straight away instead of opening the pause window.
        Assert.Null(_f.Windows.GetUIByName(UIName.VornPauseUI));
        Assert.Equal(UIName.VornHistoryUI, _f.TopWindow);
    }
}
