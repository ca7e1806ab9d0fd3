using Quillmark;
using Vorn.Engine;
using Vorn.Engine.Rendering;

namespace Vorn.Game.Tests.Framework.Components;

public sealed class SceneComponentTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void RenderersRoot_puts_active_renderers_on_UIRoot_at_its_order_when_made_and_when_changed()
    {
        SpriteRenderer shown = null!;
        SpriteRenderer hidden = null!;
        SpriteRenderer own = null!;
        RenderersRoot root = null!;
        Scene.Current.Construct(() =>
        {
            var go = new GameObject("Effect");
            own = go.AddComponent<SpriteRenderer>();
            var child = new GameObject("Shown");
            child.Transform.SetParent(go.Transform);
            shown = child.AddComponent<SpriteRenderer>();
            var off = new GameObject("Hidden");
            off.Transform.SetParent(go.Transform);
            off.SetActive(false);
            hidden = off.AddComponent<SpriteRenderer>();
            root = go.AddComponent<RenderersRoot>();
            root.sortingOrderNum = 12;
            return go;
        });

        int uiRoot = SortingLayers.Get("UIRoot");
        Assert.Equal((uiRoot, 12), (own.SortingLayer, own.SortingOrder));
        Assert.Equal((uiRoot, 12), (shown.SortingLayer, shown.SortingOrder));
        Assert.Equal((0, 0), (hidden.SortingLayer, hidden.SortingOrder));

        root.SetSortOrder(40);
        Assert.Equal(40, root.sortingOrderNum);
        Assert.Equal(40, shown.SortingOrder);
        Assert.Equal(0, hidden.SortingOrder);
    }

    [Fact]
    public void DoNotDestory_keeps_its_object_across_a_scene_load()
    {
        var kept = new GameObject("Kept");
        kept.AddComponent<DoNotDestory>();
        var dropped = new GameObject("Dropped");

        Scene.Current.Load("Next");

        Assert.False(kept.IsDestroyed);
        Assert.True(dropped.IsDestroyed);
    }
}
