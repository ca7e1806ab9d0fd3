using System.Numerics;
using Quillmark;
using Vorn.Game.Tests.Core;

namespace Vorn.Game.Tests.Battle;

/// <summary>What a battle frame costs the GPU in calls, counted by the same batcher the desktop backend draws with.</summary>
public sealed class BattleDrawCallTests
{
    [Fact]
    public void A_crowded_endless_frame_with_its_hud_goes_out_in_a_few_draw_calls()
    {
        // The game's own HUD in place of the probe window the flow tests use.
        using var f = new FlowFixture(beforeBoot: VornGameUI.Register);
        f.Frames(1);
        GameRandom.SetSeed(7);
        f.Run(f.Game.EnterEndlessGame);
        DataMng.Instance.RoleData.hp = DataMng.Instance.RoleData.hpMax = 1_000_000;
        var level = f.Level;
        var monsters = MonsterManager.Instance!;
        int[] kinds = [level._monsterCreateInfo.monsterId, level._monsterCreateInfo.farMonsterId];
        var hero = RoleManager.Instance!.roleController!.Transform.Position;
        var rnd = new System.Random(5);
        for (int i = 0; i < 3000; i++)
        {
            float a = (float)(rnd.NextDouble() * Math.PI * 2);
            float r = 2f + ((float)rnd.NextDouble() * 5f);
            Assert.NotNull(monsters.CreateMonsterInPos(kinds[i % kinds.Length], new Vector3(hero.X + (MathF.Cos(a) * r), hero.Y + (MathF.Sin(a) * r), 0f)));
        }

        // Long enough for the weapons to hit: damage numbers, drops and shots join the crowd.
        f.Frames(90);

        var gfx = f.Engine.Backend.HeadlessGraphics;
        int sprites = gfx.LastWorldCommands;
        Assert.True(sprites > 2500, $"only {sprites} world quads drawn");
        Assert.True(gfx.LastUiCommands > 20, $"only {gfx.LastUiCommands} HUD quads drawn");
        int bound = 3 + (int)Math.Ceiling(sprites / 8192.0);
        Assert.InRange(gfx.LastDrawCalls, 1, bound);
    }
}
