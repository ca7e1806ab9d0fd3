using Vorn.Engine.Rendering;

namespace Vorn.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: corners keep their size, edges and centre stretch (borders from <see cref="Sprite.Border"/>).</summary>
    Sliced,

    /// <summary>Only a part shown, by <see cref="Image.FillAmount"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A full turn about the centre.</summary>
    Radial360,
}

/// <summary>
/// A sprite, or a solid colour when <see cref="Sprite"/> is null. Filled images show <see cref="FillAmount"/>
/// of the picture: horizontal fills from the left (origin 0) or right (1), vertical from the bottom (0) or top
/// (1), radial from the bottom (0), right (1), top (2) or left (3), clockwise unless <see cref="FillClockwise"/> is off.
/// A horizontal fill of a sprite with a nine-slice border lays the slices over the whole rectangle and cuts them
/// square at the fill's end, so a rounded bar fills with its own rounded start.
/// </summary>
public sealed class Image : Graphic
{
    private readonly List<(RectF Canvas, RectF Source)> _radialRuns = new();
    private (float Fill, RectF Rect, int Origin, bool Clockwise, RectF Source) _radialKey;
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; }

    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>0–1.</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }

    protected internal override void Populate(ref UiDrawContext context)
    {
        var color = DrawColor(context.Alpha);
        if (color.A == 0)
        {
            return;
        }

        var rect = RectTransform.CanvasRect;
        int tex = Sprite?.Texture.Id ?? Texture2D.WhitePixel.Id;
        var src = Sprite?.Rect ?? new RectF(0, 0, 1, 1);
        if (PreserveAspect && Sprite is not null && Type != ImageType.Sliced)
        {
            rect = FitAspect(rect, src.Width / MathF.Max(1e-3f, src.Height));
        }

        switch (Type)
        {
            case ImageType.Sliced when Sprite is not null:
                Sliced(ref context, rect, tex, src, color);
                break;
            case ImageType.Filled:
                Filled(ref context, rect, tex, src, color);
                break;
            default:
                context.AddCanvasQuad(rect, tex, src, color);
                break;
        }
    }

    private static RectF FitAspect(RectF r, float aspect)
    {
        if (r.Width / MathF.Max(1e-3f, r.Height) > aspect)
        {
            float w = r.Height * aspect;
            return new RectF(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }

        float h = r.Width / aspect;
        return new RectF(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    private void Sliced(ref UiDrawContext ctx, RectF r, int tex, RectF src, Color32 color) => Sliced(ref ctx, r, tex, src, color, r.X, r.XMax);

    // The nine-slice over the whole rectangle, cut to the columns from clipX0 to clipX1 (a sliced bar's fill: its
    // rounded start, a square cut where the fill ends).
    private void Sliced(ref UiDrawContext ctx, RectF r, int tex, RectF src, Color32 color, float clipX0, float clipX1)
    {
        var b = Sprite!.Border;
        var scale = RectTransform.CanvasScale;
        // Borders shrink together, by one factor, when the rectangle is smaller than a pair of them: the corners
        // keep their shape, so a pill in a bar lower than its sprite stays round at its ends instead of pointed.
        float sx = MathF.Min(1f, r.Width / MathF.Max(1e-3f, (b.Left + b.Right) * scale.X));
        float sy = MathF.Min(1f, r.Height / MathF.Max(1e-3f, (b.Bottom + b.Top) * scale.Y));
        sx = sy = MathF.Min(sx, sy);
        float l = b.Left * scale.X * sx, rt = b.Right * scale.X * sx, bt = b.Bottom * scale.Y * sy, tp = b.Top * scale.Y * sy;
        Span<float> xs = [r.X, r.X + l, r.XMax - rt, r.XMax];
        Span<float> ys = [r.Y, r.Y + bt, r.YMax - tp, r.YMax];

        // Source rows run top-down in the texture while canvas rows run bottom-up.
        Span<float> us = [src.X, src.X + b.Left, src.XMax - b.Right, src.XMax];
        Span<float> vs = [src.YMax, src.YMax - b.Bottom, src.Y + b.Top, src.Y];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                float x0 = MathF.Max(xs[col], clipX0), x1 = MathF.Min(xs[col + 1], clipX1);
                float cellW = xs[col + 1] - xs[col];
                if (x1 <= x0 || cellW <= 0f)
                {
                    continue;
                }

                float u0 = us[col] + ((us[col + 1] - us[col]) * (x0 - xs[col]) / cellW);
                float u1 = us[col] + ((us[col + 1] - us[col]) * (x1 - xs[col]) / cellW);
                var dst = new RectF(x0, ys[row], x1 - x0, ys[row + 1] - ys[row]);
                var s = new RectF(u0, vs[row + 1], u1 - u0, vs[row] - vs[row + 1]);
                if (s.Width > 0 && s.Height > 0)
                {
                    ctx.AddCanvasQuad(dst, tex, s, color);
                }
            }
        }
    }

    private void Filled(ref UiDrawContext ctx, RectF r, int tex, RectF src, Color32 color)
    {
        float f = _fillAmount;
        if (f <= 0f)
        {
            return;
        }

        switch (FillMethod)
        {
            case FillMethod.Horizontal when Sprite is { Border: var b } && (b.Left > 0f || b.Right > 0f):
                // A bordered sprite (a rounded bar) keeps its ends' shape and is cut square where the fill ends,
                // instead of squeezing the whole picture into a point.
                if (FillOrigin == 1)
                {
                    Sliced(ref ctx, r, tex, src, color, r.XMax - (r.Width * f), r.XMax);
                }
                else
                {
                    Sliced(ref ctx, r, tex, src, color, r.X, r.X + (r.Width * f));
                }

                break;
            case FillMethod.Horizontal:
                if (FillOrigin == 1)
                {
                    ctx.AddCanvasQuad(new RectF(r.XMax - r.Width * f, r.Y, r.Width * f, r.Height), tex, new RectF(src.XMax - src.Width * f, src.Y, src.Width * f, src.Height), color);
                }
                else
                {
                    ctx.AddCanvasQuad(new RectF(r.X, r.Y, r.Width * f, r.Height), tex, new RectF(src.X, src.Y, src.Width * f, src.Height), color);
                }

                break;
            case FillMethod.Vertical:
                if (FillOrigin == 1)
                {
                    ctx.AddCanvasQuad(new RectF(r.X, r.YMax - r.Height * f, r.Width, r.Height * f), tex, new RectF(src.X, src.Y, src.Width, src.Height * f), color);
                }
                else
                {
                    ctx.AddCanvasQuad(new RectF(r.X, r.Y, r.Width, r.Height * f), tex, new RectF(src.X, src.YMax - src.Height * f, src.Width, src.Height * f), color);
                }

                break;
            default:
                BuildRadial(r, src);
                for (int i = 0; i < _radialRuns.Count; i++)
                {
                    ctx.AddCanvasQuad(_radialRuns[i].Canvas, tex, _radialRuns[i].Source, color);
                }

                break;
        }
    }

    /// <summary>
    /// Approximates the pie with horizontal strips, each split into runs of cells whose centres lie inside the
    /// swept angle; rebuilt only when the fill or the rectangle changes.
    /// </summary>
    private void BuildRadial(RectF r, RectF src)
    {
        var key = (_fillAmount, r, FillOrigin, FillClockwise, src);
        if (key == _radialKey && _radialRuns.Count > 0)
        {
            return;
        }

        _radialKey = key;
        _radialRuns.Clear();
        const int Cells = 64;
        float cw = r.Width / Cells, ch = r.Height / Cells;
        float start = FillOrigin switch { 1 => 0f, 2 => MathF.PI * 0.5f, 3 => MathF.PI, _ => -MathF.PI * 0.5f };
        float sweep = _fillAmount * MathF.Tau;
        var centre = r.Center;
        for (int row = 0; row < Cells; row++)
        {
            float y = r.Y + (row + 0.5f) * ch;
            int runStart = -1;
            for (int col = 0; col <= Cells; col++)
            {
                bool inside = false;
                if (col < Cells)
                {
                    float x = r.X + (col + 0.5f) * cw;
                    float a = MathF.Atan2(y - centre.Y, x - centre.X);
                    float d = FillClockwise ? start - a : a - start;
                    d %= MathF.Tau;
                    if (d < 0)
                    {
                        d += MathF.Tau;
                    }

                    inside = d <= sweep;
                }

                if (inside && runStart < 0)
                {
                    runStart = col;
                }
                else if (!inside && runStart >= 0)
                {
                    var dst = new RectF(r.X + runStart * cw, r.Y + row * ch, (col - runStart) * cw, ch);
                    float u0 = (dst.X - r.X) / r.Width, u1 = (dst.XMax - r.X) / r.Width;
                    float v0 = (dst.Y - r.Y) / r.Height, v1 = (dst.YMax - r.Y) / r.Height;
                    var s = new RectF(src.X + u0 * src.Width, src.YMax - v1 * src.Height, (u1 - u0) * src.Width, (v1 - v0) * src.Height);
                    _radialRuns.Add((dst, s));
                    runStart = -1;
                }
            }
        }
    }

    /// <summary>Cells the radial fill currently draws with (for tests and tools).</summary>
    internal int RadialRunCount => _radialRuns.Count;
}
