using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Diagnostics;

namespace Quillmark;

/// <summary>
/// Makes and recycles copies of templates so a run never instantiates or destroys battle objects in its busiest
/// moments. A copy is idle when its object is not active in the scene and in use when it is; a copy that
/// deactivates itself is therefore idle again. Taking and returning a copy cost the same whatever the pool's size:
/// idle copies wait on a stack. A pool never destroys its copies: clearing a run returns every copy in use
/// (<see cref="ReturnAll"/>). Copies destroyed from outside are dropped when the pool next comes to them; a scene
/// load, which destroys the holders, leaves the pools to make their copies again.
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

    private static ObjectPooler? _instance;

    /// <summary>The pooler, set when its object wakes.</summary>
    public static ObjectPooler? Instance => _instance;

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
    public void Despawn(GameObject? o) => Despawn(o, null);

    /// <summary>
    /// <see cref="Despawn(GameObject?)"/> for a caller that kept the copy's record (<see cref="GetContainer"/>) and
    /// returns many copies a frame: the lookup is skipped. A missing record, or one that is not the copy's, is
    /// looked up.
    /// </summary>
    public void Despawn(GameObject? o, GameObjectContainer? container)
    {
        if (!EngineObject.IsAlive(o))
        {
            return;
        }

        if (container is null || !ReferenceEquals(container.Object, o))
        {
            container = _map.GetValueOrDefault(o.InstanceId);
        }

        if (container is not null)
        {
            // A copy already back (returned, or switched off by itself) is not told twice.
            if (!container.InUse)
            {
                o.SetActive(false);
                return;
            }

            container.Despawns++;
            var components = container.PoolingEnabledComponents;
            for (int i = 0; i < components.Count; i++)
            {
                components[i].Despawn();
            }

            container.Pool?.MarkIdle(container);
        }

        o.SetActive(false);
    }

    /// <summary>
    /// Returns every copy in use to its pool, as <see cref="Despawn(GameObject?)"/> does (each copy's <see cref="IPoolable"/>
    /// parts hear Despawn once); nothing is destroyed. Copies destroyed from outside are dropped on the way.
    /// </summary>
    public void ReturnAll()
    {
        for (int p = 0; p < Pools.Count; p++)
        {
            var items = Pools[p].Items;
            // From the back: dropping a copy moves the last one into its place, which has been seen already.
            for (int i = items.Count - 1; i >= 0; i--)
            {
                if (i >= items.Count)
                {
                    continue;   // a Despawn hook returned or dropped more than one copy
                }

                var container = items[i];
                if (!EngineObject.IsAlive(container.Object))
                {
                    DestroyContainer(container);
                }
                else if (container.InUse)
                {
                    Despawn(container.Object);
                }
            }
        }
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

    /// <summary>
    /// Puts the pools back as a new run wants them: every copy in use is returned (<see cref="ReturnAll"/>), copies
    /// destroyed from outside are dropped, and a pool left with fewer than its amount of copies is filled up again.
    /// Copies handed out earlier stay alive, idle, for the next run.
    /// </summary>
    public void Reset()
    {
        ReturnAll();
        for (int p = 0; p < Pools.Count; p++)
        {
            var pool = Pools[p];
            if (!EngineObject.IsAlive(pool.ParentPoolObject))
            {
                pool.ParentPoolObject = null;
            }

            for (int i = pool.Items.Count; i < pool.AmountToPool; i++)
            {
                if (CreatePooledObject(pool) is null)
                {
                    break;
                }
            }
        }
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

    /// <summary>Makes one inactive copy under the pool's holder and puts it on top of the pool's idle stack.</summary>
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
        var container = new GameObjectContainer
        {
            Object = copy,
            ObjectId = copy.InstanceId,
            Pool = pool,
            InUse = copy.ActiveInHierarchy,
        };
        copy.GetComponents(container.PoolingEnabledComponents);
        _map[container.ObjectId] = container;
        pool.AddCopy(container);
        copy.AddComponent(new PooledCopy { Container = container });
        copy.SetActive(false);
        pool.MarkIdle(container);
        pool.Created++;
        return container;
    }

    /// <summary>
    /// The idle copy that would be taken next (the last one returned), or null when every copy is in use. It stays
    /// idle until <see cref="RecycleItem"/> takes it; destroyed copies met on the way are dropped.
    /// </summary>
    public GameObjectContainer? FindFreePoolItem(ObjectPool pool)
    {
        if (pool is null)
        {
            return null;
        }

        while (pool.PeekIdle() is { } container)
        {
            if (!EngineObject.IsAlive(container.Object))
            {
                DestroyContainer(container);
                continue;
            }

            if (container.Object.ActiveInHierarchy)
            {
                // Switched on from outside before its hooks could say so: in use.
                container.TimesSkipped++;
                pool.MarkInUse(container);
                continue;
            }

            container.TimesSelected++;
            return container;
        }

        return null;
    }

    /// <summary>
    /// Takes the copy: bumps its <see cref="GameObjectContainer.Generation"/>, places it (rotation, then position),
    /// activates it and tells its <see cref="IPoolable"/> components.
    /// </summary>
    public void RecycleItem(GameObjectContainer container, Vector3 position, float rotationDegrees)
    {
        var obj = container?.Object;
        if (!EngineObject.IsAlive(obj))
        {
            return;
        }

        container!.Generation++;
        container.Pool?.MarkInUse(container);
        obj.Transform.Rotation = rotationDegrees;
        obj.Transform.Position = position;
        obj.SetActive(true);
        container.Cycles++;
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

        container.Pool?.Forget(container);
        container.InUse = false;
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
        _instance = this;
        Scene.SceneLoaded += _onSceneLoaded;
        CreatePools();
    }

    protected override void OnDestroy()
    {
        Scene.SceneLoaded -= _onSceneLoaded;
        if (_instance == this)
        {
            _instance = null;
        }
    }

    private void OnSceneLoaded(string sceneName)
    {
        Log.Info("Resetting Object Pools");
        Reset();
    }

    internal static void ResetStatic() => _instance = null;
}
