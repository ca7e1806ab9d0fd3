/*
 * Draws the UI and answers pointer queries by walking the same canvas trees in the same
 * back-to-front order. Draw and Raycast both start by rebuilding the shared sorted canvas list,
 * then fold in what each canvas takes from the objects above it, then recurse through its children
 * with a context holding alpha and clip. Drawing emits quads as it goes, while the hit walk lets
 * later hits replace earlier ones, so the two must visit objects in the same order. The lists and
 * hit fields are static scratch state, so one walk must finish before another starts. The
 * installer at the end hooks event handling, focus and drawing into the frame phases and registers
 * a reset of the static state.
 */
using System.Numerics;
using Vorn.Engine.Rendering;
using Vorn.Engine.Text;

namespace Vorn.Engine.UI;

/// <summary>
/// Walks the canvases in draw order (sorting order, then hierarchy order) to emit their widgets into the UI
/// draw list, and walks them the same way to find the topmost raycast target under a point.
/// </summary>
public static class UIRenderer
{
    /// <summary>
    /// Refilled by Order at the start of each Draw and Raycast; a nested call from a widget would
    /// change it under the running loop.
    /// </summary>
    private static readonly List<Canvas> Ordered = new();
    private static readonly List<Transform> ChainA = new();
    private static readonly List<Transform> ChainB = new();
    private static GameObject? _hit;
    private static Vector2 _hitPoint;

    /// <summary>Emits every visible widget into <paramref name="list"/>. Runs in the render phase after the world pass.</summary>
    public static void Draw(DrawList list)
    {
        Order();
        for (int i = 0; i < Ordered.Count; i++)
        {
            var canvas = Ordered[i];
            var ctx = new UiDrawContext { List = list, Alpha = 1f, ClipIndex = -1 };
            // DrawTree starts at the canvas object itself, so groups and masks on its ancestors
            // must be applied here or they would be lost.
            Inherit(canvas.Transform, ref ctx, out _, list);
            if (ctx.Alpha > 0f)
            {
                DrawTree(canvas.Transform, ref ctx, canvas);
            }
        }
    }

    /// <summary>The topmost raycast target at a design point, or null.</summary>
    public static GameObject? Raycast(Vector2 screenPoint)
    {
        Order();
        _hit = null;
        // Kept in canvas space for HitTest; HitTree converts it back to screen space for the clip
        // test.
        _hitPoint = UIUtility.ScreenToCanvas(screenPoint);
        for (int i = 0; i < Ordered.Count; i++)
        {
            var canvas = Ordered[i];
            var ctx = new UiDrawContext { Alpha = 1f, ClipIndex = -1 };
            Inherit(canvas.Transform, ref ctx, out bool blocks, null);
            // One non-blocking group above the canvas rules out its whole tree.
            if (blocks)
            {
                HitTree(canvas.Transform, ctx, canvas);
            }
        }

        return _hit;
    }

    internal static void Reset()
    {
        // The canvas list belongs to Canvas but is emptied here, so canvases from before the reset
        // are no longer walked.
        Canvas.LiveCanvases.Clear();
        Ordered.Clear();
        _hit = null;
    }

