using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Diagnostics;

namespace Quillmark;

/// <summary>
/// Makes and recycles copies of templates so a run never instantiates or destroys battle objects in its busiest
/// moments. A copy is idle when its object is not active in the scene and in use when it is; a copy that
/// deactivates itself is therefore idle again. Destroyed copies are dropped when their pool is next searched.
/// The pools are rebuilt whenever a scene is loaded.
/// </summary>
public sealed class ObjectPooler : Component
{
    /// <summary>Copies made for a pool that a spawn creates on demand.</summary>
    public const int DefaultAmount = 25;

    private readonly Dictionary<int, GameObjectContainer> _map = new();
    private readonly Action<string> _onSceneLoaded;

    public ObjectPooler()
    {
        _onSceneLoaded = OnSceneLoaded;
    }

    /// <summary>The pooler, set when its object wakes.</summary>
    public static ObjectPooler? Instance { get; private set; }

    public string RootPoolName = "Pooled Objects";

    /// <summary>The pools: preset ones (filled when the pooler wakes) and those made on demand.</summary>
    public List<ObjectPool> Pools = new();

    /// <summary>Every pooled copy by its object's instance id.</summary>
    public IReadOnlyDictionary<int, GameObjectContainer> Map => _map;

    public GameObject? Spawn(Prefab template, Vector3 position) => Spawn(template, position, 0f);

    /// <summary>
    /// Takes an idle copy of the template (making its pool of <see cref="DefaultAmount"/> copies if needed), places
    /// and activates it, tells its <see cref="IPoolable"/> components, and returns it. Null when every copy is in
    /// use and the pool may not grow.
    /// </summary>
    public GameObject? Spawn(Prefab template, Vector3 position, float rotationDegrees)
    {
        if (template is null)
        {
            Log.Error("ObjectPooler Spawn: missing template");
            return null;
        }

        var pool = CreateObjectPool(template, DefaultAmount);
        if (pool is null)
        {
            return null;
        }

        var container = FindFreePoolItem(pool);
        if (container is not null)
        {
            pool.Recycles++;
        }
        else if (pool.ShouldExpand)
        {
            container = CreatePooledObject(pool);
            if (container is null)
            {
                return null;
            }

            pool.Expands++;
        }
        else
        {
            return null;
        }

        container.Spawns++;
        RecycleItem(container, position, rotationDegrees);
        return container.Object;
    }

    /// <summary>Returns a copy to its pool by deactivating it; an object no pool made is only deactivated.</summary>
    public void Despawn(GameObject? o)
    {
        if (!EngineObject.IsAlive(o))
        {
            return;
        }

        if (_map.TryGetValue(o.InstanceId, out var container))
        {
            container.Despawns++;
            var components = container.PoolingEnabledComponents;
            for (int i = 0; i < components.Count; i++)
            {
                components[i].Despawn();
            }
        }

        o.SetActive(false);
    }

    /// <summary>The pool of the template, made and filled with <paramref name="AmountToPool"/> copies if it does not exist yet.</summary>
    public ObjectPool? CreateObjectPool(Prefab template, int AmountToPool)
    {
        if (template is null)
        {
            Log.Error("ObjectPooler CreateObjectPool: missing template");
            return null;
        }

        var pool = GetPoolForPrefab(template.InstanceId);
        if (pool is not null)
        {
            return pool;
        }

        pool = new ObjectPool(template, template.Name, AmountToPool, expandable: true);
        Log.Info("Dynamically creating pool for prefab " + template.Name);
        for (int i = 0; i < AmountToPool; i++)
        {
            CreatePooledObject(pool);
        }

        Pools.Add(pool);
        return pool;
    }

    /// <summary>Destroys every copy and refills every pool with its amount; copies handed out earlier are gone.</summary>
    public void Reset()
    {
        for (int p = 0; p < Pools.Count; p++)
        {
            var pool = Pools[p];
            foreach (var container in pool.Items)
            {
                if (EngineObject.IsAlive(container.Object))
                {
                    GameObject.Destroy(container.Object);
                }

                container.Object = null;
                container.Pool = null;
                container.PoolingEnabledComponents.Clear();
                container.Node = null;
            }

            pool.Items.Clear();
            pool.ParentPoolObject = null;
        }

        _map.Clear();
        CreatePools();
    }

    /// <summary>Makes <see cref="ObjectPool.AmountToPool"/> copies for every pool.</summary>
    public void CreatePools()
    {
        for (int p = 0; p < Pools.Count; p++)
        {
            var pool = Pools[p];
            for (int i = 0; i < pool.AmountToPool; i++)
            {
                if (CreatePooledObject(pool) is null)
                {
                    break;
                }
            }
        }
    }

