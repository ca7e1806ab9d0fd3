using System.Numerics;
using Vorn.Engine.Input;
using Vorn.Engine.Rendering;

namespace Vorn.Engine.UI;

/// <summary>
/// The keyboard and pad focus of the UI. One widget (a <see cref="Selectable"/>) of the current scope has the
/// focus; the arrow keys, the d-pad and the left stick move it to the nearest widget that way on the screen (so the
/// order comes from where the widgets are placed, never from a list per window); Enter, Space or the pad's
/// bottom face button confirm it (<see cref="ISubmitHandler"/>, else as a click). A held direction repeats after
/// <see cref="RepeatDelay"/>. The focus is drawn as a ring over the widget while the keyboard or the pad was used
/// last, and not while the pointer was; a direction pressed while the ring is hidden only brings it back.
/// <para>
/// The scope is the object under which widgets take the focus: the game names it (its top window) through
/// <see cref="ScopeProvider"/>, and an open pop-up (a drop-down's list) takes over with <see cref="PushModal"/>.
/// Each scope keeps the widget it last had focused, so closing a window gives the focus back where it was below.
/// </para>
/// </summary>
public sealed class FocusNavigator
{
    private static FocusNavigator? _current;

    private readonly List<Selectable> _candidates = new();
    private readonly List<(Transform Root, Action? OnBack)> _modals = new();
    private readonly Dictionary<Transform, Selectable> _remembered = new();
    private Transform? _scope;
    private NavDirection? _held;
    private float _heldFor;
    private bool _shownLastFrame;
    private long _backUsedFrame = -1;
    private long _lookedEmptyFrame = -1000;

    /// <summary>The process's navigator; made on first use.</summary>
    public static FocusNavigator Current => _current ??= new FocusNavigator();

    /// <summary>Asked once a frame for the object whose widgets take the focus; null (or no provider) for none.</summary>
    public Func<Transform?>? ScopeProvider { get; set; }

    /// <summary>The widget with the focus, or null.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>The scope of this frame (the top pop-up's, else the provider's).</summary>
    public Transform? Scope => _scope;

    /// <summary>While true nothing moves or confirms (a widget waiting for a key to bind reads the keys itself).</summary>
    public bool Suspended { get; set; }

    /// <summary>Seconds a direction is held before it repeats.</summary>
    public float RepeatDelay { get; set; } = 0.4f;

    /// <summary>Seconds between repeats while a direction stays held.</summary>
    public float RepeatInterval { get; set; } = 0.11f;

    public Color32 RingColor { get; set; } = new(255, 216, 96, 255);

    /// <summary>A nine-slice outline (white, tinted) drawn as the ring; null draws a plain rectangle frame.</summary>
    public Sprite? RingSprite { get; set; }

    /// <summary>True while the focus ring is drawn: a widget has the focus and the pointer was not used last.</summary>
    public bool ShowsFocus => Focused is not null && InputSystem.LastDevice != InputDevice.Pointer;

    /// <summary>The back action this frame (<see cref="InputSystem.BackPressed"/>), unless a pop-up already used it.</summary>
    public bool BackPressed => InputSystem.BackPressed && _backUsedFrame != Time.FrameCount;

    internal static void Reset() => _current = null;

    /// <summary>
    /// Makes <paramref name="root"/> the scope until it is popped or destroyed. The back action then calls
    /// <paramref name="onBack"/> and ends the pop-up's scope; with none, back does nothing while it is up.
    /// </summary>
    public void PushModal(Transform root, Action? onBack)
    {
        PopModal(root);
        _modals.Add((root, onBack));
    }

    public void PopModal(Transform root)
    {
        for (int i = _modals.Count - 1; i >= 0; i--)
        {
            if (_modals[i].Root == root)
            {
                _modals.RemoveAt(i);
            }
        }

        _remembered.Remove(root);
        if (_scope == root)
        {
            // The window under the pop-up takes the focus back in the next frame's look at the scope.
            _scope = null;
        }
    }

    /// <summary>Gives the focus to <paramref name="target"/> (null clears it) and scrolls it into its scroll view.</summary>
    public void SetFocus(Selectable? target) => SetFocus(target, scroll: true);

    private void SetFocus(Selectable? target, bool scroll)
    {
        var old = Focused;
        Focused = target;
        if (old is not null && old != target && EngineObject.IsAlive(old) && EventSystem.Current.Selected == old.GameObject && old is InputField)
        {
            // Moving away from a text field ends its typing.
            EventSystem.Current.Selected = null;
        }

        if (target is null)
        {
            return;
        }

        if (_scope is not null)
        {
            _remembered[_scope] = target;
        }

        if (scroll)
        {
            BringIntoView(target);
        }
    }

