/*
 * Checks that jumping about in a replay changes neither the state it ends in nor whether it is
 * held. Record plays a seeded endless run in one fixture and returns its tape; Enter starts that
 * tape in another fixture. The tests then queue one pointer and key state per frame through a
 * local Frame, and wait for ReplayViewer.SeekingTo to go negative after a release. BattleTape,
 * ReplayViewer and the managers are reached statically, so each fixture is disposed before the
 * next one boots.
 */
using Vorn.Engine;
using Vorn.Game.Tests.Core;

namespace Vorn.Game.Tests.Battle;

/// <summary>The replay bar's timeline, driven by the pointer as a player drags it, against a replay played straight.</summary>
public sealed class ReplayTimelineTests
{
    private static FlowFixture NewGame() => new(beforeBoot: () =>
    {
        MenuArt.Register();
        Resources.RegisterPrefab(UIName.TemplatePath(UIName.TipUI), TipUI.BuildTemplate);
        BattleWindows.Register();
    });

    private static Replay Record()
    {
        Replay? tape = null;
        using var f = NewGame();
        // Hooked up before the run starts; FinishGame below must raise it, or the method returns
        // null despite the forgiving operator.
        BattleTape.Finished = r => tape = r;
        f.Frames(1);
        // Added only while recording. Enter adds no bot, so a playback has to get by on the tape.
        new GameObject("bot").AddComponent<BattleBot>();
        f.Run(() =>
        {
            f.Game.NextRunSeed = 21;
            f.Game.RunRoleOverride = 2;
            f.Game.EnterEndlessGame();
        });
        f.Frames(1500);
        f.Run(f.Game.FinishGame);
        return tape!;
    }

    /// <summary>
    /// Puts the game into the state the tape was recorded from. Playback is chosen first, and slot
    /// data, seed and role are all set before EnterEndlessGame, since the run starts there.
    /// </summary>
    private static void Enter(FlowFixture g, Replay tape)
    {
        g.Frames(1);
        BattleTape.Play(tape);
        g.Run(() =>
        {
            DataMng.Instance.RoleSlotData = StorageHelp.FromJson<RoleSlotData>(tape.SlotJson);
            AwardOffers.Presenter = ReplayAwardPresenter.Instance;
            g.Game.NextRunSeed = tape.Seed;
            g.Game.RunRoleOverride = tape.Role;
            g.Game.EnterEndlessGame();
        });
    }

    /// <summary>
    /// Reads the live run through static instances, so it must be called before the fixture is
    /// disposed. The hash covers the battle state; the other figures make a mismatch easier to
    /// read.
    /// </summary>
    private static (ulong Hash, int Kills, int Level, int Hp, float Seconds) Figures() =>
        (BattleStateHash.Compute(), LevelManager.Instance!.MonsterKillNum, DataMng.Instance.RoleData.level, DataMng.Instance.RoleData.hp, LevelManager.Instance.LevelRunTime);

