using System.Numerics;
using System.Runtime.CompilerServices;
using Vorn.Engine;
using Vorn.Engine.Diagnostics;
using Vorn.Engine.Spatial;

namespace Vorn;

/// <summary>
/// The one owner of every monster's per-frame state. Each monster holds a record here from its waking to its
/// destruction; the records of the monsters in the run lie at the front, in the order they joined (one leaving moves
/// the last into its place), and those out of the run (in a pool, killed, never used) behind them. A
/// <see cref="MonsterBase"/> is a handle to its record: its slot, kept up by the crowd as records move, and the
/// generation of its use. Each frame the crowd steps the monsters in the run in one pass over their records (the
/// look, the effects, the walk, the kind's own step from the step table, the pull-back, the quads and the
/// nearest-monster index) and removes the ones whose fade ended after it.
/// Main thread only.
/// </summary>
internal sealed class MonsterCrowd
{
    /// <summary>How many records ahead the pass asks for the transforms it will move.</summary>
    private const int StepAhead = 8;

    private static MonsterCrowd? _instance;

    private MonsterState[] _states = new MonsterState[256];
    private MonsterBase?[] _owners = new MonsterBase?[256];
    private int _count;
    private int _live;
    private MonsterBase[] _dead = new MonsterBase[64];
    private int _deadCount;

    // The indexed monsters by their id in the index. Wrapped in a struct: an array of a class with subclasses checks
    // the type of every monster stored into it, twenty thousand times a frame.
    private Indexed[] _indexed = new Indexed[256];
    private int _indexedCount;
    private int[] _queryIds = new int[64];

    static MonsterCrowd()
    {
        EngineReset.Register(() => _instance = null);
    }

    /// <summary>The crowd, made on first use.</summary>
    public static MonsterCrowd Instance => _instance ??= new MonsterCrowd();

    /// <summary>The look's owner, with the batch that draws the monsters in the run.</summary>
    public readonly MonsterLooks Looks = new();

    /// <summary>The nearest-neighbour index of the living monsters' centres, refilled by every pass.</summary>
    public readonly NearestIndex2D Nearest = new();

    /// <summary>Monsters in the run (dying ones included).</summary>
    public int LiveCount => _live;

    /// <summary>The monsters in the run; valid until the next creation or removal.</summary>
    public ReadOnlySpan<MonsterBase> Live => _owners.AsSpan(0, _live)!;

    /// <summary>Monsters holding a record (in the run or not).</summary>
    public int Count => _count;

