using System.Numerics;
using Quillmark;
using Vorn.Engine;
using Vorn.Engine.Rendering;

namespace Vorn;

/// <summary>
/// The chain's emitter: one chain per volley, only when the nearest monster is within 5 × FScale of the role. The
/// chain starts at that monster and goes on through the monsters nearest it, each within 3 × FScale of the link
/// before; the first gap wider than that ends it. The track count lengthens the chain instead of adding bullets.
/// </summary>
public sealed class FlashChainSpawner(BulletType bulletType) : BulletSpawner(bulletType)
{
    public const string Sound = "FlashChain";

    public float attackRange = 5f;
    public float connectRange = 3f;

    public override int GetTrackCount() => 1;

    public override bool CheckSpawn()
    {
        var near = WeaponWorld.NearestToRole(1);
        if (near.Length == 0)
        {
            return false;
        }

        var p = near[0].Transform.Position;
        var r = WeaponWorld.RolePosition;
        return Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(r.X, r.Y)) <= attackRange * (BulletData?.FScale ?? 1f);
    }

    protected override bool CanSpawnOne(int spawnIndex) => WeaponWorld.NearestToRole(1).Length > 0;

    public override void OnSpawnOne(GameObject bulletGo, int spawnIndex)
    {
        var data = BulletData;
        if (data is null || !bulletGo.TryGetComponent<FlashChainTrack>(out var track))
        {
            return;
        }

        track.ClearTargets();
        var firstSpan = WeaponWorld.NearestToRole(1);
        if (firstSpan.Length == 0)
        {
            return;
        }

        var first = firstSpan[0];
        var firstPos = first.Transform.Position;
        var candidates = WeaponWorld.Nearest(firstPos, data.hurtCount + data.FTrackCount);
        float link = connectRange * data.FScale;
        var prev = new Vector2(firstPos.X, firstPos.Y);
        for (int i = 0; i < candidates.Length; i++)
        {
            var p = candidates[i].Transform.Position;
            var here = new Vector2(p.X, p.Y);
            if (Vector2.Distance(here, prev) > link)
            {
                break;
            }

            track.AddTarget(candidates[i].Ref);
            prev = here;
        }

        BattleSound.Play(Sound);
    }
}

/// <summary>
/// The chain: one lightning link from the role to the first monster and from each monster to the next, shown one
/// after another 0.2 s apart (battle time), each striking its monster through the common hit rule if that use of
/// the monster is still alive. The bullet ends 0.2 s after its last link; its links hide 0.2 s after that. A chain
/// without links ends at once. Link objects come from the object pool and go back with the chain, so all chains
/// share them.
/// </summary>
public sealed class FlashChainTrack : BulletTrack, Quillmark.IPoolable
{
    /// <summary>The evolved chain's strike on any monster but a boss.</summary>
    public const int PowerStrikeDamage = 10000;

    public const float LinkSeconds = 0.2f;

    public Transform? flashRoot;
    public Prefab? flashGo;
    public Prefab? flashGoPower;
    public float moveSpeed;
    public int showIndex;
    public BulletController? bulletController;
    public bool waitDestroy;

    private MonsterRef[] _targets = new MonsterRef[8];
    private int _targetCount;
    private UVFlashChain[] _links = new UVFlashChain[8];
    private int _linkCount;
    private float _timer;
    private bool _timerRunning;

    /// <summary>The chain in order, as the uses of the monsters when it was built.</summary>
    public ReadOnlySpan<MonsterRef> targetMonsters => _targets.AsSpan(0, _targetCount);

    /// <summary>Links made for this chain (shown or waiting their turn).</summary>
    public int LinkCount => _linkCount;

    public void ClearTargets()
    {
        Array.Clear(_targets, 0, _targetCount);
        _targetCount = 0;
    }

    public void AddTarget(MonsterRef target)
    {
        if (_targetCount == _targets.Length)
        {
            Array.Resize(ref _targets, _targetCount * 2);
        }

        _targets[_targetCount++] = target;
    }

