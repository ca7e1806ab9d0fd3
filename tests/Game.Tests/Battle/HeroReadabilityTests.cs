/*
 * Checks the results of rendering and art code as data: the order of collected draw commands, the
 * alpha of damage texts and the pixels of hero frames. The draw order test runs once for each kind
 * in BulletArt.HeroKinds, gathers one frame into a RenderFrame and compares indexes in its command
 * list, where a later command paints over an earlier one. The two battle tests each build and
 * dispose their own fixture; the art test needs none.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Rendering;

namespace Vorn.Game.Tests.Battle;

/// <summary>The hero stays readable in the thick of its own effects: drawn over them, ringed and shadowed.</summary>
public sealed class HeroReadabilityTests
{
    public static TheoryData<string> HeroShots()
    {
        var d = new TheoryData<string>();
        foreach (var kind in BulletArt.HeroKinds)
        {
            d.Add(kind);
        }

        return d;
    }

    [Theory]
    [MemberData(nameof(HeroShots))]
    public void The_hero_draws_over_a_shot_of_every_kind_lying_on_it_and_under_the_monsters_shots(string kind)
    {
        using var b = new BattleFixture();
        b.QuietStage();
        b.PlaceRole(0, 0);
        var shots = new List<GameObject>();
        // Thirty copies lie on one spot, so the order has to hold for a whole pile and not just
        // for a single shot.
        for (int i = 0; i < 30; i++)
        {
            var shot = Resources.Load<Prefab>("Prefab/Bullet/" + kind)!.Instantiate();
            shot.Transform.Position = new Vector3(0, 0.3f, -1);
            shots.Add(shot);
        }

        var enemy = Resources.Load<Prefab>("Prefab/Bullet/MonsterPoint")!.Instantiate();
        enemy.Transform.Position = new Vector3(0, 0.3f, 0);
        b.Frames(1);

        var frame = new RenderFrame();
        WorldRenderer.Collect(frame);
        var draws = frame.World.Commands.ToArray();
        var heroTexture = ArtLibrary.Heroes.Texture.Id;
        // This is the first command with the hero's texture. Comparing it with the last shot
        // command proves that the whole pile comes before the hero.
        int hero = Array.FindIndex(draws, d => d.TextureId == heroTexture);
        Assert.True(hero >= 0, "the hero is not drawn");
        var shotTextures = ArtLibrary.Bullets[kind + "/base"].Frames.Select(f => f.Texture.Id).ToHashSet();
        // A texture alone does not identify a shot, so commands below y -2 and those using the
        // monster shot's first frame are left out.
        int lastShot = Array.FindLastIndex(draws, d => shotTextures.Contains(d.TextureId) && d.Position.Y > -2f && d.Source != ArtLibrary.Bullets["MonsterPoint/base"].Frames[0].Rect);
        Assert.True(lastShot < hero, $"a {kind} is drawn over the hero");
        var enemyRect = ArtLibrary.Bullets["MonsterPoint/base"].Frames.Select(f => f.Rect).ToHashSet();
        Assert.Contains(draws.Skip(hero + 1), d => enemyRect.Contains(d.Source));
    }

    [Fact]
    public void Damage_numbers_rising_over_the_hero_go_faint_and_the_rest_stay_clear()
    {
        using var b = new BattleWindowFixture();
        var role = RoleManager.Instance!.roleController!.Transform.Position;
        // Both numbers show the same damage at the same height; only the sideways distance
        // differs, 0.3 units against 3.
        var over = b.Hud.ShowDamage(50, new Vector2(role.X + 0.3f, role.Y));
        var beside = b.Hud.ShowDamage(50, new Vector2(role.X + 3f, role.Y));
        b.F.Frames(1);

        // The lower bound matters too: a faint number must still be visible.
        Assert.InRange(over.Alpha, 0.2f, DamageText.OverHeroAlpha + 0.01f);
        Assert.InRange(beside.Alpha, 0.95f, 1f);
    }

    [Fact]
    public void Every_hero_s_battle_figure_wears_a_light_rim_outside_its_ink_and_a_ground_shadow()
    {
        foreach (var role in HeroArt.Roles)
        {
            foreach (var clip in new[] { "/idle", "/walk" })
            {
                var f = ArtLibrary.Heroes.Clips[role + clip].Frames[0];
                int rim = 0, shadow = 0;
                for (int y = (int)f.Rect.Y; y < (int)f.Rect.YMax; y++)
                {
                    for (int x = (int)f.Rect.X; x < (int)f.Rect.XMax; x++)
                    {
                        var c = f.Texture.GetPixel(x, y);
                        // Only an exact colour match counts, so a blended or slightly changed rim
                        // pixel adds nothing.
                        rim += c.Equals(HeroArt.Rim) ? 1 : 0;
                        shadow += c.Equals(HeroArt.FieldShadow) ? 1 : 0;
                    }
                }

                Assert.True(rim > 60, $"{role}{clip} has {rim} rim pixels");
                Assert.True(shadow > 20, $"{role}{clip} has {shadow} shadow pixels");
            }
        }
    }
}
