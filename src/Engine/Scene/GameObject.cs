using System.Numerics;

namespace Vorn.Engine;

/// <summary>
/// A node of the scene: a name, a tag, a layer, an activation flag, a transform and components.
/// A new object is placed at the root of <see cref="Scene.Current"/>, active.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    // Index among the scene's roots while this is a root; -1 otherwise.
    internal int RootSlot = -1;

    /// <summary>
    /// Told when an object's layer or list of components changes. The trigger world hooks itself in here when it is
    /// first used (its colliders' settings are read again at its next step), so the scene knows nothing of it.
    /// </summary>
    internal static Action<GameObject>? SettingsChanged;

    public GameObject(string name = "GameObject")
        : this(name, Scene.Current)
    {
    }

    public GameObject(string name, Scene scene)
    {
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
        ActiveInHierarchy = true;
        scene.AddRoot(this);
        scene.NoteCreated(this);
    }

    /// <summary>
    /// A new active object born under <paramref name="parent"/> (local placement at the origin), in the parent's
    /// scene; cheaper than making a root and moving it, since it never joins the roots.
    /// </summary>
    public GameObject(string name, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Name = name;
        Scene = parent.GameObject.Scene;
        Transform = new Transform(this);
        Transform.AttachAtBirth(parent);
        ActiveInHierarchy = parent.GameObject.ActiveInHierarchy;
        Scene.NoteCreated(this);
    }

    public string Name { get; set; }

    /// <summary>Free text compared by <see cref="CompareTag"/>; "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer number 0–31, used by the physics collision matrix and by cameras.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer != value)
            {
                _layer = value;
                SettingsChanged?.Invoke(this);
            }
        }
    }

    private int _layer;

    public Transform Transform { get; }

    public Scene Scene { get; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>When set, <see cref="Scene.Load"/> keeps the object (and its children).</summary>
    public bool KeepAcrossSceneLoads { get; set; }

    public int ComponentCount => _components.Count;

    public Component GetComponentAt(int index) => _components[index];

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>Adds a component. When the object is active it wakes and enables immediately (or at the end of the enclosing construction).</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds an already made component; it must not belong to another object.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject is not null)
        {
            throw new InvalidOperationException("component already belongs to " + component.GameObject.Name);
        }

        component.GameObject = this;
        _components.Add(component);
        ComponentsVersion++;
        SettingsChanged?.Invoke(this);
        Scene.RefreshComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.DestroyRequested)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>Appends this object's components of type T to <paramref name="results"/> (not cleared first).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.DestroyRequested)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>First T on this object or a descendant, depth first; inactive descendants only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        var kids = Transform;
        for (int i = 0; i < kids.ChildSlotCount; i++)
        {
            if (kids.ChildSlot(i) is not { } child)
            {
                continue;
            }

            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Appends every T on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        var kids = Transform;
        for (int i = 0; i < kids.ChildSlotCount; i++)
        {
            if (kids.ChildSlot(i) is not { } child)
            {
                continue;
            }

            child.GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>First T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The first active object of that name in the current scene, searching roots then depth first.</summary>
    public static GameObject? Find(string name) => Scene.Current.Find(name);

    /// <summary>Asks for destruction of the object and its children at the end of this frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (IsAlive(obj))
        {
            obj.Scene.RequestDestroy(obj);
        }
    }

    /// <summary>Asks for removal of one component at the end of this frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is not null && !component.IsDestroyed && component.GameObject is not null)
        {
            component.GameObject.Scene.RequestDestroy(component);
        }
    }

    /// <summary>Marks the object (a root) to survive <see cref="Scene.Load"/>.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => obj.KeepAcrossSceneLoads = true;

    /// <summary>Makes a new object of a template, under <paramref name="parent"/> when given.</summary>
    public static GameObject Instantiate(Prefab prefab, Transform? parent = null) => prefab.Instantiate(parent);

    public static GameObject Instantiate(Prefab prefab, Vector3 position, float rotationDegrees = 0f, Transform? parent = null)
    {
        var obj = prefab.Instantiate(parent);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotationDegrees;
        return obj;
    }

    public override string ToString() => Name;

    internal List<Component> ComponentList => _components;

    /// <summary>Bumped whenever a component is added or removed; lets per-object caches see changes cheaply.</summary>
    internal int ComponentsVersion { get; private set; }

    internal void NoteComponentsChanged() => ComponentsVersion++;

    internal void RemoveComponentInternal(Component c)
    {
        _components.Remove(c);
        ComponentsVersion++;
        SettingsChanged?.Invoke(this);
    }

    internal void OnParentChanged() => RefreshActiveInHierarchy();

    internal void MarkDestroyed() => IsDestroyed = true;

    private void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && (parent is null || parent.GameObject.ActiveInHierarchy) && !IsDestroyed;
        if (now == ActiveInHierarchy)
        {
            return;
        }

        ActiveInHierarchy = now;
        for (int i = 0; i < _components.Count; i++)
        {
            Scene.RefreshComponent(_components[i]);
        }

        var kids = Transform;
        for (int i = 0; i < kids.ChildSlotCount; i++)
        {
            if (kids.ChildSlot(i) is not { } child)
            {
                continue;
            }

            child.GameObject.RefreshActiveInHierarchy();
        }
    }
}
