/*
 * Records endless runs inside the test process and plays their tapes back in a fresh game,
 * comparing BattleStateHash at the same point of both. BattleTape.Finished hands over the tape
 * when FinishGame ends the recorded run. For a playback, BattleTape.Play comes first, then the
 * tape's slot data, award presenter, seed and role are put in place, and EnterEndlessGame starts
 * the battle. BattleTape is static, so the recording game is disposed before the next one is made.
 */
using Quillmark.UI;
using Vorn.Engine;
using Vorn.Engine.Input;
using Vorn.Game.Tests.Core;

namespace Vorn.Game.Tests.Battle;

/// <summary>A run played through the window's own input at 30 Hz, recorded, then played back the headless way.</summary>
public sealed class ReplayTapeTests
{
    /// <summary>
    /// The windows are registered through beforeBoot, so their templates are known by the time the
    /// game starts.
    /// </summary>
    private static FlowFixture NewGame() => new(beforeBoot: () =>
    {
        MenuArt.Register();
        Resources.RegisterPrefab(UIName.TemplatePath(UIName.TipUI), TipUI.BuildTemplate);
        BattleWindows.Register();
    });

    [Fact]
    public void A_run_recorded_at_30_Hz_from_keys_plays_back_at_60_Hz_to_the_same_battle()
    {
        Replay? tape = null;
        ulong recordedHash;
        int recordedKills;
        using (var f = NewGame())
        {
            BattleTape.Finished = r => tape = r;
            var host = f.Engine.Host;
            var input = f.Engine.Backend.ScriptedInput;
            host.RunPacedFrame(1f / 30f);
            f.Run(() =>
            {
                // Seed and role have to be set before the run is entered; the playback below sets
                // the same two from the tape.
                f.Game.NextRunSeed = 9;
                f.Game.RunRoleOverride = 2;
                f.Game.EnterEndlessGame();
            });

            Key[] walk = [Key.W, Key.D, Key.S, Key.A, Key.Left, Key.Up];
            // 900 frames at 30 Hz are 30 s of play, or 1800 steps at 60 Hz.
            for (int frame = 0; frame < 900; frame++)
            {
                // A for loop has one variable for all its rounds, so the queued lambda needs its
                // own copy to see this frame's number.
                int fr = frame;
                bool award = UIManager.Instance?.GetUIByName(UIName.VornAwardSelect) is VornAwardPanel { ShownCount: > 0 };

                input.Enqueue(s =>
                {
                    // Keys stay down until cleared, so each frame starts from none held.
                    Array.Clear(s.KeysDown);
                    // The key changes every 45 frames and is let go for the last 20 of every 90.
                    // Frame 50 holds D, as 50 / 45 is 1; frame 75 holds nothing from this line.
                    s.KeysDown[(int)walk[fr / 45 % walk.Length]] = fr % 90 < 70;
                    // Adds D on top for frames 101 to 129 of every 130, which mixes in diagonals
                    // and opposite keys.
                    s.KeysDown[(int)Key.D] |= fr % 130 > 100;
                    // Down on even frames and up on odd ones, so that each award gets a fresh
                    // press.
                    s.KeysDown[(int)Key.Digit1] = award && fr % 2 == 0;
                    // A pause of a second, by the key, and the same key again to go on.
                    s.KeysDown[(int)Key.P] = fr == 200 || fr == 232;
                });
                host.RunPacedFrame(1f / 30f);
            }

            // Taken before FinishGame, which ends the battle whose state is to be compared.
            recordedHash = BattleStateHash.Compute();
            recordedKills = LevelManager.Instance!.MonsterKillNum;
            f.Run(f.Game.FinishGame);
        }

        Assert.NotNull(tape);
        Assert.Contains(tape.Outcome, new[] { "lost", "abandoned" });
        // Proves that the pause was recorded on the tape, so the playback has to go through it
        // too.
        Assert.Contains(tape.Events, e => e.Kind == TapeEvent.TimeScale && e.Value == 0);
        Assert.True(recordedKills > 0, "the recorded battle should have seen kills");

        using var g = NewGame();
        // Another time spent in the menus before the run than the recording's.
        g.Frames(7);
        BattleTape.Play(tape);
        string? diverged = null;
        // Keeps the first divergence, since later ones follow from it.
        BattleTape.Diverged += text => diverged ??= text;
        g.Run(() =>
        {
            DataMng.Instance.RoleSlotData = StorageHelp.FromJson<RoleSlotData>(tape.SlotJson);
            AwardOffers.Presenter = ReplayAwardPresenter.Instance;
            g.Game.NextRunSeed = tape.Seed;
            g.Game.RunRoleOverride = tape.Role;
            g.Game.EnterEndlessGame();
        });
        // The recording covers about 1800 steps, so 4000 frames are ample; the limit ends the loop
        // if the playback stalls.
        for (int i = 0; i < 4000 && !BattleTape.PlayedToEnd; i++)
        {
            g.Engine.Host.RunFrame(1f / 60f);
        }

        Assert.True(BattleTape.PlayedToEnd, "the playback did not reach the tape's end");
        Assert.Null(diverged);
        Assert.Equal(recordedKills, LevelManager.Instance!.MonsterKillNum);
        Assert.Equal(recordedHash, BattleStateHash.Compute());
    }

