using Vorn.Engine.Diagnostics;

namespace Vorn.Engine;

/// <summary>
/// The set of live objects and the per-frame passes over their components. One scene is current at a time;
/// <see cref="Load"/> replaces everything except the objects marked to survive loads.
/// </summary>
public sealed class Scene
{
    private static Scene? _current;

    private readonly List<GameObject> _roots = new();
    private readonly List<Component?> _updaters = new();
    private readonly List<Component?> _lateUpdaters = new();
    private readonly List<EngineObject> _pendingDestroy = new();
    private readonly List<Component> _deferred = new();
    private readonly List<GameObject> _destroyScratch = new();
    private int _constructDepth;
    private int _updaterHoles;
    private int _lateHoles;

    public Scene(string name = "Main")
    {
        Name = name;
    }

    public string Name { get; private set; }

    /// <summary>The scene new objects go into. Created on first use.</summary>
    public static Scene Current
    {
        get => _current ??= new Scene();
        private set => _current = value;
    }

    /// <summary>Raised after <see cref="Load"/> has replaced the scene's content: (scene name).</summary>
    public static event Action<string>? SceneLoaded;

    public int RootCount => _roots.Count;

    public GameObject GetRoot(int index) => _roots[index];

    /// <summary>Number of components that receive Update; for statistics and tests.</summary>
    public int UpdaterCount => _updaters.Count - _updaterHoles;

    /// <summary>
    /// Builds objects as one batch: components added inside <paramref name="build"/> wake and enable only
    /// after it returns, in the order they were added, so they can find each other in Awake.
    /// </summary>
    public GameObject Construct(Func<GameObject> build)
    {
        _constructDepth++;
        GameObject result;
        try
        {
            result = build();
        }
        finally
        {
            _constructDepth--;
        }

        if (_constructDepth == 0)
        {
            FlushDeferred();
        }

        return result;
    }

    /// <summary>The first active object of that name, roots first, then depth first.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            var found = FindIn(root, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Appends every active object with that tag.</summary>
    public void FindWithTag(string tag, List<GameObject> results)
    {
        foreach (var root in _roots)
        {
            CollectTag(root, tag, results);
        }
    }

    /// <summary>
    /// Destroys every root not marked to survive loads (at once, not at the end of the frame), renames the
    /// scene, runs <paramref name="build"/> to fill it and raises <see cref="SceneLoaded"/>.
    /// </summary>
    public void Load(string name, Action? build = null)
    {
        _destroyScratch.Clear();
        foreach (var root in _roots)
        {
            if (!root.KeepAcrossSceneLoads)
            {
                _destroyScratch.Add(root);
            }
        }

        foreach (var root in _destroyScratch)
        {
            DestroyNow(root);
        }

        _destroyScratch.Clear();
        Name = name;
        build?.Invoke();
        SceneLoaded?.Invoke(name);
    }

    /// <summary>Replaces the current scene by an empty one; for tests and process resets.</summary>
    public static Scene ResetCurrent()
    {
        if (_current is not null)
        {
            foreach (var root in _current._roots.ToArray())
            {
                _current.DestroyNow(root);
            }
        }

        SceneLoaded = null;
        Current = new Scene();
        return Current;
    }

    /// <summary>Runs Update on every live component that was live when the pass began; Start first where due.</summary>
    public void RunUpdate()
    {
        int count = _updaters.Count;
        long frame = Time.FrameCount;
        for (int i = 0; i < count; i++)
        {
            var c = _updaters[i];
            if (c is null || !c.Live || c.LiveSinceFrame == frame)
            {
                continue;
            }

            if (!c.Started)
            {
                c.Started = true;
                Invoke(c, static x => x.Start());
                if (!c.Live)
                {
                    continue;
                }
            }

            try
            {
                c.Update();
            }
            catch (Exception ex)
            {
                Report(c, ex);
            }
        }
    }

    /// <summary>Runs LateUpdate on live components that have started.</summary>
    public void RunLateUpdate()
    {
        int count = _lateUpdaters.Count;
        long frame = Time.FrameCount;
        for (int i = 0; i < count; i++)
        {
            var c = _lateUpdaters[i];
            if (c is null || !c.Live || c.LiveSinceFrame == frame)
            {
                continue;
            }

            if (!c.Started)
            {
                c.Started = true;
                Invoke(c, static x => x.Start());
                if (!c.Live)
                {
                    continue;
                }
            }

            try
            {
                c.LateUpdate();
            }
            catch (Exception ex)
            {
                Report(c, ex);
            }
        }
    }

