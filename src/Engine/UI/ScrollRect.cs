/*
 * Moves a content rectangle inside a view rectangle in response to drags, wheel steps, direct
 * calls and leftover speed. The handlers and public methods each work out a wanted anchored
 * position, correct it with CalculateOffset where the movement mode has edges, and hand it to
 * SetContent, which writes it and raises the change event. LateUpdate samples the speed during a
 * drag and afterwards uses it to coast or to spring back to an edge. Edge tests compare canvas
 * rectangles while moves are written as anchored positions, so the sums hold only while one unit
 * of each is the same length.
 */
using System.Numerics;
using Vorn.Engine.Rendering;

namespace Vorn.Engine.UI;

public enum ScrollMovement
{
    /// <summary>Content may be pulled past its edges and springs back.</summary>
    Elastic,

    /// <summary>Content stops at its edges.</summary>
    Clamped,

    /// <summary>
    /// No edges at all: CalculateOffset answers zero in this mode, so nothing is corrected or
    /// sprung back.
    /// </summary>
    Unrestricted,
}

/// <summary>
/// Scrolls <see cref="Content"/> inside <see cref="Viewport"/> (default: this object) by dragging with
/// inertia, by the wheel, or through <see cref="NormalizedPosition"/>. Motion runs on the unscaled clock so
/// menus scroll while the game is paused. Add a <see cref="Mask"/> to the viewport to clip the content.
/// Content is expected to be a child of the viewport without extra scale.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IPointerDownHandler
{
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    /// <summary>
    /// Content position at the end of the last LateUpdate that got as far as storing it; the drag
    /// speed is measured from it.
    /// </summary>
    private Vector2 _previousPosition;
    private Vector2 _velocity;

    public RectTransform? Content { get; set; }

    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the elastic spring takes to settle (roughly).</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>
    /// When off, a drag leaves no speed behind and LateUpdate zeroes any that is set. The elastic
    /// spring still runs.
    /// </summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Design units per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Content speed in design units per second (canvas axes).</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    /// <summary>
    /// While true, LateUpdate leaves the content where the drag put it and only measures its speed.
    /// </summary>
    public bool IsDragging { get; private set; }

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>
    /// With no viewport set, the object's own rectangle serves, and Of adds one if it is missing.
    /// </summary>
    private RectTransform View => Viewport ?? RectTransform.Of(GameObject);

    /// <summary>
    /// 0–1 per axis: x 0 shows the left end, y 0 the bottom and 1 the top. Setting clamps to 0–1 and stops
    /// the motion; reading may leave 0–1 while the content is pulled past an edge.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            // Each axis is moved on its own, so a change on both raises OnValueChanged twice, the
            // first time with the old y.
            HorizontalNormalizedPosition = value.X;
            VerticalNormalizedPosition = value.Y;
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>
    /// A press stops coasting content at once, even if no drag follows.
    /// </summary>
    public void OnPointerDown(PointerEventData data) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData data)
    {
        if (Content is null)
        {
            return;
        }

        IsDragging = true;
        _velocity = Vector2.Zero;
        // From the press, not from where the drag threshold was crossed, so the content stays under the finger.
        _pointerStart = UIUtility.ScreenToCanvas(data.PressPosition);
        _contentStart = Content.AnchoredPosition;
    }

    public void OnDrag(PointerEventData data)
    {
        if (!IsDragging || Content is null)
        {
            return;
        }

        // The position is rebuilt from the start of the drag on each event rather than added up,
        // so the edge resistance below does not accumulate from one event to the next.
        var delta = data.CanvasPosition - _pointerStart;
        var position = _contentStart + Mask(delta);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        // Adding the offset has put the content exactly on its edge; this lets it back out by a
        // reduced amount. Pulled 200 units too far in a view 400 high, it rests about 86 units
        // past the edge.
        if (MovementType == ScrollMovement.Elastic)
        {
            var view = View.CanvasRect;
            if (offset.X != 0)
            {
                position.X -= RubberDelta(offset.X, view.Width);
            }

            if (offset.Y != 0)
            {
                position.Y -= RubberDelta(offset.Y, view.Height);
            }
        }
        else if (MovementType == ScrollMovement.Unrestricted)
        {
            position -= offset;
        }

        SetContent(position);
    }

    /// <summary>
    /// The speed is kept, as LateUpdate coasts on it from here.
    /// </summary>
    public void OnEndDrag(PointerEventData data) => IsDragging = false;

    public void OnScroll(PointerEventData data)
    {
        if (Content is null)
        {
            return;
        }

        // Vertical wins when both axes are on, so the wheel moves x only if Vertical is off. A
        // positive step moves the content down, showing what lies above: one step at the default
        // sensitivity is y -60.
        var step = Vertical ? new Vector2(0, -data.ScrollDelta * ScrollSensitivity) : new Vector2(data.ScrollDelta * ScrollSensitivity, 0);
        var position = Content.AnchoredPosition + step;
        if (MovementType != ScrollMovement.Unrestricted)
        {
            position += CalculateOffset(position - Content.AnchoredPosition);
        }

        SetContent(position);
    }

    /// <summary>Moves the content by <paramref name="contentDelta"/> (canvas units, y up), kept within its ends as the wheel is.</summary>
    public void ScrollBy(Vector2 contentDelta)
    {
        if (Content is null)
        {
            return;
        }

        _velocity = Vector2.Zero;
        var position = Content.AnchoredPosition + contentDelta;
        if (MovementType != ScrollMovement.Unrestricted)
        {
            position += CalculateOffset(position - Content.AnchoredPosition);
        }

        SetContent(position);
    }

    /// <summary>
    /// Scrolls the least way that shows <paramref name="screenRect"/> (design units, y down) whole inside the view
    /// with <paramref name="margin"/> to spare, as far as the content reaches; the keyboard and pad focus uses it.
    /// </summary>
    public void BringIntoView(RectF screenRect, float margin = 12f)
    {
        if (Content is null)
        {
            return;
        }

        var view = View.ScreenRect;
        var delta = Vector2.Zero;
        if (Vertical)
        {
            // Screen y runs down and canvas y up, so a rectangle too low on screen needs a
            // positive delta. With the view ending at 1000, a rectangle ending at 1018 and a
            // margin of 12, the content moves up 30. The bottom is tested first, so it wins for a
            // rectangle too tall to fit.
            if (screenRect.YMax + margin > view.YMax)
            {
                delta.Y = screenRect.YMax + margin - view.YMax;
            }
            else if (screenRect.Y - margin < view.Y)
            {
                delta.Y = screenRect.Y - margin - view.Y;
            }
        }

        if (Horizontal)
        {
            if (screenRect.XMax + margin > view.XMax)
            {
                // The x axis points the same way in both spaces, so overflow on the right gives a
                // negative delta, moving the content left.
                delta.X = view.XMax - (screenRect.XMax + margin);
            }
            else if (screenRect.X - margin < view.X)
            {
                delta.X = view.X - (screenRect.X - margin);
            }
        }

        if (delta == Vector2.Zero)
        {
            return;
        }

        _velocity = Vector2.Zero;
        var position = Content.AnchoredPosition + delta;
        if (MovementType != ScrollMovement.Unrestricted)
        {
            position += CalculateOffset(delta);
        }

        SetContent(position);
    }

    protected internal override void LateUpdate()
    {
        if (Content is null)
        {
            return;
        }

        float dt = Time.UnscaledDeltaSeconds;
        // A frame with no elapsed time moves nothing, and the speed sampling below divides by dt.
        if (dt <= 0)
        {
            return;
        }

        var offset = CalculateOffset(Vector2.Zero);
        if (!IsDragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                // Past an edge the spring takes over from coasting on that axis, starting from the
                // current speed, so a fling runs into the edge smoothly.
                if (MovementType == ScrollMovement.Elastic && o != 0)
                {
                    p = SmoothDamp(p, p + o, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1)
                    {
                        v = 0;
                    }
                }
                else if (Inertia)
                {
                    // Raising the rate to the power dt makes the decay independent of frame rate:
                    // two short frames slow the content as much as one of their joint length.
                    // Speeds under 1 unit per second are cut to zero, since the decay alone would
                    // only approach it.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1)
                    {
                        v = 0;
                    }

                    p += v * dt;
                }
                else
                {
                    v = 0;
                }

                if (axis == 0)
                {
                    _velocity.X = v;
                    position.X = p;
                }
                else
                {
                    _velocity.Y = v;
                    position.Y = p;
                }
            }

            if (MovementType == ScrollMovement.Clamped)
            {
                // The content has not moved yet, so the pending step is passed as the delta to
                // test where it would end up.
                position += CalculateOffset(position - Content.AnchoredPosition);
            }

            SetContent(position);
        }

        if (IsDragging && Inertia)
        {
            var newVelocity = (Content.AnchoredPosition - _previousPosition) / dt;
            // Blends towards the newest speed so that one jerky frame does not decide the fling:
            // at dt 0.02 it goes 20% of the way, and from 0.1 up it takes the new value whole.
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }

        _previousPosition = Content.AnchoredPosition;
    }

    /// <summary>How far the content must move (canvas units) to sit inside the view after moving by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (Content is null || MovementType == ScrollMovement.Unrestricted)
        {
            return Vector2.Zero;
        }

        var view = View.CanvasRect;
        var content = Content.CanvasRect;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            float min = content.X + delta.X, max = content.XMax + delta.X;
            // Content narrower than the view is held to the left edge; otherwise only a gap on
            // either side is closed.
            if (content.Width <= view.Width || min > view.X)
            {
                offset.X = view.X - min;
            }
            else if (max < view.XMax)
            {
                offset.X = view.XMax - max;
            }
        }

        if (Vertical)
        {
            float min = content.Y + delta.Y, max = content.YMax + delta.Y;
            // Content shorter than the view is held to the top, so the top edge is tested first
            // here. With the view's top at 400 and the content's at 380, the offset is +20.
            if (content.Height <= view.Height || max < view.YMax)
            {
                offset.Y = view.YMax - max;
            }
            else if (min > view.Y)
            {
                offset.Y = view.Y - min;
            }
        }

        return offset;
    }

    private float GetNormalized(int axis)
    {
        if (Content is null)
        {
            return 0;
        }

        var view = View.CanvasRect;
        var content = Content.CanvasRect;
        float viewMin = axis == 0 ? view.X : view.Y;
        float contentMin = axis == 0 ? content.X : content.Y;
        float hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        // Content that fits has no range to divide by, so the answer is just one end or the other.
        if (hidden <= 0)
        {
            return viewMin > contentMin ? 1 : 0;
        }

        // With content 1000 high in a view of 400, 600 is hidden: a content bottom 600 below the
        // view's gives 1, and level bottoms give 0.
        return (viewMin - contentMin) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null)
        {
            return;
        }

        value = Math.Clamp(value, 0f, 1f);
        var view = View.CanvasRect;
        var content = Content.CanvasRect;
        float viewMin = axis == 0 ? view.X : view.Y;
        float contentMin = axis == 0 ? content.X : content.Y;
        float hidden = MathF.Max(0, axis == 0 ? content.Width - view.Width : content.Height - view.Height);
        // The inverse of GetNormalized: with viewMin 0 and 600 hidden, 0.25 puts the content's low
        // edge at -150. The gap to its present edge is then added to the anchored position.
        float targetMin = viewMin - value * hidden;
        var pos = Content.AnchoredPosition;
        if (axis == 0)
        {
            pos.X += targetMin - contentMin;
            _velocity.X = 0;
        }
        else
        {
            pos.Y += targetMin - contentMin;
            _velocity.Y = 0;
        }

        SetContent(pos);
    }

    private Vector2 Mask(Vector2 delta) => new(Horizontal ? delta.X : 0, Vertical ? delta.Y : 0);

    private void SetContent(Vector2 position)
    {
        // An axis that is switched off keeps its present position whatever the caller worked out.
        // Callers must have checked that Content is set.
        position = new Vector2(Horizontal ? position.X : Content!.AnchoredPosition.X, Vertical ? position.Y : Content!.AnchoredPosition.Y);
        if (position != Content!.AnchoredPosition)
        {
            Content.AnchoredPosition = position;
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    /// <summary>
    /// Resistance grows with the pull: the result keeps the sign of the input and stays below
    /// viewSize however far the pull goes.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// One step of a critically damped spring, with a polynomial standing in for e^-x so that long
    /// frames stay stable. From 100 to 0 at rest, with smoothTime 0.1 and dt 0.02, omega is 20, exp
    /// about 0.67 and the result about 93.8. The floor on smoothTime keeps an Elasticity of 0 from
    /// dividing by zero.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // True when the step reached or crossed the target from either side; it then lands exactly
        // there with no speed, so the spring does not swing past.
        if ((target - current > 0) == (result > target))
        {
            result = target;
            velocity = 0;
        }

        return result;
    }
}
