/*
 * Packs the walk frames of monster kinds onto shared pages and compares the result with frames
 * drawn separately. The first test places every template and checks bounds, overlap and pixels;
 * the second checks that a typical mix of kinds ends on one texture and that the library hands
 * back the same object for a repeated name. Each test fills its own MonsterSheet.
 */
using Vorn.Engine.Rendering;

namespace Vorn.Game.Tests.Art;

/// <summary>Monster kinds share pages, so a mixed crowd is one texture run; packing must not lose or mix pixels.</summary>
public sealed class MonsterSheetTests
{
    [Fact]
    public void Every_kind_packs_onto_pages_without_overlap_and_with_its_own_pixels()
    {
        var sheet = new MonsterSheet("test monsters");
        var placed = new List<(Sprite Sprite, PixelCanvas Canvas)>();
        foreach (var (name, look) in MonsterArt.Templates())
        {
            var result = MonsterArt.BuildOnSheet(sheet, name, look);
            var frames = result.Walk.Frames;
            Assert.Equal(MonsterArt.WalkFrames, frames.Length);
            Assert.All(frames, f => Assert.Same(frames[0].Texture, f.Texture));   // one kind never spans two pages
            for (int f = 0; f < frames.Length; f++)
            {
                // Draws the same frame again on its own canvas as the reference for the pixel
                // check. The phase runs from 0 up to but not including 1, so the last frame does
                // not repeat the first.
                placed.Add((frames[f], MonsterArt.Draw(look, f / (float)MonsterArt.WalkFrames, out _)));
            }
        }

        // The whole bestiary on a few pages, not a texture per kind.
        Assert.InRange(sheet.PageCount, 1, 4);
        for (int i = 0; i < placed.Count; i++)
        {
            var (s, canvas) = placed[i];
            var r = s.Rect;
            Assert.Equal((canvas.Width, canvas.Height), ((int)r.Width, (int)r.Height));
            // Leaves at least one pixel free along each page edge.
            Assert.True(r.X >= 1 && r.Y >= 1 && r.XMax <= MonsterSheet.PageSize - 1 && r.YMax <= MonsterSheet.PageSize - 1, s.Name);
            for (int j = i + 1; j < placed.Count; j++)
            {
                var o = placed[j].Sprite;
                // Edges that only touch do not count: a frame ending at x 10 and another starting
                // at x 10 are neighbours. Frames on different textures cannot overlap.
                bool overlap = o.Texture == s.Texture && r.X < o.Rect.XMax && o.Rect.X < r.XMax && r.Y < o.Rect.YMax && o.Rect.Y < r.YMax;
                Assert.False(overlap, $"{s.Name} overlaps {o.Name}");
            }

            // Corners and the middle row, pixel for pixel.
            for (int x = 0; x < canvas.Width; x++)
            {
                foreach (int y in new[] { 0, canvas.Height / 2, canvas.Height - 1 })
                {
                    // Canvas coordinates start at zero, so the frame's corner on the page is added
                    // to reach the same pixel.
                    Assert.Equal(canvas.Get(x, y), s.Texture.GetPixel((int)r.X + x, (int)r.Y + y));
                }
            }
        }
    }

    [Fact]
    public void A_stage_worth_of_kinds_shares_one_page_and_the_library_draws_each_kind_once()
    {
        var sheet = new MonsterSheet("stage");
        var looks = MonsterArt.Templates().ToDictionary(t => t.Name, t => t.Look);
        string[] kinds = ["Slime_1", "Bat_2", "Skeleton_3", "Goblin_1", "Wolf_2", "Mushroom_3", "Elite_3", "Boss_4"];
        // Reduces the first frames to their distinct texture ids, so a single id left means the
        // crowd can be drawn without switching texture.
        var textures = kinds.Select(k => MonsterArt.BuildOnSheet(sheet, k, looks[k]).Walk.Frames[0].Texture.Id).Distinct().ToList();

        Assert.Single(textures);
        Assert.Equal(1, sheet.PageCount);
        Assert.Same(ArtLibrary.Monster("Slime_1"), ArtLibrary.Monster("Slime_1"));
    }
}
