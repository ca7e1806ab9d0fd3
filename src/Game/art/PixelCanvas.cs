/*
 * Draws small pictures in memory, pixel by pixel, without anti-aliasing. Each shape walks the
 * bounding box of its area, tests pixel centres (x + 0.5, y + 0.5) and writes through Set or
 * Blend, which drop whatever falls outside the canvas. Shapes given a Ramp overwrite with one of
 * its three shades; shapes given a Color32 blend. Outline, Under and Glow read the alpha already
 * on the canvas, so they belong after the figure is drawn. ArtRandom gives repeatable numbers from
 * a seed.
 */
using Vorn.Engine.Rendering;

namespace Vorn;

/// <summary>Three shades of one material, dark to light; shapes pick one by how much they face the light (top left).</summary>
internal readonly record struct Ramp(Color32 Dark, Color32 Mid, Color32 Light)
{
    public static Ramp Of(uint dark, uint mid, uint light) => new(Color32.FromHex(dark), Color32.FromHex(mid), Color32.FromHex(light));

    /// <summary>The shade for a surface normal (x right, y down, both -1..1).</summary>
    public Color32 Shade(float nx, float ny)
    {
        // Dot product with a light direction of up and left; y runs down, so the sum is negated. A
        // normal pointing up (0, -1) gives 0.85 and is Light, one pointing right (1, 0) gives
        // -0.55 and is Dark, and the centre (0, 0) gives 0 and is Mid.
        float facing = -(nx * 0.55f + ny * 0.85f);
        return facing > 0.42f ? Light : facing < -0.38f ? Dark : Mid;
    }

    public Ramp Lerp(Ramp to, float t) => new(Color32.Lerp(Dark, to.Dark, t), Color32.Lerp(Mid, to.Mid, t), Color32.Lerp(Light, to.Light, t));
}

/// <summary>Small deterministic random source (xorshift32); art generation never touches a clock or a shared random.</summary>
internal struct ArtRandom
{
    /// <summary>
    /// Must not be 0, because xorshift maps 0 to 0 for good; a default value skips the constructor
    /// and has that state. As this is a mutable struct, a copy repeats the same numbers, so pass it
    /// by ref to share one sequence.
    /// </summary>
    private uint _state;

    /// <summary>
    /// Seed 0 is swapped for a fixed non-zero value to keep the generator moving.
    /// </summary>
    public ArtRandom(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    public uint Next()
    {
        // The three shifts and their order define the sequence; altering them changes every
        // picture drawn from a given seed. A non-zero state never becomes 0.
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state;
    }

    /// <summary>
    /// Keeps the top 24 bits and divides by 2^24, which a float holds exactly, so the result is at
    /// least 0 and below 1. Dividing the full 32 bits could round up to 1.
    /// </summary>
    public float Float() => (Next() >> 8) / 16777216f;

    public float Range(float a, float b) => a + (b - a) * Float();

    /// <summary>
    /// Needs bExclusive above a; equal bounds divide by zero. Range(3, 7) has a span of 4, so a
    /// Next() of 10 gives 3 + 10 % 4 = 5.
    /// </summary>
    public int Range(int a, int bExclusive) => a + (int)(Next() % (uint)(bExclusive - a));
}

/// <summary>A drawing surface in pixels (top-left origin) with the few primitives the generated art is made of.</summary>
internal sealed class PixelCanvas
{
    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        // A fresh array is all zeros, so every pixel starts with alpha 0, the state Blend, Under
        // and Glow take as empty.
        Pixels = new Color32[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Row by row, pixel (x, y) at y * Width + x. Code that indexes it directly must do its own
    /// bounds checks.
    /// </summary>
    public Color32[] Pixels { get; }

    /// <summary>
    /// The cast to uint turns a negative coordinate into a huge one, so one comparison checks both
    /// ends. Rotated relies on getting Clear outside the canvas.
    /// </summary>
    public Color32 Get(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height ? Pixels[y * Width + x] : Color32.Clear;

    public void Set(int x, int y, Color32 c)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height)
        {
            Pixels[y * Width + x] = c;
        }
    }

    /// <summary>Alpha-blends <paramref name="c"/> over the pixel.</summary>
    public void Blend(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || c.A == 0)
        {
            return;
        }

