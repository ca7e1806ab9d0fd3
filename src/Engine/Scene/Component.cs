namespace Vorn.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The lifecycle, in the order the hooks run:
/// <list type="bullet">
/// <item><see cref="Awake"/>: once, when the component first becomes part of an object that is active in the
/// hierarchy (at creation when the object is active, else at its first activation). Components made together
/// inside <see cref="Scene.Construct(Func{GameObject})"/> all exist before the first of them wakes.</item>
/// <item><see cref="OnEnable"/> / <see cref="OnDisable"/>: on every real change of "active in hierarchy and enabled";
/// never twice in a row.</item>
/// <item><see cref="Start"/>: once, right before the first <see cref="Update"/> (in the next frame's update pass
/// for a component that has Start but no Update or LateUpdate).</item>
/// <item><see cref="Update"/> then <see cref="LateUpdate"/>: every frame while enabled and active. A component that
/// becomes enabled during a frame first updates in the next frame. Within a pass, components run in the order
/// they were last enabled, so a run is deterministic.</item>
/// <item><see cref="OnDestroy"/>: at the end of the frame in which destruction was asked for, after
/// <see cref="OnDisable"/>; colliders report the end of their contacts from their disable.</item>
/// </list>
/// Exceptions thrown by hooks are logged and do not stop the frame.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool Live; // OnEnable has run and OnDisable has not
    internal bool DestroyRequested;
    internal int UpdateSlot = -1;
    internal int LateSlot = -1;
    internal long LiveSinceFrame = -1;

    /// <summary>The object this component belongs to; set before any hook runs.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    // A component never changes object, so its transform is read through once and kept.
    private Transform? _transform;

    public Transform Transform => _transform ??= GameObject.Transform;

    public string Name => GameObject.Name;

    /// <summary>Switches the component's hooks on and off without deactivating the object.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            GameObject?.Scene.RefreshComponent(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
        => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>
    /// True when the subclass overrides Update or LateUpdate; others never enter the update lists. A component
    /// with only Start joins the update list so its Start still runs.
    /// </summary>
    internal bool WantsUpdate => Kind.HasUpdate;

    internal bool WantsLateUpdate => Kind.HasLateUpdate;

    // Asked on every enable and disable, so each component keeps its type's answer (the shared cache takes a lock).
    private (bool HasUpdate, bool HasLateUpdate)? _kind;

    private (bool HasUpdate, bool HasLateUpdate) Kind => _kind ??= UpdateKind.Of(GetType());

    private static class UpdateKind
    {
        private static readonly Dictionary<Type, (bool HasUpdate, bool HasLateUpdate)> Cache = new();

        public static (bool HasUpdate, bool HasLateUpdate) Of(Type t)
        {
            lock (Cache)
            {
                if (!Cache.TryGetValue(t, out var kind))
                {
                    bool late = Overrides(t, nameof(LateUpdate));
                    kind = (Overrides(t, nameof(Update)) || (Overrides(t, nameof(Start)) && !late), late);
                    Cache[t] = kind;
                }

                return kind;
            }
        }

        private static bool Overrides(Type t, string name)
        {
            var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
            return m is not null && m.DeclaringType != typeof(Component);
        }
    }
}