    [Fact]
    public void Jumping_back_along_a_replay_plays_it_again_from_the_start_to_the_same_battle()
    {
        // A bot's endless run, recorded the headless way.
        Replay? tape = null;
        using (var f = NewGame())
        {
            BattleTape.Finished = r => tape = r;
            f.Frames(1);
            var bot = new GameObject("bot").AddComponent<BattleBot>();
            f.Run(() =>
            {
                f.Game.NextRunSeed = 12;
                f.Game.RunRoleOverride = 2;
                f.Game.EnterEndlessGame();
            });
            // Keeps the hero alive for the whole recording, so the tape reaches past step 1900,
            // from which the jump is made.
            DataMng.Instance.RoleData.hp = DataMng.Instance.RoleData.hpMax = 1_000_000;
            f.Frames(2000);
            f.Run(f.Game.FinishGame);
        }

        Assert.NotNull(tape);

        // Its battle at step 1500, played straight, then reached again after a jump back from step 1900. The hero's
        // health was raised outside the tape, so it is raised again at the same point of both plays.
        ulong Play(bool jump)
        {
            using var g = NewGame();
            g.Frames(1);
            BattleTape.Play(tape!);
            string? diverged = null;
            BattleTape.Diverged += text => diverged ??= text;
            g.Run(() =>
            {
                DataMng.Instance.RoleSlotData = StorageHelp.FromJson<RoleSlotData>(tape!.SlotJson);
                AwardOffers.Presenter = ReplayAwardPresenter.Instance;
                g.Game.NextRunSeed = tape.Seed;
                g.Game.RunRoleOverride = tape.Role;
                g.Game.EnterEndlessGame();
            });
            DataMng.Instance.RoleData.hp = DataMng.Instance.RoleData.hpMax = 1_000_000;
            if (jump)
            {
                while (BattleTape.Step < 1900)
                {
                    g.Frames(1);
                }

                g.Run(() => ReplayViewer.SeekTo(1500));
                // The seek puts the tape back to its start and does not play up to 1500 itself;
                // the loop below does that for both kinds of play.
                Assert.Equal(0, BattleTape.Step);
                DataMng.Instance.RoleData.hp = DataMng.Instance.RoleData.hpMax = 1_000_000;
            }

            while (BattleTape.Step < 1500)
            {
                g.Frames(1);
            }

            // Covers the steps before the jump as well as those after it.
            Assert.Null(diverged);
            return BattleStateHash.Compute();
        }

        // Each call builds and disposes its own game, one after the other, so the two hashes share
        // nothing but the tape.
        Assert.Equal(Play(jump: false), Play(jump: true));
    }
}