    /// <summary>True when <paramref name="s"/> may hold the focus in the current scope.</summary>
    public bool CanFocus(Selectable? s)
    {
        if (s is null || _scope is null || s.IsDestroyed || !s.IsActiveAndEnabled || !s.Navigable || !s.IsInteractableInHierarchy)
        {
            return false;
        }

        var rect = RectTransform.Of(s.GameObject).ScreenRect;
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return false;
        }

        for (var t = s.Transform; t is not null; t = t.Parent)
        {
            if (t == _scope)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Moves the focus one step; false (and nothing changes) when no widget lies that way.</summary>
    public bool Move(NavDirection direction)
    {
        if (Focused is null)
        {
            SetFocus(PickFirst());
            return Focused is not null;
        }

        var from = RectTransform.Of(Focused.GameObject).ScreenRect;
        Collect();
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (c == Focused)
            {
                continue;
            }

            float score = Score(from, RectTransform.Of(c.GameObject).ScreenRect, direction);
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }

        if (best is null)
        {
            return false;
        }

        SetFocus(best);
        return true;
    }

    /// <summary>Confirms the focused widget: its own submit, else a click.</summary>
    public void Submit()
    {
        var s = Focused;
        if (s is null || !s.IsInteractableInHierarchy)
        {
            return;
        }

        var go = s.GameObject;
        for (int i = 0; i < go.ComponentCount; i++)
        {
            if (go.GetComponentAt(i) is ISubmitHandler submit && go.GetComponentAt(i).IsActiveAndEnabled)
            {
                submit.OnSubmit();
                return;
            }
        }

        var data = EventSystem.Current.Data;
        data.Position = RectTransform.Of(go).ScreenRect.Center;
        for (int i = 0; i < go.ComponentCount; i++)
        {
            if (go.GetComponentAt(i) is IPointerClickHandler click && go.GetComponentAt(i).IsActiveAndEnabled)
            {
                click.OnPointerClick(data);
                return;
            }
        }
    }

    /// <summary>Reads this frame's directions and confirm. Runs in the input phase, after the pointer's events.</summary>
    public void Process()
    {
        var scope = CurrentScope();
        if (scope != _scope)
        {
            _scope = scope;
            Focused = null;
            _held = null;
            if (scope is not null && _remembered.TryGetValue(scope, out var back) && CanFocus(back))
            {
                SetFocus(back);
            }
        }

        if (scope is null)
        {
            Focused = null;
            _shownLastFrame = false;
            return;
        }

        if (!CanFocus(Focused))
        {
            Focused = null;

            // A scope with nothing to focus is looked at again now and then, not walked every frame.
            if (Time.FrameCount - _lookedEmptyFrame >= 10)
            {
                SetFocus(PickFirst());
                if (Focused is null)
                {
                    _lookedEmptyFrame = Time.FrameCount;
                }
            }
        }

        // A widget pressed with the pointer takes the focus, so the keys and the pad go on from there.
        if (InputSystem.PointerPressed && EventSystem.Current.Selected is { } pressed && pressed.GetComponent<Selectable>() is { } clicked
            && clicked != Focused && CanFocus(clicked))
        {
            // Not scrolled: the press may be the start of a drag of its list.
            SetFocus(clicked, scroll: false);
        }

        bool wasShown = _shownLastFrame;
        _shownLastFrame = ShowsFocus;
        if (Suspended)
        {
            _held = null;
            return;
        }

        if (_modals.Count > 0 && InputSystem.BackPressed)
        {
            // Back belongs to the pop-up: it closes one that can be closed, and reaches nothing below either way.
            _backUsedFrame = Time.FrameCount;
            if (_modals[^1].OnBack is { } onBack)
            {
                _modals.RemoveAt(_modals.Count - 1);
                onBack();
            }

            return;
        }

        bool typing = Focused is InputField field && field.IsFocused;
        if (ReadDirection(typing) is { } direction)
        {
            if (!wasShown && Focused is { ShowsOwnFocus: false })
            {
                // The ring was hidden: this press shows where the focus is.
                return;
            }

            if (!(Focused is IMoveHandler mover && mover.OnMove(direction)) && !Move(direction))
            {
                // Nothing to focus that way: a list without buttons (achievements, records) scrolls instead.
                ScrollScope(direction);
            }
        }

        bool confirm = InputSystem.GetPadButtonPressed(PadButton.South)
            || (!typing && (InputSystem.GetKeyPressed(Key.Enter) || InputSystem.GetKeyPressed(Key.Space)));
        if (confirm)
        {
            Submit();
        }
    }