    public override void UpdateSpeed() => moveSpeed = bulletData?.FSpeed ?? 1f;

    public override void StartMove()
    {
        base.StartMove();
        bulletController ??= GetComponent<BulletController>();
        waitDestroy = false;
        HideLinks();
        if (_targetCount == 0)
        {
            // Nothing to strike: the bullet ends on its next step.
            if (bulletController is not null)
            {
                bulletController.state = BulletUnitState.Disabled;
            }

            return;
        }

        var template = IsPower ? flashGoPower : flashGo;
        var role = WeaponWorld.Role;
        var from = WeaponWorld.RoleCenter;
        for (int i = 0; i < _targetCount; i++)
        {
            var link = TakeLink(template);
            if (link is null)
            {
                break;
            }

            var to = _targets[i].Monster.CenterPosition;
            var start = i == 0 ? new Vector2(from.X, from.Y) : _targets[i - 1].Monster.CenterPosition;
            link.SetEnds(i == 0 ? role?.centerTrans ?? role?.Transform : null, i == 0 ? default : _targets[i - 1], start, _targets[i], to);
            float k = MathF.Min(1f, Vector2.Distance(start, to) / 10f);
            link.displacement = Lerp(0.8f, 2f, k);
            link.detail = Lerp(1f, 0.2f, k);
            link.SetWidth(Lerp(0.5f, 1f, k));
            link.SetShown(false);
        }

        showIndex = 0;
        _timer = 0f;
        _timerRunning = true;
    }

    /// <summary>The strike clock: every 0.2 s of battle time the next link shows and strikes; after the last, the bullet ends.</summary>
    public override void Move(float dt)
    {
        if (!_timerRunning)
        {
            return;
        }

        _timer += dt;
        while (_timerRunning && _timer >= LinkSeconds)
        {
            _timer -= LinkSeconds;
            ShowFlash();
        }
    }

    public void ShowFlash()
    {
        if (showIndex < _linkCount)
        {
            var target = _targets[showIndex];
            if (target.IsAlive)
            {
                bulletController?.OnColliderSuccess(target.Monster);
            }

            _links[showIndex].SetShown(true);
            showIndex++;
        }
        else if (!waitDestroy)
        {
            if (bulletController is not null)
            {
                bulletController.state = BulletUnitState.Disabled;
            }

            waitDestroy = true;
        }
    }

    public override float StopMove()
    {
        base.StopMove();
        _timerRunning = false;
        return LinkSeconds;
    }

    public void Spawn()
    {
    }

    /// <summary>Back in the pool: the links hide, the chain and its clock are dropped.</summary>
    public void Despawn()
    {
        HideLinks();
        ClearTargets();
        _timerRunning = false;
        waitDestroy = false;
    }

    public override void BindParts()
    {
        base.BindParts();
        flashRoot ??= Transform.Find("flashRoot");
        flashGo ??= ZelResManager.Instance.LoadGameObject(ArtRegistry.ChainLinkPath);
        flashGoPower ??= ZelResManager.Instance.LoadGameObject(ArtRegistry.ChainLinkPowerPath) ?? flashGo;
    }

    /// <summary>A link from the pool, appended to this chain; null without a template or a pool.</summary>
    private UVFlashChain? TakeLink(Prefab? template)
    {
        if (template is null || ObjectPooler.Instance is not { } pooler || pooler.Spawn(template, Vector3.Zero) is not { } go)
        {
            return null;
        }

        var link = go.GetComponent<UVFlashChain>();
        if (link is null)
        {
            pooler.Despawn(go);
            return null;
        }

        if (_linkCount == _links.Length)
        {
            Array.Resize(ref _links, _linkCount * 2);
        }

        _links[_linkCount++] = link;
        return link;
    }

