using Vorn.Engine;

namespace Quillmark;

/// <summary>The copies of one template, kept in rotation order.</summary>
public sealed class ObjectPool
{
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

    /// <summary>Every copy of this pool; a search starts at the front and moves what it looked at to the back.</summary>
    public LinkedList<GameObjectContainer> Items { get; } = new();

    /// <summary>Spawns served by an idle copy.</summary>
    public int Recycles { get; set; }

    /// <summary>Copies made.</summary>
    public int Created { get; set; }

    /// <summary>Spawns that had to make a new copy.</summary>
    public int Expands { get; set; }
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

    /// <summary>The container's place in its pool's <see cref="ObjectPool.Items"/>, so it can leave in constant time.</summary>
    internal LinkedListNode<GameObjectContainer>? Node;
}