        ref var d = ref Pixels[y * Width + x];
        // Over an empty pixel the colour is stored with its own alpha; mixing would pull in the
        // meaningless colour of the empty pixel and darken the result.
        if (c.A == 255 || d.A == 0)
        {
            d = c;
            return;
        }

        float a = c.A / 255f;
        // The new colour covers its share and the old alpha fills part of the rest: 128 over 128
        // gives 0.502 + 0.502 * 0.498 = 0.752, stored as 192.
        float outA = a + d.A / 255f * (1 - a);
        d = new Color32(
            (byte)((c.R * a + d.R * (1 - a))),
            (byte)((c.G * a + d.G * (1 - a))),
            (byte)((c.B * a + d.B * (1 - a))),
            (byte)Math.Min(255, outA * 255f + 0.5f));
    }

    public void FillEllipse(float cx, float cy, float rx, float ry, Ramp ramp) => FillEllipse(cx, cy, rx, ry, ramp, 1f);

    /// <summary>Fills an ellipse shaded as a dome; <paramref name="shadeBias"/> below 1 flattens the shading.</summary>
    public void FillEllipse(float cx, float cy, float rx, float ry, Ramp ramp, float shadeBias)
    {
        if (rx <= 0 || ry <= 0)
        {
            return;
        }

        int x0 = (int)MathF.Floor(cx - rx), x1 = (int)MathF.Ceiling(cx + rx);
        int y0 = (int)MathF.Floor(cy - ry), y1 = (int)MathF.Ceiling(cy + ry);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                // Offsets scaled by the radii serve twice, as the inside test and as the surface
                // normal. With cx = 8 and rx = 8, pixel 0 has dx = -7.5 / 8 = -0.94, which is
                // Light on the middle row.
                float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
                if (dx * dx + dy * dy <= 1f)
                {
                    // A small bias keeps the normals near 0: at 0.3 the facing value stays within
                    // about 0.31, so the whole ellipse comes out Mid.
                    Set(x, y, ramp.Shade(dx * shadeBias, dy * shadeBias));
                }
            }
        }
    }

    public void FillEllipse(float cx, float cy, float rx, float ry, Color32 c)
    {
        int x0 = (int)MathF.Floor(cx - rx), x1 = (int)MathF.Ceiling(cx + rx);
        int y0 = (int)MathF.Floor(cy - ry), y1 = (int)MathF.Ceiling(cy + ry);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                // A zero radius paints nothing, since the quotient is infinite or NaN and fails
                // the test below.
                float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
                if (dx * dx + dy * dy <= 1f)
                {
                    Blend(x, y, c);
                }
            }
        }
    }

    /// <summary>Fills a rectangle with rounded corners of <paramref name="radius"/>, shaded as a soft box.</summary>
    public void FillRect(float x0, float y0, float x1, float y1, Ramp ramp, float radius = 0f)
    {
        float w = (x1 - x0) * 0.5f, h = (y1 - y0) * 0.5f, cx = x0 + w, cy = y0 + h;
        for (int y = (int)MathF.Floor(y0); y < (int)MathF.Ceiling(y1); y++)
        {
            for (int x = (int)MathF.Floor(x0); x < (int)MathF.Ceiling(x1); x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // Both edges are inclusive for pixel centres. From 2 to 5 the centres 2.5, 3.5 and
                // 4.5 give three columns; from 1.5 to 3.5 there are also three, as 1.5 and 3.5 lie
                // on the edges.
                if (px < x0 || px > x1 || py < y0 || py > y1 || !InRounded(px, py, x0, y0, x1, y1, radius))
                {
                    continue;
                }

                // The offset from the centre stands in for a normal, so light falls off diagonally
                // across the box. The floor of 1 avoids division by zero and keeps very thin boxes
                // from swinging to full light and dark.
                Set(x, y, ramp.Shade((px - cx) / MathF.Max(w, 1f), (py - cy) / MathF.Max(h, 1f)));
            }
        }
    }

    public void FillRect(float x0, float y0, float x1, float y1, Color32 c, float radius = 0f)
    {
        for (int y = (int)MathF.Floor(y0); y < (int)MathF.Ceiling(y1); y++)
        {
            for (int x = (int)MathF.Floor(x0); x < (int)MathF.Ceiling(x1); x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                if (px >= x0 && px <= x1 && py >= y0 && py <= y1 && InRounded(px, py, x0, y0, x1, y1, radius))
                {
                    Blend(x, y, c);
                }
            }
        }
    }

    /// <summary>A thick line with round ends.</summary>
    public void Line(float ax, float ay, float bx, float by, float thickness, Color32 c)
    {
        float r = thickness * 0.5f;
        int x0 = (int)MathF.Floor(MathF.Min(ax, bx) - r), x1 = (int)MathF.Ceiling(MathF.Max(ax, bx) + r);
        int y0 = (int)MathF.Floor(MathF.Min(ay, by) - r), y1 = (int)MathF.Ceiling(MathF.Max(ay, by) + r);
        float vx = bx - ax, vy = by - ay, len2 = vx * vx + vy * vy;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f - ax, py = y + 0.5f - ay;
                // Position of the nearest point along the segment, 0 at a and 1 at b. Clamping
                // makes the ends round, and a zero-length line becomes a dot.
                float t = len2 > 0 ? Math.Clamp((px * vx + py * vy) / len2, 0f, 1f) : 0f;
                float dx = px - vx * t, dy = py - vy * t;
                // The edge counts as inside: a horizontal line of thickness 1 along y = 3.5 fills
                // row 3 only, while along y = 3 it fills rows 2 and 3.
                if (dx * dx + dy * dy <= r * r)
                {
                    Blend(x, y, c);
                }
            }
        }
    }

    /// <summary>A filled triangle in one colour.</summary>
    public void Triangle(float ax, float ay, float bx, float by, float cx, float cy, Color32 c)
    {
        int x0 = (int)MathF.Floor(MathF.Min(ax, MathF.Min(bx, cx))), x1 = (int)MathF.Ceiling(MathF.Max(ax, MathF.Max(bx, cx)));
        int y0 = (int)MathF.Floor(MathF.Min(ay, MathF.Min(by, cy))), y1 = (int)MathF.Ceiling(MathF.Max(ay, MathF.Max(by, cy)));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // Each value's sign tells which side of one edge the pixel centre lies on. For
                // (0,0), (4,0), (0,4) the centre (1.5, 1.5) gives 6, 4, 6 and is inside; (3.5,
                // 3.5) gives 14, -12, 14 and is outside.
                float d1 = (px - bx) * (ay - by) - (ax - bx) * (py - by);
                float d2 = (px - cx) * (by - cy) - (bx - cx) * (py - cy);
                float d3 = (px - ax) * (cy - ay) - (cx - ax) * (py - ay);
                // Only mixed signs mean outside, so corners may come in either winding. Zero
                // counts as inside, so two triangles sharing an edge both blend the centres on it,
                // which shows with see-through colours.
                bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
                if (!(neg && pos))
                {
                    Blend(x, y, c);
                }
            }
        }
    }

    /// <summary>Ring sector between two radii and two angles (degrees, 0 = right, counter-clockwise on screen).</summary>
    public void Arc(float cx, float cy, float rInner, float rOuter, float fromDeg, float toDeg, Ramp ramp)
    {
        int x0 = (int)MathF.Floor(cx - rOuter), x1 = (int)MathF.Ceiling(cx + rOuter);
        int y0 = (int)MathF.Floor(cy - rOuter), y1 = (int)MathF.Ceiling(cy + rOuter);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                // dy is flipped to point up, which makes 90 degrees the top of the ring.
                float dx = x + 0.5f - cx, dy = cy - (y + 0.5f);
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d < rInner || d > rOuter)
                {
                    continue;
                }

                float a = MathF.Atan2(dy, dx) * 180f / MathF.PI;
                // Atan2 gives -180 to 180, so angles below the start are lifted one turn. For 150
                // to 210, a pixel at -170 becomes 190 and is kept. One turn is all that is added:
                // keep fromDeg within -180 to 180 and toDeg at or above it, writing 300 to 330 as
                // -60 to -30.
                if (a < fromDeg)
                {
                    a += 360f;
                }

                if (a > toDeg)
                {
                    continue;
                }

                // Shades by distance from the inner edge, not by light direction. With radii 6 and
                // 9, d = 6.5 is Dark, 7.5 Mid and 8.5 Light. The 0.01 guards against equal radii.
                float t = (d - rInner) / MathF.Max(rOuter - rInner, 0.01f);
                Set(x, y, t > 0.66f ? ramp.Light : t > 0.3f ? ramp.Mid : ramp.Dark);
            }
        }
    }

    /// <summary>Paints every see-through pixel that touches an opaque one (4-neighbours) in <paramref name="c"/>.</summary>
    public void Outline(Color32 c, int passes = 1)
    {
        for (int p = 0; p < passes; p++)
        {
            // Each pass reads a snapshot; reading Pixels directly would let fresh outline pixels
            // spread across the row within one pass. A further pass grows the line only if the
            // outline colour has alpha 128 or more.
            var src = (Color32[])Pixels.Clone();
            for (int y = 0; y < Height; y++)
            {
                for (int x = 0; x < Width; x++)
                {
                    if (src[y * Width + x].A >= 128)
                    {
                        continue;
                    }

                    if (Solid(src, x - 1, y) || Solid(src, x + 1, y) || Solid(src, x, y - 1) || Solid(src, x, y + 1))
                    {
                        Pixels[y * Width + x] = c;
                    }
                }
            }
        }
    }

    /// <summary>Paints <paramref name="c"/> only where the canvas is still see-through (drop shadows, glows behind a figure).</summary>
    public void Under(float cx, float cy, float rx, float ry, Color32 c)
    {
        int x0 = (int)MathF.Floor(cx - rx), x1 = (int)MathF.Ceiling(cx + rx);
        int y0 = (int)MathF.Floor(cy - ry), y1 = (int)MathF.Ceiling(cy + ry);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
                // Any alpha above 0 blocks painting, so where two calls overlap the first one
                // wins.
                if (dx * dx + dy * dy <= 1f && Get(x, y).A == 0)
                {
                    Set(x, y, c);
                }
            }
        }
    }

    /// <summary>A soft halo behind the figure: see-through pixels within <paramref name="radius"/> of an opaque one get a fading colour.</summary>
    public void Glow(Color32 c, int radius)
    {
        // Chessboard distance to the nearest solid pixel in two sweeps, so big bosses cost the same per pixel as a gem.
        int w = Width, h = Height, far = radius + 1;
        // Distances are capped at radius + 1, meaning out of reach. Pixels with alpha from 1 to
        // 127 neither start the halo nor receive it.
        var dist = new int[w * h];
        for (int i = 0; i < dist.Length; i++)
        {
            dist[i] = Pixels[i].A >= 128 ? 0 : far;
        }

        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int d = dist[y * w + x];
                if (d == 0)
                {
                    continue;
                }

                // This sweep carries distances right and down from neighbours already updated in
                // place, so unlike Outline it must not read a snapshot. Diagonal steps cost 1,
                // like straight ones.
                if (x > 0) d = Math.Min(d, dist[y * w + x - 1] + 1);
                if (y > 0)
                {
                    d = Math.Min(d, dist[(y - 1) * w + x] + 1);
                    if (x > 0) d = Math.Min(d, dist[(y - 1) * w + x - 1] + 1);
                    if (x + 1 < w) d = Math.Min(d, dist[(y - 1) * w + x + 1] + 1);
                }

                dist[y * w + x] = d;
            }
        }

        // The reverse sweep brings in solid pixels lying to the right or below. It has to follow
        // the first one, whose results it refines.
        for (int y = h - 1; y >= 0; y--)
        {
            for (int x = w - 1; x >= 0; x--)
            {
                int d = dist[y * w + x];
                if (d == 0)
                {
                    continue;
                }

                if (x + 1 < w) d = Math.Min(d, dist[y * w + x + 1] + 1);
                if (y + 1 < h)
                {
                    d = Math.Min(d, dist[(y + 1) * w + x] + 1);
                    if (x + 1 < w) d = Math.Min(d, dist[(y + 1) * w + x + 1] + 1);
                    if (x > 0) d = Math.Min(d, dist[(y + 1) * w + x - 1] + 1);
                }

                dist[y * w + x] = d;
            }
        }

        for (int i = 0; i < dist.Length; i++)
        {
            int best = dist[i];
            if (Pixels[i].A != 0 || best > radius || best == 0)
            {
                continue;
            }

            // Full strength next to the figure, fading outwards. With radius 4, distances 1 to 4
            // give 1, 0.75, 0.5, 0.25, which the rounding up below turns into 1, 1, 2/3, 1/3, so
            // even the outermost ring stays visible. Radius 0 never gets here, as every empty
            // pixel is then out of reach.
            float k = 1f - (best - 1f) / radius;
            // Banded rather than smooth so the halo stays pixel art.
            k = MathF.Ceiling(k * 3f) / 3f;
            Pixels[i] = c.WithAlpha((byte)(c.A * k));
        }
    }

    /// <summary>A copy scaled up by a whole factor, nearest neighbour.</summary>
    public PixelCanvas Scaled(int factor)
    {
        var r = new PixelCanvas(Width * factor, Height * factor);
        for (int y = 0; y < r.Height; y++)
        {
            for (int x = 0; x < r.Width; x++)
            {
                // Integer division sends each block of factor by factor pixels to one source
                // pixel: at factor 3, columns 0 to 2 read column 0 and 3 to 5 read column 1.
                r.Pixels[y * r.Width + x] = Pixels[(y / factor) * Width + x / factor];
            }
        }

        return r;
    }

    /// <summary>A copy turned by <paramref name="degrees"/> (counter-clockwise) about the centre, nearest neighbour.</summary>
    public PixelCanvas Rotated(float degrees)
    {
        var r = new PixelCanvas(Width, Height);
        // Works backwards, finding the source for each target pixel, so the result has no holes.
        // At 90 the source is (cx + dy, cy - dx), so what lay above the centre appears to its
        // right.
        float a = -degrees * MathF.PI / 180f, cs = MathF.Cos(a), sn = MathF.Sin(a);
        float cx = Width * 0.5f, cy = Height * 0.5f;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                int sx = (int)MathF.Floor(cx + dx * cs - dy * sn), sy = (int)MathF.Floor(cy + dx * sn + dy * cs);
                // The size stays the same, so corners turned past the edge are lost and uncovered
                // pixels become Clear. Shading turns along with the picture.
                r.Pixels[y * Width + x] = Get(sx, sy);
            }
        }

        return r;
    }

    /// <summary>Copies <paramref name="src"/> with its top-left at (dx, dy), skipping see-through pixels.</summary>
    public void Draw(PixelCanvas src, int dx, int dy)
    {
        for (int y = 0; y < src.Height; y++)
        {
            for (int x = 0; x < src.Width; x++)
            {
                // Blend mixes see-through source pixels and clips, so dx and dy may be negative.
                Blend(dx + x, dy + y, src.Pixels[y * src.Width + x]);
            }
        }
    }

    /// <summary>Multiplies the alpha of every pixel.</summary>
    public void FadeAll(float factor)
    {
        for (int i = 0; i < Pixels.Length; i++)
        {
            var p = Pixels[i];
            // Expects a factor from 0 to 1, as the byte cast does not clamp. The cast rounds down:
            // 255 * 0.5 becomes 127, which Outline and Glow no longer see as solid, so run those
            // before fading.
            Pixels[i] = p.WithAlpha((byte)(p.A * factor));
        }
    }

    /// <summary>
    /// Outside the canvas counts as not solid, so the border never grows an outline of its own.
    /// </summary>
    private bool Solid(Color32[] src, int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height && src[y * Width + x].A >= 128;

    private static bool InRounded(float px, float py, float x0, float y0, float x1, float y1, float r)
    {
        if (r <= 0)
        {
            return true;
        }

        // Nearest point of the rectangle inset by r, which should be at most half the shorter
        // side. On 0 to 10 with r = 3, centre (0.5, 0.5) maps to (3, 3), squared distance 12.5 >
        // 9, and is cut; (1.5, 0.5) gives 8.5 and stays.
        float qx = px < x0 + r ? x0 + r : px > x1 - r ? x1 - r : px;
        float qy = py < y0 + r ? y0 + r : py > y1 - r ? y1 - r : py;
        float dx = px - qx, dy = py - qy;
        return dx * dx + dy * dy <= r * r;
    }
}