    /// <summary>Draws the ring around the focused widget on top of the UI. Runs in the render phase, after the UI.</summary>
    public void DrawRing(DrawList list)
    {
        if (!ShowsFocus || Focused is null || !CanFocus(Focused))
        {
            return;
        }

        var r = RectTransform.Of(Focused.GameObject).ScreenRect;
        float pulse = 0.9f + 0.1f * MathF.Sin((float)Time.UnscaledTimeSeconds * 5f);
        var shade = new Color32(20, 16, 30, (byte)(200 * pulse));
        var ring = RingColor.WithAlpha((byte)(RingColor.A * pulse));
        if (RingSprite is { } sprite)
        {
            // A dark edge just outside the bright one keeps the ring readable on light and dark buttons alike.
            Sliced(list, Grow(r, 10f), sprite, shade);
            Sliced(list, Grow(r, 7f), sprite, ring);
            return;
        }

        Frame(list, Grow(r, 9f), 3f, shade);
        Frame(list, Grow(r, 6f), 4f, ring);
    }

    /// <summary>
    /// How far <paramref name="to"/> lies from <paramref name="from"/> going <paramref name="direction"/>; MaxValue
    /// when it does not lie that way. The gap along the direction counts once, a sideways gap (none when the two
    /// overlap across the direction) twice, so a widget in the same row or column beats a nearer one off to the side.
    /// </summary>
    internal static float Score(RectF from, RectF to, NavDirection direction)
    {
        var a = from.Center;
        var b = to.Center;
        float along, gap, edge;
        switch (direction)
        {
            case NavDirection.Up:
                along = a.Y - b.Y;
                edge = from.Y - to.YMax;
                gap = Gap(from.X, from.XMax, to.X, to.XMax);
                break;
            case NavDirection.Down:
                along = b.Y - a.Y;
                edge = to.Y - from.YMax;
                gap = Gap(from.X, from.XMax, to.X, to.XMax);
                break;
            case NavDirection.Left:
                along = a.X - b.X;
                edge = from.X - to.XMax;
                gap = Gap(from.Y, from.YMax, to.Y, to.YMax);
                break;
            default:
                along = b.X - a.X;
                edge = to.X - from.XMax;
                gap = Gap(from.Y, from.YMax, to.Y, to.YMax);
                break;
        }

        if (along <= 1f)
        {
            return float.MaxValue;
        }

        return MathF.Max(0f, edge) + 2f * gap + 0.01f * along;
    }

    private static float Gap(float min1, float max1, float min2, float max2) => MathF.Max(0f, MathF.Max(min1, min2) - MathF.Min(max1, max2));

    private Transform? CurrentScope()
    {
        while (_modals.Count > 0 && (_modals[^1].Root.GameObject.IsDestroyed || !_modals[^1].Root.GameObject.ActiveInHierarchy))
        {
            _remembered.Remove(_modals[^1].Root);
            _modals.RemoveAt(_modals.Count - 1);
        }

        return _modals.Count > 0 ? _modals[^1].Root : ScopeProvider?.Invoke();
    }

    private void Collect()
    {
        _candidates.Clear();
        if (_scope is null || _scope.GameObject.IsDestroyed)
        {
            return;
        }

        _scope.GameObject.GetComponentsInChildren(_candidates);
        for (int i = _candidates.Count - 1; i >= 0; i--)
        {
            if (!CanFocus(_candidates[i]))
            {
                _candidates.RemoveAt(i);
            }
        }
    }

    /// <summary>The widget marked <see cref="Selectable.FocusFirst"/>, else the top-left one (rows of 8 units).</summary>
    private Selectable? PickFirst()
    {
        Collect();
        Selectable? best = null;
        var bestKey = new Vector2(float.MaxValue, float.MaxValue);
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (c.FocusFirst)
            {
                return c;
            }

            var r = RectTransform.Of(c.GameObject).ScreenRect;
            var key = new Vector2(MathF.Floor(r.Y / 8f), r.X);
            if (key.X < bestKey.X || (key.X == bestKey.X && key.Y < bestKey.Y))
            {
                bestKey = key;
                best = c;
            }
        }

