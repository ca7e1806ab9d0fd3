using Vorn.Engine.Diagnostics;

namespace Vorn.Engine;

/// <summary>
/// The set of live objects and the per-frame passes over their components. One scene is current at a time;
/// <see cref="Load"/> replaces everything except the objects marked to survive loads.
/// </summary>
public sealed class Scene
{
    private static Scene? _current;

    // Roots in creation order with holes where roots left; compacted (order kept) when the holes are a real share
    // or when something asks for a root by its index. Each root knows its slot, so leaving costs nothing.
    private GameObject?[] _roots = new GameObject?[64];
    private int _rootCount;
    private int _rootHoles;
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

    public int RootCount => _rootCount - _rootHoles;

    public GameObject GetRoot(int index)
    {
        CompactRoots();
        if ((uint)index >= (uint)_rootCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        return _roots[index]!;
    }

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
        for (int i = 0; i < _rootCount; i++)
        {
            var root = _roots[i];
            if (root is null)
            {
                continue;
            }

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
        for (int i = 0; i < _rootCount; i++)
        {
            if (_roots[i] is { } root)
            {
                CollectTag(root, tag, results);
            }
        }
    }

    /// <summary>
    /// Destroys every root not marked to survive loads (at once, not at the end of the frame), renames the
    /// scene, runs <paramref name="build"/> to fill it and raises <see cref="SceneLoaded"/>.
    /// </summary>
    public void Load(string name, Action? build = null)
    {
        _destroyScratch.Clear();
        for (int i = 0; i < _rootCount; i++)
        {
            if (_roots[i] is { KeepAcrossSceneLoads: false } root)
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
            var roots = _current._roots.AsSpan(0, _current._rootCount).ToArray();
            foreach (var root in roots)
            {
                if (root is not null)
                {
                    _current.DestroyNow(root);
                }
            }
        }

        SceneLoaded = null;
        Current = new Scene();
        return Current;
    }

    /// <summary>Runs Update on every live component that was live when the pass began; Start first where due.</summary>
    public void RunUpdate() => RunPass(_updaters, late: false);

    /// <summary>Runs LateUpdate on live components that have started.</summary>
    public void RunLateUpdate() => RunPass(_lateUpdaters, late: true);

    // One pass over an update list: components enabled this frame wait for the next one, Start runs before the
    // first call, and a throwing component is reported without stopping the others.
    private void RunPass(List<Component?> list, bool late)
    {
        int count = list.Count;
        long frame = Time.FrameCount;
        for (int i = 0; i < count; i++)
        {
            if (i + PrefetchAhead < count)
            {
                Diagnostics.CacheHint.Head(list[i + PrefetchAhead]);
            }

            var c = list[i];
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
                if (late)
                {
                    c.LateUpdate();
                }
                else
                {
                    c.Update();
                }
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

        // Holes cost a skipped slot per pass; closing them renumbers the list, so that waits until they are a real
        // share of it and is paid once for many.
        if (WorthCompacting(_updaterHoles, _updaters.Count))
        {
            Compact(_updaters, ref _updaterHoles, late: false);
        }

        if (WorthCompacting(_lateHoles, _lateUpdaters.Count))
        {
            Compact(_lateUpdaters, ref _lateHoles, late: true);
        }

        if (WorthCompacting(_rootHoles, _rootCount))
        {
            CompactRoots();
        }
    }

    internal void AddRoot(GameObject go)
    {
        if (_rootCount == _roots.Length)
        {
            CompactRoots();
            if (_rootCount * 2 > _roots.Length)
            {
                Array.Resize(ref _roots, _roots.Length * 2);
            }
        }

        go.RootSlot = _rootCount;
        _roots[_rootCount++] = go;
    }

    internal void RemoveRoot(GameObject go)
    {
        int slot = go.RootSlot;
        if (slot < 0 || slot >= _rootCount || _roots[slot] != go)
        {
            return;
        }

        go.RootSlot = -1;
        if (slot == _rootCount - 1)
        {
            _roots[--_rootCount] = null;
            return;
        }

        _roots[slot] = null;
        _rootHoles++;
    }

    internal int RootIndexOf(GameObject go)
    {
        CompactRoots();
        int slot = go.RootSlot;
        return slot >= 0 && slot < _rootCount && _roots[slot] == go ? slot : -1;
    }

    internal void MoveRoot(GameObject go, int index)
    {
        int from = RootIndexOf(go);
        if (from < 0)
        {
            return;
        }

        int to = Math.Clamp(index, 0, _rootCount - 1);
        if (to < from)
        {
            Array.Copy(_roots, to, _roots, to + 1, from - to);
        }
        else if (to > from)
        {
            Array.Copy(_roots, from + 1, _roots, from, to - from);
        }

        _roots[to] = go;
        int lo = Math.Min(from, to), hi = Math.Max(from, to);
        for (int i = lo; i <= hi; i++)
        {
            _roots[i]!.RootSlot = i;
        }
    }

    // Components lie scattered over the heap; asking for the next ones a few entries ahead keeps loads in flight.
    private const int PrefetchAhead = 8;

    private static bool WorthCompacting(int holes, int count) => holes > 256 && holes * 8 > count;

    private void CompactRoots()
    {
        if (_rootHoles == 0)
        {
            return;
        }

        int w = 0;
        for (int r = 0; r < _rootCount; r++)
        {
            var go = _roots[r];
            if (go is null)
            {
                continue;
            }

            go.RootSlot = w;
            _roots[w++] = go;
        }

        Array.Clear(_roots, w, _rootCount - w);
        _rootCount = w;
        _rootHoles = 0;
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

            // Look-ups skip it from now on; caches of "my sibling component" must see that too.
            c.GameObject?.NoteComponentsChanged();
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
        var t = go.Transform;
        for (int i = t.ChildSlotCount - 1; i >= 0; i--)
        {
            if (t.ChildSlot(i) is { } child)
            {
                DestroyNow(child.GameObject);
            }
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
            RemoveRoot(go);
        }
        else
        {
            parent.RemoveChild(go.Transform);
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

        var kids = go.Transform;
        for (int i = 0; i < kids.ChildSlotCount; i++)
        {
            if (kids.ChildSlot(i) is not { } child)
            {
                continue;
            }

            var found = FindIn(child.GameObject, name);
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

        var kids = go.Transform;
        for (int i = 0; i < kids.ChildSlotCount; i++)
        {
            if (kids.ChildSlot(i) is not { } child)
            {
                continue;
            }

            CollectTag(child.GameObject, tag, results);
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