    private void HideLinks()
    {
        var pooler = ObjectPooler.Instance;
        for (int i = 0; i < _linkCount; i++)
        {
            if (_links[i] is { IsDestroyed: false } link)
            {
                pooler?.Despawn(link.GameObject);
            }

            _links[i] = null!;
        }

        _linkCount = 0;
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}

/// <summary>
/// One lightning link: a jittering line from its start to its end, redrawn with new randomness every frame by
/// midpoint displacement (skipped while battle time stands still). An end that is a monster follows that use of the
/// monster and stays where it last was once the monster is gone.
/// </summary>
public sealed class UVFlashChain : Component
{
    public const int MaxPoints = 256;

    public float detail = 1f;
    public float displacement = 15f;
    public float yOffset;

    private readonly Vector2[] _points = new Vector2[MaxPoints];
    private int _count;
    private LineRenderer? _band;
    private LineRenderer? _core;
    private float _bandWidth = 0.5f;
    private Transform? _startTrans;
    private MonsterRef _startMonster;
    private MonsterRef _target;
    private Vector2 _start;
    private Vector2 _end;
    private readonly System.Random _random = new(0x5eed);

    /// <summary>The points drawn last.</summary>
    public ReadOnlySpan<Vector2> Points => _points.AsSpan(0, _count);

    public void SetEnds(Transform? startTrans, MonsterRef startMonster, Vector2 start, MonsterRef target, Vector2 end)
    {
        _startTrans = startTrans;
        _startMonster = startMonster;
        _target = target;
        _start = start;
        _end = end;
        Redraw();
    }

    /// <summary>Shows or hides the link's lines; the object stays active, in use by its chain.</summary>
    public void SetShown(bool shown)
    {
        if (_band is not null)
        {
            _band.Enabled = shown;
        }

        if (_core is not null)
        {
            _core.Enabled = shown;
            if (shown)
            {
                // The white core is the bolt's flash: with reduced flash it glows at the capped strength.
                byte a = (byte)(255f * BattleDisplay.FlashAlpha(1f, BattleDisplay.ReducedFlash));
                _core.StartColor = _core.StartColor.WithAlpha(a);
                _core.EndColor = _core.EndColor.WithAlpha(a);
            }
        }
    }

    public void SetWidth(float width)
    {
        _bandWidth = width;
        if (_band is not null)
        {
            _band.WidthUnits = width;
        }

        if (_core is not null)
        {
            _core.WidthUnits = width * ArtTemplates.ChainCoreShare;
        }
    }

    /// <summary>Collects the points from <paramref name="a"/> toward <paramref name="b"/> (b itself not included).</summary>
    public void CollectLinPos(Vector2 a, Vector2 b, float d)
    {
        if (d < detail || _count >= MaxPoints - 2)
        {
            _points[_count++] = a;
            return;
        }

        var m = ((a + b) * 0.5f) + new Vector2(d * ((float)_random.NextDouble() - 0.5f), d * ((float)_random.NextDouble() - 0.5f));
        CollectLinPos(a, m, d / 2f);
        CollectLinPos(m, b, d / 2f);
    }

    protected override void Awake()
    {
        if (_band is null)
        {
            BindParts();
        }
    }

    /// <summary>Finds the link's two lines (band, then core); run when the link is built.</summary>
    public void BindParts()
    {
        var lines = new List<LineRenderer>();
        GameObject.GetComponents(lines);
        _band = lines.Count > 0 ? lines[0] : null;
        _core = lines.Count > 1 ? lines[1] : null;
        SetWidth(_bandWidth);
    }

    protected override void Update()
    {
        if (Time.TimeScale == 0f)
        {
            return;
        }

        Redraw();
    }

    private void Redraw()
    {
        if (_startTrans is not null && !_startTrans.GameObject.IsDestroyed)
        {
            _start = _startTrans.Position2D;
        }
        else if (_startMonster.IsAlive)
        {
            _start = _startMonster.Monster.CenterPosition;
        }

        if (_target.IsAlive)
        {
            _end = _target.Monster.CenterPosition;
        }

        var up = new Vector2(0f, yOffset);
        _count = 0;
        CollectLinPos(_start + up, _end + up, displacement);
        _points[_count++] = _end + up;
        var pts = _points.AsSpan(0, _count);
        _band?.SetPoints(pts);
        _core?.SetPoints(pts);
    }
}
