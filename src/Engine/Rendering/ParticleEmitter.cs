using System.Numerics;

namespace Vorn.Engine.Rendering;

/// <summary>
/// Simple particles in the world pass, sorted with the sprites by the emitter's sorting layer, order and z (see
/// <see cref="Renderer"/>): hit sparks, pickup glitter, death puffs.
/// Particles start at the object's position (or anywhere in the box <see cref="EmitHalfExtents"/> around it), fly out in a cone around <see cref="DirectionDegrees"/>, fall by
/// <see cref="Gravity"/>, and fade and shrink from their start to their end colour and size over their life. Emits <see cref="RatePerSecond"/>
/// while <see cref="IsEmitting"/>, plus whatever <see cref="Burst"/> asks for. Every particle lives in one array
/// made when <see cref="Capacity"/> is set: a full emitter skips new particles rather than growing, so a frame
/// allocates nothing. Runs on the scaled clock unless <see cref="UseUnscaledTime"/> (pause-screen effects).
/// Disabling the emitter drops its live particles, so an object taken again from a pool starts clean.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    private Particle[] _particles = new Particle[64];
    private Random _random = new(1);
    private float _emitDebt;
    private Vector2 _min, _max; // the live particles' positions lie within

    /// <summary>Most particles alive at once; changing it drops the live ones.</summary>
    public int Capacity
    {
        get => _particles.Length;
        set
        {
            _particles = new Particle[Math.Max(1, value)];
            AliveCount = 0;
        }
    }

    public int AliveCount { get; private set; }

    /// <summary>Drawn for every particle; null draws solid squares.</summary>
    public Sprite? Sprite { get; set; }

    public bool IsEmitting { get; set; } = true;

    /// <summary>
    /// Half the size of the box particles start in, in the object's own units (turned and scaled with it): a beam's
    /// length, a puddle's spread. Zero starts every particle on the object's position.
    /// </summary>
    public Vector2 EmitHalfExtents { get; set; }

    public float RatePerSecond { get; set; } = 10f;

    public float MinLifeSeconds { get; set; } = 0.5f;

    public float MaxLifeSeconds { get; set; } = 1f;

    /// <summary>World units per second.</summary>
    public float MinSpeed { get; set; } = 1f;

    public float MaxSpeed { get; set; } = 2f;

    /// <summary>Centre of the cone, degrees counter-clockwise from +x.</summary>
    public float DirectionDegrees { get; set; } = 90f;

    /// <summary>Full width of the cone; 360 throws in every direction.</summary>
    public float SpreadDegrees { get; set; } = 360f;

    /// <summary>World units per second squared, added to the velocity (negative y falls).</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Size in world units at birth and at death.</summary>
    public float StartSize { get; set; } = 0.2f;

    public float EndSize { get; set; } = 0.05f;

    public Color32 StartColor { get; set; } = Color32.White;

    public Color32 EndColor { get; set; } = Color32.White.WithAlpha(0);

    /// <summary>Degrees per second each particle turns, chosen between minus and plus this.</summary>
    public float MaxSpinDegreesPerSecond { get; set; }

    public bool UseUnscaledTime { get; set; }

    /// <summary>Makes the random choices repeat (tests, replays).</summary>
    public void Seed(int seed) => _random = new Random(seed);

    /// <summary>Starts <paramref name="count"/> particles now (as many as fit).</summary>
    public void Burst(int count)
    {
        var toWorld = Transform.LocalToWorld;
        var box = EmitHalfExtents;
        for (int i = 0; i < count && AliveCount < _particles.Length; i++)
        {
            var local = box == Vector2.Zero
                ? Vector2.Zero
                : new Vector2((_random.NextSingle() * 2f - 1f) * box.X, (_random.NextSingle() * 2f - 1f) * box.Y);
            Spawn(Vector2.Transform(local, toWorld));
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear()
    {
        AliveCount = 0;
        _emitDebt = 0;
    }

    protected internal override void Update()
    {
        float dt = UseUnscaledTime ? Time.UnscaledDeltaSeconds : Time.ScaledDeltaSeconds;
        if (dt <= 0f)
        {
            return;
        }

        Step(dt);
        if (IsEmitting && RatePerSecond > 0f)
        {
            // Whole particles per frame, the fraction carried to the next one.
            _emitDebt += RatePerSecond * dt;
            int due = (int)_emitDebt;
            _emitDebt -= due;
            Burst(due);
        }
    }

    // Particles fly free of the emitter, so it is culled by the box around its live particles (kept by the step and
    // by every spawn), widened by the largest particle; an empty one is skipped.
    internal override bool IsVisible(Vector2 center, float halfWidth, float halfHeight)
    {
        if (AliveCount == 0)
        {
            return false;
        }

        float aspect = Sprite is { } sprite && sprite.Rect.Height > 0 ? sprite.Rect.Width / sprite.Rect.Height : 1f;
        float margin = MathF.Max(MathF.Abs(StartSize), MathF.Abs(EndSize)) * MathF.Max(aspect, 1f);
        return _max.X + margin >= center.X - halfWidth && _min.X - margin <= center.X + halfWidth
            && _max.Y + margin >= center.Y - halfHeight && _min.Y - margin <= center.Y + halfHeight;
    }

    internal override void Draw(DrawList world)
    {
        int tex = Sprite?.Texture.Id ?? Texture2D.WhitePixel.Id;
        var src = Sprite?.Rect ?? new RectF(0, 0, 1, 1);
        float aspect = Sprite is null || src.Height <= 0 ? 1f : src.Width / src.Height;
        for (int i = 0; i < AliveCount; i++)
        {
            ref var p = ref _particles[i];
            float t = p.Age / p.Life;
            float size = StartSize + (EndSize - StartSize) * t;
            var color = Color32.Lerp(StartColor, EndColor, t);
            if (size <= 0f || color.A == 0)
            {
                continue;
            }

            ref var c = ref world.Add();
            c.TextureId = tex;
            c.Source = src;
            c.Position = p.Position;
            c.Size = new Vector2(size * aspect, size);
            c.Origin = c.Size * 0.5f;
            c.RotationDegrees = p.Rotation;
            c.Color = color;
        }
    }

    protected internal override void OnDisable()
    {
        Clear();
        base.OnDisable();
    }

    private void Step(float dt)
    {
        var gravity = Gravity;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < AliveCount;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                // Order does not matter: the last one takes the dead one's place.
                _particles[i] = _particles[--AliveCount];
                continue;
            }

            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            min = Vector2.Min(min, p.Position);
            max = Vector2.Max(max, p.Position);
            i++;
        }

        _min = min;
        _max = max;
    }

    private void Spawn(Vector2 origin)
    {
        float angle = (DirectionDegrees + (_random.NextSingle() - 0.5f) * SpreadDegrees) * (MathF.PI / 180f);
        float speed = MinSpeed + (MaxSpeed - MinSpeed) * _random.NextSingle();
        var (sin, cos) = MathF.SinCos(angle);
        if (AliveCount == 0)
        {
            _min = _max = origin;
        }
        else
        {
            _min = Vector2.Min(_min, origin);
            _max = Vector2.Max(_max, origin);
        }

        _particles[AliveCount++] = new Particle
        {
            Position = origin,
            Velocity = new Vector2(cos, sin) * speed,
            Life = MathF.Max(1e-3f, MinLifeSeconds + (MaxLifeSeconds - MinLifeSeconds) * _random.NextSingle()),
            Spin = (_random.NextSingle() * 2f - 1f) * MaxSpinDegreesPerSecond,
        };
    }

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Rotation;
        public float Spin;
    }
}
