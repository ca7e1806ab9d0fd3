using System.Numerics;
using Quillmark;
using Vorn.Engine;

namespace Vorn;

/// <summary>
/// The poison's emitter. Each volley draws its puddles' places from a grid of points FScale apart within
/// ±5 × FScale of the role's centre, none twice. A bullet whose index lies past the points of the current volley
/// (volleys overlapping) takes another free point of the grid instead of reading past the list.
/// </summary>
public sealed class PoisonSpawner(BulletType bulletType) : BulletSpawner(bulletType)
{
    public const string Sound = "Posion";
    public const float GridHalfSteps = 5f;

    private Vector2[] _grid = new Vector2[128];
    private int _gridCount;
    private Vector2[] _points = new Vector2[16];

    /// <summary>The points drawn for the current volley, in bullet order.</summary>
    public ReadOnlySpan<Vector2> randomPoints => _points.AsSpan(0, PointCount);

    public int PointCount { get; private set; }

    public override void StartSpawn()
    {
        base.StartSpawn();
        float s = BulletData?.FScale ?? 1f;
        BuildGrid(s);
        PointCount = 0;
        int want = GetTrackCount();
        for (int i = 0; i < want && _gridCount > 0; i++)
        {
            if (PointCount == _points.Length)
            {
                Array.Resize(ref _points, PointCount * 2);
            }

            _points[PointCount++] = TakeGridPoint();
        }
    }

    public override void OnSpawnOne(GameObject bulletGo, int spawnIndex)
    {
        if (bulletGo.TryGetComponent<PoisonTrack>(out var track))
        {
            int i = spawnIndex - 1;
            track.offset = i >= 0 && i < PointCount ? _points[i] : _gridCount > 0 ? TakeGridPoint() : Vector2.Zero;
        }

        BattleSound.Play(Sound);
    }

    private void BuildGrid(float s)
    {
        _gridCount = 0;
        if (!(s > 0f))
        {
            Add(Vector2.Zero);
            return;
        }

        float lo = -GridHalfSteps * s, hi = GridHalfSteps * s;
        // Whole steps counted from the low end, so rounding cannot add or lose a row.
        int steps = (int)MathF.Floor(((hi - lo) / s) + 1e-4f);
        for (int ix = 0; ix <= steps; ix++)
        {
            for (int iy = 0; iy <= steps; iy++)
            {
                Add(new Vector2(lo + (ix * s), lo + (iy * s)));
            }
        }
    }

    private void Add(Vector2 p)
    {
        if (_gridCount == _grid.Length)
        {
            Array.Resize(ref _grid, _gridCount * 2);
        }

        _grid[_gridCount++] = p;
    }

    private Vector2 TakeGridPoint()
    {
        int k = GameRandom.Range(0, _gridCount);
        var p = _grid[k];
        _grid[k] = _grid[--_gridCount];
        return p;
    }
}

/// <summary>A puddle at the role's centre plus its drawn offset; it never moves and hurts what walks into it.</summary>
public sealed class PoisonTrack : BulletTrack
{
    public Vector2 forward;
    public float moveSpeed;
    public Vector2 offset;

    public override void UpdateSpeed() => moveSpeed = bulletData?.FSpeed ?? 1f;

    public override void StartMove()
    {
        base.StartMove();
        forward = WeaponWorld.Forward;
        var c = WeaponWorld.RoleCenter;
        SetPosition(new Vector3(c.X + offset.X, c.Y + offset.Y, 0f));
        float s = bulletData?.FScale ?? 1f;
        Transform.LocalScale = new Vector3(s, s, 0f);
    }
}

/// <summary>The Poison kind: its emitter, track, hit circle, look and sound.</summary>
internal sealed class PoisonKind : WeaponKind<PoisonSpawner, PoisonTrack>
{
    public override BulletType Id => BulletType.Poison;

    public override BulletSpawner NewSpawner() => new PoisonSpawner(Id);

    public override float HitRadius => 0.6f;

    public override string? Sound => PoisonSpawner.Sound;

    public override void Synth(SoundArt.Buf s, ref ArtRandom rnd)
    {
        for (int i = 0; i < 5; i++)
        {
            float f = rnd.Range(160f, 320f);
            s.Tone(i * 0.06f, 0.07f, f, f * 1.8f, SoundArt.Wave.Sine, 0.7f, 0.002f);
        }

        s.LowPass(0.5f);
    }

    public override void AddClips(ClipSheet sheet)
    {
        sheet.Add("Poison/base", BulletArt.Frames(4, f => BulletArt.Puddle(f, 40, 28, Palette.Poison, false)), BulletArt.Mid, 6f);
        sheet.Add("Poison/power", BulletArt.Frames(4, f => BulletArt.Puddle(f, 48, 32, Palette.Violet, true)), BulletArt.Mid, 6f);
    }

    public override bool OnGround => true;
}