    /// <summary>The record at <paramref name="slot"/>.</summary>
    public ref MonsterState this[int slot]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => ref _states[slot];
    }

    public bool IsLive(int slot) => (uint)slot < (uint)_live;

    /// <summary>Gives a waking monster its record, out of the run; returns its slot.</summary>
    public int Add(MonsterBase m)
    {
        if (_count == _states.Length)
        {
            Array.Resize(ref _states, _count * 2);
            Array.Resize(ref _owners, _count * 2);
        }

        _states[_count] = MonsterState.Fresh;
        _owners[_count] = m;
        return _count++;
    }

    /// <summary>Takes a destroyed monster's record away (out of the run first); returns what it held.</summary>
    public MonsterState Remove(MonsterBase m)
    {
        int s = m.Slot;
        if (IsLive(s))
        {
            Leave(m, handBack: false);
            s = m.Slot;
        }

        var kept = _states[s];
        int last = --_count;
        if (s != last)
        {
            Move(last, s);
        }

        _states[last] = default;
        _owners[last] = null;
        return kept;
    }

    /// <summary>Brings a monster into the run: its record joins the live ones at their end and its look the batch.</summary>
    public void Join(MonsterBase m)
    {
        int s = m.Slot;
        if (IsLive(s))
        {
            return;
        }

        Swap(s, _live);
        _live++;
        Looks.Joined(m, ref _states[m.Slot]);
    }

    /// <summary>Takes a monster out of the run (the last live record moves into its place); its record stays.</summary>
    public void Leave(MonsterBase m, bool handBack)
    {
        int s = m.Slot;
        if (!IsLive(s))
        {
            return;
        }

        _live--;
        Swap(s, _live);
        Looks.Left(m, ref _states[m.Slot], s, handBack);
    }

    /// <summary>The run was cleared: nothing is live, the index and the quads are empty, deaths found are let go.</summary>
    public void Clear()
    {
        // The records themselves stay with their monsters (in their pools now).
        _live = 0;
        Looks.Clear();
        for (int i = 0; i < _deadCount; i++)
        {
            _dead[i] = null!;
        }

        _deadCount = 0;
        Array.Clear(_indexed, 0, _indexedCount);
        _indexedCount = 0;
        Nearest.Clear();
        Nearest.Build();
    }

    private void Swap(int a, int b)
    {
        if (a == b)
        {
            return;
        }

        (_states[a], _states[b]) = (_states[b], _states[a]);
        var oa = _owners[a]!;
        var ob = _owners[b]!;
        _owners[a] = ob;
        _owners[b] = oa;
        oa.Slot = b;
        ob.Slot = a;
    }

    private void Move(int from, int to)
    {
        _states[to] = _states[from];
        var o = _owners[from]!;
        _owners[to] = o;
        o.Slot = to;
    }

    /// <summary>Timestamps spent in <see cref="Step"/> since the crowd was made (its passes and removals), for the benchmarks.</summary>
    internal long StepTicks;

    /// <summary>
    /// One pass over the monsters in the run: each takes its frame (and, when <paramref name="pullBack"/>, the
    /// pull-back to <paramref name="pullDistance"/>), its quad is written and the living ones go into the
    /// nearest-monster index from where they were left, touching every record once. Removal moves the last record
    /// into the gap, so the monsters whose fade ended are removed after the pass, through <see cref="MonsterBase.Death"/>.
    /// </summary>
    public void Step(float dt, float unscaledDt, Vector2 role, bool pullBack, float pullDistance)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var tree = Nearest;
        tree.Clear();
        int n = _live;
        if (_indexed.Length < n)
        {
            Array.Resize(ref _indexed, Math.Max(n, _indexed.Length * 2));
        }

        var owners = _owners;
        var states = _states;
        var indexed = _indexed;
        var looks = Looks;
        var behaviours = MonsterBehaviours.All;
        int old = _indexedCount;
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            // The records lie one after another; the transforms they move are scattered: ask for those early.
            if (i + StepAhead < n)
            {
                CacheHint.Prefetch(states[i + StepAhead].Transform);
            }

            var m = owners[i]!;
            ref var st = ref states[i];
            if (StepOne(m, ref st, dt, unscaledDt, role, behaviours))
            {
                if (_deadCount == _dead.Length)
                {
                    Array.Resize(ref _dead, _dead.Length * 2);
                }

                _dead[_deadCount++] = m;
                continue;
            }

            var t = st.Transform;
            if (pullBack)
            {
                // The pull-back rides on the pass, which has the transform at hand; the index then holds the place
                // the monster was brought back to.
                PullIn(t, role, pullDistance);
            }

            var p = t.LocalPosition;
            MonsterLooks.Write(ref st, ref looks.QuadAt(i), p);
            if (st.Death)
            {
                continue;
            }

            // Mostly the same monster as last frame's in this place: skip the store's write barrier.
            if (!ReferenceEquals(indexed[count].Monster, m))
            {
                indexed[count].Monster = m;
            }

            // Monsters sit under holders that neither move, turn nor scale (the pools' and the world root), and the
            // root itself only moves and flips along x: the centre is the root's local place plus its flipped offset.
            tree.Add(new Vector2(p.X + (st.CenterOffset.X * st.Facing), p.Y + st.CenterOffset.Y), count);
            count++;
        }

        if (old > count)
        {
            Array.Clear(indexed, count, old - count);
        }

        _indexedCount = count;
        tree.Build();

        for (int i = 0; i < _deadCount; i++)
        {
            var m = _dead[i];
            _dead[i] = null!;
            m.Death();
        }

        _deadCount = 0;
        StepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    // One monster's frame: its walk's picture, status effects on battle time, the flash and fade on real time, then the walk and its kind's own step. True when
    // the death fade has just ended.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool StepOne(MonsterBase m, ref MonsterState st, float dt, float unscaledDt, Vector2 role, IReadOnlyList<MonsterBehaviour> behaviours)
    {
        MonsterLooks.StepWalk(m, ref st, dt);

        // The monster object itself is read only when something happens to it (an effect, the flash's end, the fade).
        if (st.Effects && dt > 0f)
        {
            m.UpdateEntity(dt);
        }

        MonsterLooks.StepFlashAndFade(m, ref st, unscaledDt);

        if (st.Death)
        {
            return st.FadeLeft <= 0f;
        }

        var t = st.Transform;
        if (!st.CanMove || dt <= 0f)
        {
            if (st.Shows)
            {
                m.PlaceEffectShows(t.LocalPosition, st.Facing);
            }

            return false;
        }

        // Pool holders and the world root neither move, turn nor scale: local places are world places.
        var local = t.LocalPosition;
        float dx = role.X - local.X, dy = role.Y - local.Y;
        float sq = (dx * dx) + (dy * dy);
        if (sq > MonsterBase.LeavePlayerDis * MonsterBase.LeavePlayerDis)
        {
            float k = st.Speed * (1f + st.SpeedRate) * dt / MathF.Sqrt(sq);
            local = new Vector3(local.X + (dx * k), local.Y + (dy * k), local.Z);
            t.LocalPosition = local;
            float facing = dx < 0f ? -1f : 1f;
            if (facing != st.Facing)
            {
                MonsterLooks.Face(ref st, t, facing);
            }

            if (st.Shows)
            {
                m.PlaceEffectShows(local, st.Facing);
            }
        }

        if (st.OwnStep)
        {
            behaviours[st.Behaviour].Step(m, ref st, dt, role);
        }

        return false;
    }

    private static void PullIn(Transform t, Vector2 role, float distance)
    {
        var d = role - t.Position2D;
        float dist = d.Length();
        if (dist >= distance)
        {
            var to = role + (d * (distance / dist));
            t.Position = new Vector3(to, 0f);
        }
    }

    /// <summary>
    /// Writes the living monsters nearest to <paramref name="at"/> into <paramref name="results"/>, nearest first, as
    /// of the last pass, and returns how many; monsters that died or left since are skipped. Allocates nothing.
    /// </summary>
    public int FindNearest(Vector2 at, Span<MonsterBase> results)
    {
        if (results.Length == 0 || !Nearest.IsBuilt)
        {
            return 0;
        }

        int k = Math.Min(results.Length, _indexedCount);
        int n = 0;
        while (k > 0)
        {
            if (_queryIds.Length < k)
            {
                _queryIds = new int[Math.Max(k, _queryIds.Length * 2)];
            }

            int got = Nearest.QueryNearest(at, k, _queryIds);
            n = 0;
            for (int i = 0; i < got && n < results.Length; i++)
            {
                var m = _indexed[_queryIds[i]].Monster;
                if (m is not null && m.IsInRun && !m.bDeath)
                {
                    results[n++] = m;
                }
            }

            // Entries that died since the pass were skipped: ask for more until the answer is full or all were seen.
            if (n == results.Length || got < k || k == _indexedCount)
            {
                break;
            }

            k = Math.Min(_indexedCount, k * 2);
        }

        return n;
    }

    private struct Indexed
    {
        public MonsterBase Monster;
    }
}
