using System.Numerics;

namespace Vorn.Engine.Rendering;

/// <summary>Turns draw commands into the four corners of a quad in design units, for either pass.</summary>
public static class QuadMath
{
    /// <summary>
    /// Corners of <paramref name="c"/> in design units (y down), in the order top-left, bottom-left, bottom-right,
    /// top-right of the quad's own rectangle before rotation (for a world quad "top" is +y in the world). World
    /// quads are seen through <paramref name="camera"/>; UI quads are already in design units.
    /// </summary>
    public static void Corners(in DrawCommand c, bool world, in CameraView camera, Span<Vector2> corners)
    {
        float w = c.Size.X, h = c.Size.Y;

        // Local corners with the origin subtracted; UI y grows down the screen, world y grows up.
        float x0 = -c.Origin.X, x1 = w - c.Origin.X;
        float yTop = world ? h - c.Origin.Y : -c.Origin.Y;
        float yBottom = world ? -c.Origin.Y : h - c.Origin.Y;

        float sin = 0f, cos = 1f;
        if (c.RotationDegrees != 0f)
        {
            (sin, cos) = MathF.SinCos(c.RotationDegrees * (MathF.PI / 180f));
        }

        var at = c.Position;
        corners[0] = Place(at, x0, yTop, sin, cos);
        corners[1] = Place(at, x0, yBottom, sin, cos);
        corners[2] = Place(at, x1, yBottom, sin, cos);
        corners[3] = Place(at, x1, yTop, sin, cos);

        if (world)
        {
            var size = camera.AreaOrDesign;
            float across = camera.UnitsAcross > 0f ? camera.UnitsAcross : 12f;
            float s = size.X / across;
            float cx = size.X * 0.5f, cy = size.Y * 0.5f;
            for (int i = 0; i < 4; i++)
            {
                var p = corners[i];
                corners[i] = new Vector2((p.X - camera.Center.X) * s + cx, cy - (p.Y - camera.Center.Y) * s);
            }
        }
    }

    private static Vector2 Place(Vector2 at, float lx, float ly, float sin, float cos) =>
        new(at.X + lx * cos - ly * sin, at.Y + lx * sin + ly * cos);

    /// <summary>A world rectangle (y up) as the design rectangle (y down) it covers through <paramref name="camera"/>.</summary>
    public static RectF WorldRectToDesign(RectF world, in CameraView camera)
    {
        var size = camera.AreaOrDesign;
        float across = camera.UnitsAcross > 0f ? camera.UnitsAcross : 12f;
        float s = size.X / across;
        float x = (world.X - camera.Center.X) * s + size.X * 0.5f;
        float yTop = size.Y * 0.5f - (world.YMax - camera.Center.Y) * s;
        return new RectF(x, yTop, world.Width * s, world.Height * s);
    }
}
