using System.Numerics;
using Vorn.Engine.Rendering;
using Vorn.Engine.Tweens;

namespace Vorn.Engine.Animation;

/// <summary>What a property curve drives on its object.</summary>
public enum AnimatedProperty
{
    /// <summary>Transform.LocalPosition.X.</summary>
    PositionX,

    /// <summary>Transform.LocalPosition.Y.</summary>
    PositionY,

    /// <summary>Transform.LocalScale X and Y together.</summary>
    Scale,

    ScaleX,

    ScaleY,

    /// <summary>The alpha of every <see cref="IAlphaTarget"/> component on the object.</summary>
    Alpha,
}

/// <summary>A value at a time. <see cref="Ease"/> shapes the segment that arrives at this key from the previous one.</summary>
public readonly record struct Keyframe(float TimeSeconds, float Value, Ease Ease = Ease.Linear);

/// <summary>Keyframes of one property, sorted by time. Before the first key it holds the first value, after the last the last.</summary>
public sealed class PropertyCurve
{
    private readonly Keyframe[] _keys;

    public PropertyCurve(AnimatedProperty property, params Keyframe[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("a curve needs at least one key", nameof(keys));
        }

        Property = property;
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.TimeSeconds.CompareTo(b.TimeSeconds));
    }

    public AnimatedProperty Property { get; }

    public ReadOnlySpan<Keyframe> Keys => _keys;

    public float EndSeconds => _keys[^1].TimeSeconds;

    public float Evaluate(float seconds)
    {
        var keys = _keys;
        if (seconds <= keys[0].TimeSeconds)
        {
            return keys[0].Value;
        }

        for (int i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            if (seconds < b.TimeSeconds)
            {
                var a = keys[i - 1];
                float span = b.TimeSeconds - a.TimeSeconds;
                float t = span <= 0f ? 1f : (seconds - a.TimeSeconds) / span;
                return a.Value + (b.Value - a.Value) * Easing.Evaluate(b.Ease, t);
            }
        }

        return keys[^1].Value;
    }
}

/// <summary>
/// Keyframed curves over an object's local position, scale and alpha: the open and close motions of windows.
/// Shareable between objects; it holds no per-object state.
/// </summary>
public sealed class PropertyClip
{
    private readonly List<PropertyCurve> _curves = new();
    private float? _lengthSeconds;

    public PropertyClip(string name, bool loop = false, float? lengthSeconds = null)
    {
        Name = name;
        Loop = loop;
        _lengthSeconds = lengthSeconds;
    }

    public string Name { get; }

    public bool Loop { get; }

    /// <summary>The given length, or the time of the last key of any curve.</summary>
    public float LengthSeconds
    {
        get
        {
            if (_lengthSeconds is { } fixedLength)
            {
                return fixedLength;
            }

            float end = 0f;
            for (int i = 0; i < _curves.Count; i++)
            {
                end = Math.Max(end, _curves[i].EndSeconds);
            }

            return end;
        }
    }

    public IReadOnlyList<PropertyCurve> Curves => _curves;

    public PropertyClip AddCurve(AnimatedProperty property, params Keyframe[] keys)
    {
        _curves.Add(new PropertyCurve(property, keys));
        return this;
    }

    /// <summary>Sets the curves' values at <paramref name="seconds"/> (wrapped when looping) on the transform and the alpha targets.</summary>
    public void Apply(float seconds, Transform transform, List<IAlphaTarget>? alphaTargets)
    {
        float length = LengthSeconds;
        if (Loop && length > 0f)
        {
            seconds %= length;
        }

        var pos = transform.LocalPosition;
        var scale = transform.LocalScale;
        bool moved = false, scaled = false;
        for (int i = 0; i < _curves.Count; i++)
        {
            var curve = _curves[i];
            float v = curve.Evaluate(seconds);
            switch (curve.Property)
            {
                case AnimatedProperty.PositionX: pos.X = v; moved = true; break;
                case AnimatedProperty.PositionY: pos.Y = v; moved = true; break;
                case AnimatedProperty.Scale: scale = new Vector3(v, v, scale.Z); scaled = true; break;
                case AnimatedProperty.ScaleX: scale.X = v; scaled = true; break;
                case AnimatedProperty.ScaleY: scale.Y = v; scaled = true; break;
                case AnimatedProperty.Alpha:
                    if (alphaTargets is not null)
                    {
                        for (int k = 0; k < alphaTargets.Count; k++)
                        {
                            alphaTargets[k].Alpha = v;
                        }
                    }

                    break;
            }
        }

        if (moved)
        {
            transform.LocalPosition = pos;
        }

        if (scaled)
        {
            transform.LocalScale = scale;
        }
    }
}