        return best;
    }

    private NavDirection? ReadDirection(bool typing)
    {
        NavDirection? now = null;
        if (!typing)
        {
            now = InputSystem.GetKey(Key.Up) ? NavDirection.Up
                : InputSystem.GetKey(Key.Down) ? NavDirection.Down
                : InputSystem.GetKey(Key.Left) ? NavDirection.Left
                : InputSystem.GetKey(Key.Right) ? NavDirection.Right
                : null;
        }

        now ??= InputSystem.GetPadButton(PadButton.DpadUp) ? NavDirection.Up
            : InputSystem.GetPadButton(PadButton.DpadDown) ? NavDirection.Down
            : InputSystem.GetPadButton(PadButton.DpadLeft) ? NavDirection.Left
            : InputSystem.GetPadButton(PadButton.DpadRight) ? NavDirection.Right
            : null;

        if (now is null)
        {
            var stick = InputSystem.Raw.PadLeftStick;
            if (stick.LengthSquared() >= InputSystem.StickPushThreshold * InputSystem.StickPushThreshold)
            {
                now = MathF.Abs(stick.X) > MathF.Abs(stick.Y)
                    ? (stick.X < 0 ? NavDirection.Left : NavDirection.Right)
                    : (stick.Y < 0 ? NavDirection.Up : NavDirection.Down);
            }
        }

        if (now is null)
        {
            _held = null;
            return null;
        }

        if (now != _held)
        {
            _held = now;
            _heldFor = 0f;
            return now;
        }

        _heldFor += Time.UnscaledDeltaSeconds;
        if (_heldFor >= RepeatDelay)
        {
            _heldFor = RepeatDelay - RepeatInterval;
            return now;
        }

        return null;
    }

    private static void BringIntoView(Selectable target)
    {
        var rect = RectTransform.Of(target.GameObject).ScreenRect;
        for (var t = target.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<ScrollRect>() is { IsActiveAndEnabled: true } scroll && scroll.Content is { } content && IsUnder(target.Transform, content.Transform))
            {
                scroll.BringIntoView(rect);
                return;
            }
        }
    }

    private readonly List<ScrollRect> _scrolls = new();

    /// <summary>Scrolls the first scroll view of the scope that moves along <paramref name="direction"/> by a fifth of its view.</summary>
    private void ScrollScope(NavDirection direction)
    {
        if (_scope is null)
        {
            return;
        }

        _scrolls.Clear();
        _scope.GameObject.GetComponentsInChildren(_scrolls);
        bool vertical = direction is NavDirection.Up or NavDirection.Down;
        for (int i = 0; i < _scrolls.Count; i++)
        {
            var scroll = _scrolls[i];
            if (!scroll.IsActiveAndEnabled || (vertical ? !scroll.Vertical : !scroll.Horizontal))
            {
                continue;
            }

            var view = RectTransform.Of(scroll.Viewport?.GameObject ?? scroll.GameObject).ScreenRect;
            float step = (vertical ? view.Height : view.Width) * 0.2f;
            scroll.ScrollBy(direction switch
            {
                NavDirection.Up => new Vector2(0, -step),
                NavDirection.Down => new Vector2(0, step),
                NavDirection.Left => new Vector2(step, 0),
                _ => new Vector2(-step, 0),
            });
            return;
        }
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p == root)
            {
                return true;
            }
        }

        return false;
    }

    private static RectF Grow(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static void Frame(DrawList list, RectF r, float t, Color32 color)
    {
        Quad(list, new RectF(r.X, r.Y, r.Width, t), color);
        Quad(list, new RectF(r.X, r.YMax - t, r.Width, t), color);
        Quad(list, new RectF(r.X, r.Y + t, t, r.Height - 2 * t), color);
        Quad(list, new RectF(r.XMax - t, r.Y + t, t, r.Height - 2 * t), color);
    }

    private static void Quad(DrawList list, RectF r, Color32 color) => list.AddRect(r, color);

    /// <summary>The sprite's nine parts over <paramref name="r"/> (design units, y down), corners kept, the middle left out.</summary>
    private static void Sliced(DrawList list, RectF r, Sprite sprite, Color32 color)
    {
        var b = sprite.Border;
        var src = sprite.Rect;
        float sx = MathF.Min(1f, r.Width / MathF.Max(1e-3f, b.Left + b.Right));
        float sy = MathF.Min(1f, r.Height / MathF.Max(1e-3f, b.Top + b.Bottom));
        Span<float> xs = [r.X, r.X + b.Left * sx, r.XMax - b.Right * sx, r.XMax];
        Span<float> ys = [r.Y, r.Y + b.Top * sy, r.YMax - b.Bottom * sy, r.YMax];
        Span<float> us = [src.X, src.X + b.Left, src.XMax - b.Right, src.XMax];
        Span<float> vs = [src.Y, src.Y + b.Top, src.YMax - b.Bottom, src.YMax];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1)
                {
                    continue;
                }

                float w = xs[col + 1] - xs[col], h = ys[row + 1] - ys[row];
                if (w <= 0f || h <= 0f)
                {
                    continue;
                }

                ref var c = ref list.Add();
                c.TextureId = sprite.Texture.Id;
                c.Source = new RectF(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]);
                c.Position = new Vector2(xs[col], ys[row]);
                c.Size = new Vector2(w, h);
                c.Color = color;
            }
        }
    }
}
