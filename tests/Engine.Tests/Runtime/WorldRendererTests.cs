using System.Numerics;
using Vorn.Engine.Rendering;

namespace Vorn.Engine.Tests.Runtime;

public sealed class WorldRendererTests
{
    public static TheoryData<float, float, bool> CullCases => new()
    {
        // sprite width in units, centre x, expected drawn (camera at 0, 12 units across)
        { 10f, 10f, true },   // a ground tile whose centre is off screen still covers the view's edge
        { 10f, 30f, false },  // well past the edge even with its size
        { 1f, 9.5f, false },  // a small sprite beyond the margin
        { 1f, 7.5f, true },   // within the fixed margin
    };

    [Theory]
    [MemberData(nameof(CullCases))]
    public void SpritesAreCulledByTheirExtentNotOnlyTheirCentre(float widthUnits, float x, bool drawn)
    {
        using var engine = new HeadlessEngine();
        var tex = new Texture2D("t", 32, 32);
        var sprite = new Sprite("s", tex, new RectF(0, 0, 32, 32), null, 32f / widthUnits);
        var go = new GameObject("tile");
        go.Transform.LocalPosition = new Vector3(x, 0, 0);
        go.AddComponent(new SpriteRenderer { Sprite = sprite });
        var frame = new RenderFrame();

        WorldRenderer.Collect(frame);

        Assert.Equal(drawn ? 1 : 0, frame.World.Count);
    }

    public static TheoryData<string, Vector2, Vector2, Vector2> AnchoredOffScreenCases => new()
    {
        // what it is, size in units, pivot, anchor position; each shows part of its body inside the 12 × 21.3 view
        { "a wall hung by its right edge past the right side", new Vector2(6f, 1f), new Vector2(1f, 0.5f), new Vector2(11.5f, 0f) },
        { "a tree standing on its foot below the bottom", new Vector2(1f, 8f), new Vector2(0.5f, 0f), new Vector2(0f, -18.5f) },
        { "a banner hung by its left edge past the left side", new Vector2(6f, 1f), new Vector2(0f, 0.5f), new Vector2(-11.5f, 0f) },
    };

    [Theory]
    [MemberData(nameof(AnchoredOffScreenCases))]
    public void A_sprite_whose_anchor_is_off_screen_but_whose_body_is_on_it_is_drawn(string what, Vector2 size, Vector2 pivot, Vector2 at)
    {
        using var engine = new HeadlessEngine();
        var tex = new Texture2D("t", 32, 32);
        var sprite = new Sprite("s", tex, new RectF(0, 0, 32, 32), pivot, 32f);
        var go = new GameObject("anchored");
        go.Transform.LocalPosition = new Vector3(at, 0);
        go.AddComponent(new SpriteRenderer { Sprite = sprite, Size = size });
        var frame = new RenderFrame();

        WorldRenderer.Collect(frame);

        Assert.True(frame.World.Count == 1, what + " was culled");
    }
}