    private static void Order()
    {
        Ordered.Clear();
        var all = Canvas.LiveCanvases;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].DrawsSeparately)
            {
                Ordered.Add(all[i]);
            }
        }

        // Insertion sort: stable, no allocation, and the list is short.
        for (int i = 1; i < Ordered.Count; i++)
        {
            var item = Ordered[i];
            int j = i - 1;
            // The strict comparison leaves equal canvases in their existing order; shifting on
            // zero as well would break stability.
            while (j >= 0 && Compare(Ordered[j], item) > 0)
            {
                Ordered[j + 1] = Ordered[j];
                j--;
            }

            Ordered[j + 1] = item;
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        if (a.SortingOrder != b.SortingOrder)
        {
            return a.SortingOrder.CompareTo(b.SortingOrder);
        }

        return CompareHierarchy(a.Transform, b.Transform);
    }

    /// <summary>Negative when <paramref name="a"/> comes first in a depth-first walk of the scene.</summary>
    internal static int CompareHierarchy(Transform a, Transform b)
    {
        Chain(a, ChainA);
        Chain(b, ChainB);
        int n = Math.Min(ChainA.Count, ChainB.Count);
        for (int i = 0; i < n; i++)
        {
            // The first difference is where the paths split, so the two transforms there are
            // siblings and their indices decide. For root/A/X against root/B, A is compared with B
            // and X plays no part.
            if (ChainA[i] != ChainB[i])
            {
                return ChainA[i].GetSiblingIndex().CompareTo(ChainB[i].GetSiblingIndex());
            }
        }

        // No difference means one chain is a prefix of the other: the ancestor has the shorter
        // chain and sorts first, and the same transform gives 0.
        return ChainA.Count.CompareTo(ChainB.Count);
    }

    private static void Chain(Transform t, List<Transform> chain)
    {
        chain.Clear();
        for (var x = t; x is not null; x = x.Parent)
        {
            chain.Add(x);
        }

        // Collected from leaf to root, then reversed so that index 0 is the root and both chains
        // line up from the top.
        chain.Reverse();
    }

    /// <summary>Alpha, clip and raycast blocking from the groups and masks above a separately drawn canvas.</summary>
    private static void Inherit(Transform t, ref UiDrawContext ctx, out bool blocks, DrawList? list)
    {
        blocks = true;
        bool hasClip = false;
        var clip = default(RectF);
        // Starts at the parent because the tree walks handle the canvas's own components; starting
        // at the canvas would apply its group alpha twice, turning 0.5 into 0.25.
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            var go = p.GameObject;
            for (int i = 0; i < go.ComponentCount; i++)
            {
                var c = go.GetComponentAt(i);
                if (c is CanvasGroup g && c.IsActiveAndEnabled)
                {
                    ctx.Alpha *= g.Alpha;
                    blocks &= g.BlocksRaycasts;
                }
                else if (c is Mask m && c.IsActiveAndEnabled)
                {
                    var r = m.GetComponent<RectTransform>()!.ScreenRect;
                    clip = hasClip ? clip.Intersect(r) : r;
                    hasClip = true;
                }
            }
        }

        if (hasClip)
        {
            ctx.Clip = clip;
            // The hit walk has no draw list and only checks whether the index is negative, so 0
            // simply marks that a clip exists.
            ctx.ClipIndex = list?.AddClip(clip) ?? 0;
        }
    }

    private static void DrawTree(Transform t, ref UiDrawContext parentCtx, Canvas root)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf)
        {
            return;
        }

        // Working on a copy keeps this object's alpha and clip from leaking to its siblings.
        var ctx = parentCtx;
        int count = go.ComponentCount;
        // One look at each component's kind finds the nested canvas and the groups, and tells whether the passes
        // over graphics and masks below have anything to do: the HUD is walked every frame.
        bool graphics = false, masks = false;
        for (int i = 0; i < count; i++)
        {
            var c = go.GetComponentAt(i);
            if (c is Canvas nested)
            {
                // Without the root check a canvas that overrides sorting would end its own walk
                // here.
                if (nested != root && nested.IsActiveAndEnabled && nested.OverrideSorting)
                {
                    return;
                }
            }
            else if (c is CanvasGroup g)
            {
                if (c.IsActiveAndEnabled)
                {
                    ctx.Alpha *= g.Alpha;
                }
            }
            else if (c is Mask)
            {
                masks = true;
            }
            else if (c is Graphic)
            {
                graphics = true;
            }
        }

        // Alpha only multiplies on the way down, so at zero the whole subtree can be skipped.
        if (ctx.Alpha <= 0f)
        {
            return;
        }

        // Graphics go out before the masks are applied, so a mask clips the children but not
        // graphics on its own object.
        if (graphics)
        {
            for (int i = 0; i < count; i++)
            {
                if (go.GetComponentAt(i) is Graphic gr && gr.IsActiveAndEnabled)
                {
                    gr.Populate(ref ctx);
                }
            }
        }

        if (masks)
        {
            for (int i = 0; i < count; i++)
            {
                if (go.GetComponentAt(i) is Mask m && m.IsActiveAndEnabled)
                {
                    var r = go.GetComponent<RectTransform>()!.ScreenRect;
                    // Intersecting with the outer clip means a nested mask can only narrow the
                    // visible area.
                    ctx.Clip = ctx.ClipIndex >= 0 ? ctx.Clip.Intersect(r) : r;
                    ctx.ClipIndex = ctx.List.AddClip(ctx.Clip);
                }
            }
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            DrawTree(t.GetChild(i), ref ctx, root);
        }
    }

    /// <summary>
    /// The context is passed by value, so clip changes here reach the children but not the caller.
    /// </summary>
    private static void HitTree(Transform t, UiDrawContext ctx, Canvas root)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf)
        {
            return;
        }

        int count = go.ComponentCount;
        for (int i = 0; i < count; i++)
        {
            var c = go.GetComponentAt(i);
            if (c is Canvas nested && nested != root && nested.IsActiveAndEnabled && nested.OverrideSorting)
            {
                return;
            }

            if (c is CanvasGroup g && c.IsActiveAndEnabled && !g.BlocksRaycasts)
            {
                return;
            }
        }

        bool insideClip = ctx.ClipIndex < 0 || ctx.Clip.Contains(UIUtility.CanvasToScreen(_hitPoint));
        for (int i = 0; i < count; i++)
        {
            if (insideClip && go.GetComponentAt(i) is Graphic gr && gr.IsActiveAndEnabled && gr.RaycastTarget && gr.HitTest(_hitPoint))
            {
                // There is no early exit: children come after parents and later siblings after
                // earlier ones, so the last match is the one drawn on top.
                _hit = go;
            }
        }

        for (int i = 0; i < count; i++)
        {
            if (go.GetComponentAt(i) is Mask m && m.IsActiveAndEnabled)
            {
                var r = go.GetComponent<RectTransform>()!.ScreenRect;
                ctx.Clip = ctx.ClipIndex >= 0 ? ctx.Clip.Intersect(r) : r;
                ctx.ClipIndex = 0;
            }
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            HitTree(t.GetChild(i), ctx, root);
        }
    }
}

/// <summary>Installs the UI event system (input phase) and UI drawing (render phase, after the world pass).</summary>
public static class UISystems
{
    internal static void Install(EngineHost host)
    {
        // The lambdas read Current and RenderFrame on each run, so a replaced instance is picked
        // up without installing again.
        host.AddSystem(FramePhase.Input, 100, "ui-events", () => EventSystem.Current.Process(host.Input));
        host.AddSystem(FramePhase.Input, 110, "ui-focus", () => FocusNavigator.Current.Process());
        host.AddSystem(FramePhase.Render, 100, "ui-renderer", () => UIRenderer.Draw(host.RenderFrame.Ui));
        host.AddSystem(FramePhase.Render, 110, "ui-focus-ring", () => FocusNavigator.Current.DrawRing(host.RenderFrame.Ui));
        EngineReset.Register(ResetAll);
    }

    private static void ResetAll()
    {
        UIRenderer.Reset();
        EventSystem.Reset();
        FocusNavigator.Reset();
        RectTransform.ResetStamp();
        FontLibrary.SetDefault(null);
        GlyphSheet.Default = null;
    }
}