    /// <summary>Makes one inactive copy under the pool's holder and puts it first in the pool's rotation.</summary>
    public GameObjectContainer? CreatePooledObject(ObjectPool pool)
    {
        if (pool is null)
        {
            return null;
        }

        if (pool.ObjectToPool is null)
        {
            Log.Error("Object pool entry '" + pool.PoolName + "' needs a prefab attached");
            return null;
        }

        if (!pool.Initialized)
        {
            pool.Id = pool.ObjectToPool.InstanceId;
            pool.Initialized = true;
        }

        if (!EngineObject.IsAlive(pool.ParentPoolObject))
        {
            pool.ParentPoolObject = GetParentPoolObject(pool.PoolName);
        }

        var copy = pool.ObjectToPool.Instantiate(pool.ParentPoolObject.Transform);
        copy.SetActive(false);

        var container = new GameObjectContainer
        {
            Object = copy,
            ObjectId = copy.InstanceId,
            Pool = pool,
        };
        copy.GetComponents(container.PoolingEnabledComponents);

        _map[container.ObjectId] = container;
        container.Node = pool.Items.AddFirst(container);
        pool.Created++;
        return container;
    }

    /// <summary>
    /// The next idle copy in rotation, or null when every copy was tried. Each copy looked at moves to the back, so
    /// the next search goes on where this one stopped; destroyed copies are dropped on the way.
    /// </summary>
    public GameObjectContainer? FindFreePoolItem(ObjectPool pool)
    {
        if (pool is null)
        {
            return null;
        }

        var items = pool.Items;
        int tries = items.Count;
        for (int i = 0; i < tries; i++)
        {
            var node = items.First!;
            items.RemoveFirst();
            items.AddLast(node);
            var container = node.Value;
            if (!EngineObject.IsAlive(container.Object))
            {
                DestroyContainer(container);
                continue;
            }

            if (container.Object.ActiveInHierarchy)
            {
                container.TimesSkipped++;
                continue;
            }

            container.TimesSelected++;
            return container;
        }

        return null;
    }

    /// <summary>Places the copy (rotation, then position), activates it and tells its <see cref="IPoolable"/> components.</summary>
    public void RecycleItem(GameObjectContainer container, Vector3 position, float rotationDegrees)
    {
        var obj = container?.Object;
        if (!EngineObject.IsAlive(obj))
        {
            return;
        }

        obj.Transform.Rotation = rotationDegrees;
        obj.Transform.Position = position;
        obj.SetActive(true);
        container!.Cycles++;
        var components = container.PoolingEnabledComponents;
        for (int i = 0; i < components.Count; i++)
        {
            components[i].Spawn();
        }
    }

    /// <summary>Removes a copy from its pool and from <see cref="Map"/>; the object itself is left alone.</summary>
    public void DestroyContainer(GameObjectContainer container)
    {
        if (container is null)
        {
            return;
        }

        if (container.Node is { List: not null } node)
        {
            node.List.Remove(node);
        }

        container.Node = null;
        _map.Remove(container.ObjectId);
    }

    /// <summary>The first pool whose template has that instance id, or null.</summary>
    public ObjectPool? GetPoolForPrefab(int prefabInstanceId)
    {
        for (int i = 0; i < Pools.Count; i++)
        {
            var pool = Pools[i];
            // A preset pool that has made no copy yet has no id; its template tells.
            int id = pool.Initialized ? pool.Id : pool.ObjectToPool?.InstanceId ?? 0;
            if (id == prefabInstanceId)
            {
                return pool;
            }
        }

        return null;
    }

    public GameObjectContainer? GetContainer(int gameObjectInstanceId) => _map.GetValueOrDefault(gameObjectInstanceId);

    /// <summary>
    /// The holder object of that name (an empty name means <see cref="RootPoolName"/>), made when missing; holders
    /// other than the root are put under the root.
    /// </summary>
    public GameObject GetParentPoolObject(string objectPoolName)
    {
        string name = string.IsNullOrEmpty(objectPoolName) ? RootPoolName : objectPoolName;
        var existing = GameObject.Find(name);
        if (existing is not null)
        {
            return existing;
        }

        var holder = new GameObject(name);
        if (name != RootPoolName)
        {
            holder.Transform.SetParent(GetParentPoolObject(RootPoolName).Transform, worldPositionStays: false);
        }

        return holder;
    }

    protected override void Awake()
    {
        Instance = this;
        Scene.SceneLoaded += _onSceneLoaded;
        CreatePools();
    }

    protected override void OnDestroy()
    {
        Scene.SceneLoaded -= _onSceneLoaded;
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private void OnSceneLoaded(string sceneName)
    {
        Log.Info("Resetting Object Pools");
        Reset();
    }

    internal static void ResetStatic() => Instance = null;
}