    [Fact]
    public void Dragging_the_timeline_ahead_and_back_jumps_there_and_the_replay_ends_as_played_straight()
    {
        var tape = Record();
        // The jump targets need room between them: on a tape of 1500 steps they fall at 1125 and
        // 150, and the 300 steps allowed past 1125 still end before the tape does.
        Assert.True(tape.Steps > 1000, $"the recorded run is {tape.Steps} steps");

        (ulong, int, int, int, float) straight;
        // The block ends this game before the dragged one boots, leaving only the figures to
        // compare.
        using (var g = NewGame())
        {
            Enter(g, tape);
            for (int i = 0; i < 3000 && !BattleTape.PlayedToEnd; i++)
            {
                g.Engine.Host.RunFrame(1f / 60f);
            }

            Assert.True(BattleTape.PlayedToEnd, "the straight playback did not reach the tape's end");
            straight = Figures();
        }

        using var w = NewGame();
        var host = w.Engine.Host;
        var input = w.Engine.Backend.ScriptedInput;
        ReplayViewer.Install(host);
        string? diverged = null;
        // Keeps the first report only, the one nearest to where the playback went wrong.
        BattleTape.Diverged += text => diverged ??= text;
        Enter(w, tape);

        // Without a position the pointer rests at zero with the button up, so a plain Frame() is
        // also what lets time pass between gestures.
        void Frame(float? at = null, bool down = false)
        {
            var point = at is { } x ? ReplayViewer.TimelinePoint(x) : System.Numerics.Vector2.Zero;
            input.Enqueue(s =>
            {
                Array.Clear(s.KeysDown);
                s.PointerInside = true;
                s.PointerPosition = point;
                s.PointerDown = down;
            });
            host.RunPacedFrame(1f / 60f);
        }

        // Starts the drag from a known step, which the range check on beforeJump relies on.
        while (BattleTape.Step < 300)
        {
            Frame();
        }

        // Press at a third of the run, drag to three quarters, let go: the knob follows, the run jumps ahead.
        Frame(1f / 3f, down: true);
        Assert.True(ReplayViewer.Dragging);
        Frame(0.5f, down: true);
        Frame(0.75f, down: true);
        int beforeJump = BattleTape.Step;
        // Three frames of dragging may only play on as usual, hence the narrow limit of 320.
        // Jumping during the drag, say to the half, would land far beyond it.
        Assert.InRange(beforeJump, 300, 320);
        Frame(0.75f, down: false);
        Assert.False(ReplayViewer.Dragging);
        int ahead = (int)MathF.Round(0.75f * tape.Steps);
        // SeekingTo is negative once no jump is under way. The cap of 100 frames turns a jump that
        // never finishes into a failed range check instead of a hang.
        for (int i = 0; i < 100 && ReplayViewer.SeekingTo >= 0; i++)
        {
            Frame();
        }

        // The landing may overshoot by up to 300 steps but must not fall short of the target.
        Assert.InRange(BattleTape.Step, ahead, ahead + 300);

        // A click at a tenth: back there by entering the run again from its start.
        Frame(0.1f, down: true);
        Frame(0.1f, down: false);
        // Checked right after the release, before the seek is waited for: the step count must
        // already have dropped below the earlier target.
        Assert.True(BattleTape.Step < ahead, $"a jump back did not restart the run (step {BattleTape.Step})");
        int back = (int)MathF.Round(0.1f * tape.Steps);
        for (int i = 0; i < 100 && ReplayViewer.SeekingTo >= 0; i++)
        {
            Frame();
        }

        Assert.InRange(BattleTape.Step, back, back + 300);
        for (int i = 0; i < 3000 && !BattleTape.PlayedToEnd; i++)
        {
            Frame();
        }

        Assert.True(BattleTape.PlayedToEnd, "the dragged playback did not reach the tape's end");
        Assert.Null(diverged);
        // Equal figures after one jump ahead and one back show that skipped and repeated stretches
        // were simulated like played ones.
        Assert.Equal(straight, Figures());
    }

    [Fact]
    public void A_held_replay_still_answers_the_timeline_and_stays_held_where_it_jumped()
    {
        var tape = Record();
        using var w = NewGame();
        var host = w.Engine.Host;
        var input = w.Engine.Backend.ScriptedInput;
        ReplayViewer.Install(host);
        Enter(w, tape);

        void Frame(bool space = false, float? at = null, bool down = false)
        {
            var point = at is { } x ? ReplayViewer.TimelinePoint(x) : System.Numerics.Vector2.Zero;
            input.Enqueue(s =>
            {
                Array.Clear(s.KeysDown);
                // Set after the clear, so space is down only in the frame that asks for it.
                s.KeysDown[(int)Vorn.Engine.Input.Key.Space] = space;
                s.PointerInside = true;
                s.PointerPosition = point;
                s.PointerDown = down;
            });
            host.RunPacedFrame(1f / 60f);
        }

        for (int i = 0; i < 120; i++)
        {
            Frame();
        }

        // One frame down and one up make a single press, which holds the replay.
        Frame(space: true);
        Frame();
        Assert.True(ReplayViewer.State.Held);
        int held = BattleTape.Step;
        for (int i = 0; i < 30; i++)
        {
            Frame();
        }

        // Thirty frames without a step prove the hold before the timeline is touched.
        Assert.Equal(held, BattleTape.Step);

        Frame(at: 0.5f, down: true);
        Frame(at: 0.5f);
        for (int i = 0; i < 100 && ReplayViewer.SeekingTo >= 0; i++)
        {
            Frame();
        }

        int target = (int)MathF.Round(0.5f * tape.Steps);
        Assert.InRange(BattleTape.Step, target, target + 300);
        int landed = BattleTape.Step;
        // The jump has to run steps although the replay is held; these frames show that it stops
        // again where it landed.
        for (int i = 0; i < 30; i++)
        {
            Frame();
        }

        Assert.True(ReplayViewer.State.Held);
        Assert.Equal(landed, BattleTape.Step);
    }

    /// <summary>
    /// Sixty steps make a second and the rest is dropped: 59 steps are still 0:00, 3660 are 61
    /// seconds or 1:01, and 111630 are 1860.5 seconds or 31:00.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(59, "0:00")]
    [InlineData(60 * 61, "1:01")]
    [InlineData(60 * 60 * 31 + 30, "31:00")]
    public void The_bar_writes_steps_as_minutes_and_seconds(int steps, string shown) => Assert.Equal(shown, ReplayViewer.Clock(steps));
}
