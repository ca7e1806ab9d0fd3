using System.Numerics;
using Vorn.Engine.Rendering;

namespace Vorn;

/// <summary>
/// Paints anti-aliased flat shapes into a picture from signed distances (negative inside, in pixels): rounded
/// boxes, circles, rings, capsules and polygons, combined by union and cut. Used for the menus' panels, buttons
/// and icons until drawn art replaces them. Pictures are white unless painted otherwise, so images tint them.
/// </summary>
internal sealed class ShapeCanvas
{
    private readonly Color32[] _pixels;

    public ShapeCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new Color32[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Paints <paramref name="color"/> over the shape (source-over), coverage from the distance at each pixel centre.</summary>
    public ShapeCanvas Fill(Func<Vector2, float> distance, Color32 color)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float d = distance(new Vector2(x + 0.5f, y + 0.5f));
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover > 0f)
                {
                    Blend(x, y, color, cover);
                }
            }
        }

        return this;
    }

    /// <summary>Vertical gradient from <paramref name="top"/> to <paramref name="bottom"/> over the whole picture.</summary>
    public ShapeCanvas Gradient(Color32 top, Color32 bottom)
    {
        for (int y = 0; y < Height; y++)
        {
            float t = Height <= 1 ? 0f : y / (float)(Height - 1);
            var c = Lerp(top, bottom, t);
            for (int x = 0; x < Width; x++)
            {
                _pixels[y * Width + x] = c;
            }
        }

        return this;
    }

    public void Blend(int x, int y, Color32 color, float cover)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }

        ref var dst = ref _pixels[y * Width + x];
        float sa = color.A / 255f * cover;
        float da = dst.A / 255f;
        float oa = sa + da * (1f - sa);
        if (oa <= 0f)
        {
            return;
        }

        byte Mix(byte s, byte d) => (byte)Math.Clamp((s * sa + d * da * (1f - sa)) / oa, 0f, 255f);
        dst = new Color32(Mix(color.R, dst.R), Mix(color.G, dst.G), Mix(color.B, dst.B), (byte)Math.Clamp(oa * 255f, 0f, 255f));
    }

    public Texture2D ToTexture(string name) => new(name, Width, Height, (Color32[])_pixels.Clone()) { Smooth = true };

    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color32(
            (byte)(a.R + (b.R - a.R) * t),
            (byte)(a.G + (b.G - a.G) * t),
            (byte)(a.B + (b.B - a.B) * t),
            (byte)(a.A + (b.A - a.A) * t));
    }

    // Signed distances, in pixels, y down like the picture.
    public static float RoundBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    public static float Ring(float distance, float thickness) => MathF.Abs(distance + thickness * 0.5f) - thickness * 0.5f;

    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - radius;
    }

    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
            {
                s = -s;
            }
        }

        return s * MathF.Sqrt(d);
    }

    /// <summary>Corners of a star with <paramref name="points"/> tips, the first pointing up.</summary>
    public static Vector2[] StarPoints(Vector2 centre, float outer, float inner, int points)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }

        return v;
    }
}
