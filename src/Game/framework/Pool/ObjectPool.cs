using Vorn.Engine;

namespace Quillmark;

/// <summary>The copies of one template: every copy it made, and a stack of the idle ones.</summary>
public sealed class ObjectPool
{
    private readonly List<GameObjectContainer> _all = new();
    private readonly List<GameObjectContainer> _idle = new();

    public Prefab? ObjectToPool;
    public string PoolName = string.Empty;
    public int AmountToPool;
    public bool ShouldExpand = true;

    public ObjectPool()
    {
    }

    public ObjectPool(Prefab? template, string name, int amount, bool expandable)
    {
        ObjectToPool = template;
        PoolName = name ?? string.Empty;
        AmountToPool = amount;
        ShouldExpand = expandable;
    }

    /// <summary>True once <see cref="Id"/> was taken from the template.</summary>
    public bool Initialized { get; set; }

    /// <summary>The template's instance id; pools are found by it.</summary>
    public int Id { get; set; }

    /// <summary>The holder object of the copies.</summary>
    public GameObject? ParentPoolObject { get; set; }

    /// <summary>Every copy of this pool, idle or in use (a copy destroyed from outside stays until the pool notices).</summary>
    public IReadOnlyList<GameObjectContainer> Items => _all;

    /// <summary>Copies waiting to be taken.</summary>
    public int IdleCount => _idle.Count;

    /// <summary>Spawns served by an idle copy.</summary>
    public int Recycles { get; set; }

    /// <summary>Copies made.</summary>
    public int Created { get; set; }

    /// <summary>Spawns that had to make a new copy.</summary>
    public int Expands { get; set; }

    internal void AddCopy(GameObjectContainer c)
    {
        c.Slot = _all.Count;
        _all.Add(c);
        // Every copy may be idle at once: the idle stack is given the room when the copy is made, so returning
        // copies never grows it in the middle of a battle.
        if (_idle.Capacity < _all.Capacity)
        {
            _idle.Capacity = _all.Capacity;
        }
    }

    /// <summary>The copy on top of the idle stack, or null; not taken off.</summary>
    internal GameObjectContainer? PeekIdle() => _idle.Count == 0 ? null : _idle[^1];

    /// <summary>Puts a copy on the idle stack (once).</summary>
    internal void MarkIdle(GameObjectContainer c)
    {
        if (c.Slot < 0)
        {
            return;   // dropped from the pool
        }

        c.InUse = false;
        if (c.IdleSlot >= 0)
        {
            return;
        }

        c.IdleSlot = _idle.Count;
        _idle.Add(c);
    }

    /// <summary>Takes a copy off the idle stack, wherever it sits; the last idle copy fills its place.</summary>
    internal void MarkInUse(GameObjectContainer c)
    {
        if (c.Slot < 0)
        {
            return;
        }

        c.InUse = true;
        TakeOut(_idle, c.IdleSlot, static (x, i) => x.IdleSlot = i);
        c.IdleSlot = -1;
    }

    internal void Forget(GameObjectContainer c)
    {
        if (c.IdleSlot >= 0)
        {
            TakeOut(_idle, c.IdleSlot, static (x, i) => x.IdleSlot = i);
            c.IdleSlot = -1;
        }

        if (c.Slot >= 0 && c.Slot < _all.Count && _all[c.Slot] == c)
        {
            TakeOut(_all, c.Slot, static (x, i) => x.Slot = i);
        }

        c.Slot = -1;
    }

    private static void TakeOut(List<GameObjectContainer> list, int slot, Action<GameObjectContainer, int> renumber)
    {
        if (slot < 0)
        {
            return;
        }

        int last = list.Count - 1;
        if (slot != last)
        {
            var moved = list[last];
            list[slot] = moved;
            renumber(moved, slot);
        }

        list.RemoveAt(last);
    }
}

/// <summary>One copy of a pool and its statistics.</summary>
public sealed class GameObjectContainer
{
    public ObjectPool? Pool;
    public GameObject? Object;
    public List<IPoolable> PoolingEnabledComponents = new();

    public int Cycles;
    public int TimesSkipped;
    public int TimesSelected;
    public int Despawns;
    public int Spawns;

    public int ObjectId;

    // Places in the pool's list of copies and in its idle stack (-1: not there).
    internal int Slot = -1;
    internal int IdleSlot = -1;

    /// <summary>Bumped each time the copy is taken; a callback that kept the number can tell a later use from its own.</summary>
    public int Generation { get; internal set; }

    /// <summary>Taken and not yet returned (or deactivated).</summary>
    public bool InUse { get; internal set; }

    /// <summary>The present use of this copy, to keep instead of the object where a callback may outlive the use.</summary>
    public PoolUse CurrentUse => new(this, Generation);
}

/// <summary>One use of a pooled copy: true only until the copy is returned, and never for a later use.</summary>
public readonly record struct PoolUse(GameObjectContainer Container, int Generation)
{
    public bool IsCurrent => Container is { InUse: true } c && c.Generation == Generation && EngineObject.IsAlive(c.Object);
}
