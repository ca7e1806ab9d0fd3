/*
 * Checks small scene components against a headless engine: render order on an effect tree,
 * survival across a scene load, an effect that appears late and follows its window, and fading
 * through a canvas group. Objects that need their fields set before they wake are built inside
 * Scene.Current.Construct; the others are made directly. Time passes only when a test runs frames
 * through the fixture.
 */
using Quillmark;
using Vorn.Engine;
using Vorn.Engine.Rendering;
using Vorn.Engine.UI;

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
        ParticleEmitter sparks = null!;
        RenderersRoot root = null!;
        // sortingOrderNum is set after AddComponent, yet the root must already apply 12 when the
        // tree is finished. Building inside Construct makes that order of steps work.
        Scene.Current.Construct(() =>
        {
            var go = new GameObject("Effect");
            own = go.AddComponent<SpriteRenderer>();
            var child = new GameObject("Shown");
            child.Transform.SetParent(go.Transform);
            shown = child.AddComponent<SpriteRenderer>();
            sparks = child.AddComponent<ParticleEmitter>();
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
        Assert.Equal((uiRoot, 12), (sparks.SortingLayer, sparks.SortingOrder)); // every kind of renderer, not only sprites
        // The inactive child is skipped and keeps the default layer and order.
        Assert.Equal((0, 0), (hidden.SortingLayer, hidden.SortingOrder));

        // A later change is stored in the field and pushed to the active renderers again, while
        // the hidden one still stays at 0.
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

        // Both objects are checked right after the load with no frame between, so the unmarked one
        // must already count as destroyed.
        Scene.Current.Load("Next");

        Assert.False(kept.IsDestroyed);
        Assert.True(dropped.IsDestroyed);
    }

    [Fact]
    public void EffectSortLayer_hides_for_its_delay_of_game_time_then_follows_its_window_canvas()
    {
        var window = new GameObject("Window");
        var windowCanvas = window.AddComponent(new Canvas { SortingOrder = 100 });
        EffectSortLayer effect = null!;
        SpriteRenderer sparkle = null!;
        Scene.Current.Construct(() =>
        {
            var go = new GameObject("Effect");
            go.Transform.SetParent(window.Transform);
            go.AddComponent<Canvas>();
            var child = new GameObject("Sparkle");
            child.Transform.SetParent(go.Transform);
            child.SetActive(false); // inactive renderers follow too
            sparkle = child.AddComponent<SpriteRenderer>();
            // The effect's order is the window canvas's order plus HightLayer, here 100 + 5 = 105.
            effect = go.AddComponent(new EffectSortLayer { View = window, HightLayer = 5, DailyTime = 0.5f });
            return go;
        });

        // The object starts active and has switched itself off by the end of the first frame.
        _game.Frames(1);
        Assert.False(effect.GameObject.ActiveSelf);

        // A pause holds the delay: no game time passes.
        Time.TimeScale = 0f;
        _game.Frames(60);
        Assert.False(effect.GameObject.ActiveSelf);
        Time.TimeScale = 1f;
        // 33 frames of 1/60 second make 0.55 seconds, just past the delay of 0.5.
        _game.Frames(33);
        Assert.True(effect.GameObject.ActiveSelf);

        // One more frame after it reappears lets the order reach the effect's own canvas and the
        // renderers below it.
        _game.Frames(1);
        Assert.Equal(105, sparkle.SortingOrder);
        Assert.True(effect.ThisCanvas!.OverrideSorting);
        Assert.Equal(105, effect.ThisCanvas.SortingOrder);

        // The window's order is followed while the effect lives, not read once: 300 + 5 = 305.
        windowCanvas.SortingOrder = 300;
        _game.Frames(1);
        Assert.Equal(305, sparkle.SortingOrder);
        Assert.Equal(305, effect.ThisCanvas.SortingOrder);
    }

    [Fact]
    public void SetVisible_switches_a_canvas_group_between_clear_and_opaque_without_touching_interaction()
    {
        var go = new GameObject("Panel");
        // The panel has no canvas group yet, so this first call has to add one. The later call
        // must reuse it.
        go.SetVisible(false);
        var group = go.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.Alpha);

        // Switched off by hand, so that a SetVisible(true) which also restored interaction would
        // be noticed.
        group.Interactable = false;
        go.SetVisible(true);
        Assert.Same(group, go.GetComponent<CanvasGroup>());
        Assert.Equal(1f, group.Alpha);
        Assert.False(group.Interactable);
        Assert.True(group.BlocksRaycasts);
    }
}
