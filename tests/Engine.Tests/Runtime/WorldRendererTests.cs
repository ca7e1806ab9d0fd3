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
}