    /// <summary>Carries out the destruction asked for during the frame and compacts the update lists.</summary>
    public void RunEndOfFrame()
    {
        // Destroying can ask for more destruction (OnDestroy hooks); keep going until the list stays empty.
        for (int i = 0; i < _pendingDestroy.Count; i++)
        {
            switch (_pendingDestroy[i])
            {
                case GameObject go:
                    DestroyNow(go);
                    break;
                case Component c:
                    DestroyComponentNow(c);
                    break;
            }
        }

        _pendingDestroy.Clear();
        Compact(_updaters, ref _updaterHoles, late: false);
        Compact(_lateUpdaters, ref _lateHoles, late: true);
    }

    internal void AddRoot(GameObject go) => _roots.Add(go);

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    internal void NoteCreated(GameObject go)
    {
    }

    internal void RequestDestroy(EngineObject obj)
    {
        if (obj is Component c)
        {
            if (c.DestroyRequested)
            {
                return;
            }

            c.DestroyRequested = true;
        }

        _pendingDestroy.Add(obj);
    }

    /// <summary>Brings a component's lifecycle in line with its object's activation and its enabled flag.</summary>
    internal void RefreshComponent(Component c)
    {
        if (_constructDepth > 0)
        {
            _deferred.Add(c);
            return;
        }

        bool shouldLive = c.GameObject.ActiveInHierarchy && !c.IsDestroyed;
        if (shouldLive && !c.Awoken)
        {
            c.Awoken = true;
            Invoke(c, static x => x.Awake());
            shouldLive = c.GameObject.ActiveInHierarchy && !c.IsDestroyed;
        }

        shouldLive &= c.Enabled;
        if (shouldLive == c.Live)
        {
            return;
        }

        c.Live = shouldLive;
        if (shouldLive)
        {
            c.LiveSinceFrame = Time.FrameCount;
            if (c.WantsUpdate)
            {
                c.UpdateSlot = _updaters.Count;
                _updaters.Add(c);
            }

            if (c.WantsLateUpdate)
            {
                c.LateSlot = _lateUpdaters.Count;
                _lateUpdaters.Add(c);
            }

            Invoke(c, static x => x.OnEnable());
        }
        else
        {
            if (c.UpdateSlot >= 0)
            {
                _updaters[c.UpdateSlot] = null;
                c.UpdateSlot = -1;
                _updaterHoles++;
            }

            if (c.LateSlot >= 0)
            {
                _lateUpdaters[c.LateSlot] = null;
                c.LateSlot = -1;
                _lateHoles++;
            }

            Invoke(c, static x => x.OnDisable());
        }
    }

    private void FlushDeferred()
    {
        // Index loop: hooks may add components, which append to the list and are handled in turn.
        for (int i = 0; i < _deferred.Count; i++)
        {
            RefreshComponent(_deferred[i]);
        }

        _deferred.Clear();
    }

    private void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }

        // Disable first (so contacts end and OnDisable runs while the object is still whole), then destroy children.
        go.SetActive(false);
        var children = go.Transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            DestroyNow(children[i].GameObject);
        }

        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsDestroyed)
            {
                c.IsDestroyed = true;
                if (c.Awoken)
                {
                    Invoke(c, static x => x.OnDestroy());
                }
            }
        }

        go.MarkDestroyed();
        var parent = go.Transform.Parent;
        if (parent is null)
        {
            _roots.Remove(go);
        }
        else
        {
            parent.ChildList.Remove(go.Transform);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        c.IsDestroyed = true;
        RefreshComponent(c);
        if (c.Awoken)
        {
            Invoke(c, static x => x.OnDestroy());
        }

        c.GameObject.RemoveComponentInternal(c);
    }

    private static void Compact(List<Component?> list, ref int holes, bool late)
    {
        if (holes == 0)
        {
            return;
        }

        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c is null)
            {
                continue;
            }

            if (late)
            {
                c.LateSlot = w;
            }
            else
            {
                c.UpdateSlot = w;
            }

            list[w++] = c;
        }

        list.RemoveRange(w, list.Count - w);
        holes = 0;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy)
        {
            return null;
        }

        if (go.Name == name)
        {
            return go;
        }

        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindIn(children[i].GameObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectTag(GameObject go, string tag, List<GameObject> results)
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        if (go.CompareTag(tag))
        {
            results.Add(go);
        }

        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            CollectTag(children[i].GameObject, tag, results);
        }
    }

    private static void Invoke(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception ex)
        {
            Report(c, ex);
        }
    }

    private static void Report(Component c, Exception ex)
        => Log.Error($"{c.GetType().Name} on '{c.GameObject?.Name}' threw: {ex}");
}
