using System.Numerics;
using Quillmark.UI;
using Vorn.Engine;
using Vorn.Game.Tests.Core;

namespace Vorn.Game.Tests.Battle;

/// <summary>
/// The battle steps in fixed 1/60 s steps whatever the frame rate: the same seed and the same input per step give
/// the same battle drawn at 30 Hz, at 144 Hz or at an uneven pace with a stall in it.
/// </summary>
public sealed class FixedStepTests
{
    private const int Steps = 2400;

    [Fact]
    public void The_same_input_gives_the_same_battle_at_every_frame_rate()
    {
        var (reference, kills, awards) = Play("60");
        Assert.True(kills > 0, "the battle should have seen kills");
        Assert.True(awards > 0, "the battle should have offered an award");
        foreach (string pacing in new[] { "30", "144", "uneven" })
        {
            var (hash, k, a) = Play(pacing);
            Assert.True(reference == hash, $"{pacing}: {hash:x16} (kills {k}, awards {a}) against {reference:x16} (kills {kills}, awards {awards})");
        }
    }

    [Fact]
    public void A_stall_is_caught_up_by_a_bounded_number_of_steps_and_menus_keep_real_time()
    {
        using var f = NewGame();
        var host = f.Engine.Host;
        Assert.False(host.FixedSteps);
        host.RunPacedFrame(0.05f);
        Assert.Equal(1, host.StepsLastFrame);

        f.Run(f.Game.EnterEndlessGame);
        Assert.True(host.FixedSteps);
        host.RunPacedFrame(1f / 144f);
        Assert.Equal(0, host.StepsLastFrame);
        host.RunPacedFrame(1f / 144f);
        Assert.Equal(0, host.StepsLastFrame);
        host.RunPacedFrame(1f / 144f);
        Assert.Equal(1, host.StepsLastFrame);

        host.RunPacedFrame(2f);
        Assert.Equal(EngineHost.MaxStepsPerFrame, host.StepsLastFrame);
        // The stall's backlog is let go: the next ordinary frame runs the steps of its own time only.
        host.RunPacedFrame(1f / 30f);
        Assert.InRange(host.StepsLastFrame, 1, 2);

        // A replay watched at 4x runs four steps a 60 Hz frame; held, none, while the frames are still drawn.
        host.StepSpeed = 4f;
        host.RunPacedFrame(1f / 60f);
        host.RunPacedFrame(1f / 60f);
        Assert.Equal(4, host.StepsLastFrame);
        host.StepSpeed = 0f;
        long drawn = f.Engine.Backend.HeadlessGraphics.FramesRendered;
        host.RunPacedFrame(1f / 60f);
        Assert.Equal(0, host.StepsLastFrame);
        Assert.Equal(drawn + 1, f.Engine.Backend.HeadlessGraphics.FramesRendered);
    }

    private static FlowFixture NewGame() => new(beforeBoot: () =>
    {
        MenuArt.Register();
        Resources.RegisterPrefab(UIName.TemplatePath(UIName.TipUI), TipUI.BuildTemplate);
        BattleWindows.Register();
    });

    /// <summary>
    /// An endless run of seed 7, steered by a fixed tape (a new direction every 40 steps), paused for a second once,
    /// taking award cards by the step they are offered at; returns the battle's hash after <see cref="Steps"/> steps.
    /// </summary>
    private static (ulong Hash, int Kills, int Awards) Play(string pacing)
    {
        using var f = NewGame();
        var host = f.Engine.Host;
        var rng = new Random(3);
        float Next(int frame) => pacing switch
        {
            "30" => 1f / 30f,
            "60" => 1f / 60f,
            "144" => 1f / 144f,
            // Vsync off on a busy machine: anything from 1 to 40 ms, and one long stall.
            _ => frame == 200 ? 0.5f : 0.001f + ((float)rng.NextDouble() * 0.039f),
        };

        int step = 0;
        int awards = 0;
        ulong hash = 0;
        host.AddSystem(FramePhase.PreUpdate, -100, "test-tape", () =>
        {
            if (!host.FixedSteps || step >= Steps)
            {
                return;
            }

            step++;
            if (RoleManager.Instance?.roleController is { IsDestroyed: false } role)
            {
                float angle = step / 40 * 2.3f;
                role.Override = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            }

            if (step % 500 == 0)
            {
                // An award owed as a level-up would owe it: the window opens and the battle waits for a card.
                AwardOffers.Enqueue(new AwardOffer(true, 2));
            }

            if (step == 300)
            {
                f.Game.PauseGame();
            }
            else if (step == 360)
            {
                f.Game.ResumeGame();
            }

            if (UIManager.Instance?.GetUIByName(UIName.VornAwardSelect) is VornAwardPanel { ShownCount: > 0 } panel && step % 7 == 0)
            {
                panel.Choose(step % panel.ShownCount);
                awards++;
            }
        });
        host.AddSystem(FramePhase.EndOfFrame, 100, "test-hash", () =>
        {
            if (host.FixedSteps && step == Steps && hash == 0)
            {
                hash = BattleStateHash.Compute();
            }
        });

        host.RunPacedFrame(Next(0));
        f.Run(() =>
        {
            f.Game.NextRunSeed = 7;
            f.Game.RunRoleOverride = 2;
            f.Game.EnterEndlessGame();
        });

        // A hero that outlives the tape, so the whole of it is played.
        var data = DataMng.Instance.RoleData;
        data.hp = data.hpMax = 1_000_000;
        for (int frame = 1; hash == 0 && frame < 20 * Steps; frame++)
        {
            host.RunPacedFrame(Next(frame));
        }

        Assert.True(hash != 0, $"{pacing}: the battle did not reach step {Steps}");
        return (hash, LevelManager.Instance!.MonsterKillNum, awards);
    }
}
