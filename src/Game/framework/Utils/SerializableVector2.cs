using System.Numerics;

namespace Quillmark;

/// <summary>A pair of 32-bit floats that event parameters and records can carry.</summary>
public sealed class SerializableVector2
{
    public float x;
    public float y;

    public SerializableVector2()
    {
    }

    public SerializableVector2(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public SerializableVector2(Vector2 v)
    {
        x = v.X;
        y = v.Y;
    }

    public Vector2 ToVector2() => new(x, y);

    public override string ToString() => $"({x}, {y})";
}
