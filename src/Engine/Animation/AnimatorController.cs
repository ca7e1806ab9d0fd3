using Vorn.Engine.Rendering;

namespace Vorn.Engine.Animation;

/// <summary>
/// A change of state: from the state that owns it to <see cref="To"/>, taken when the bool parameter
/// <see cref="Parameter"/> equals <see cref="When"/>, or (with a null parameter) when the state has finished.
/// </summary>
public sealed record AnimatorTransition(string To, string? Parameter, bool When);

/// <summary>One named state: a sprite clip or a property clip, played at <see cref="Speed"/>.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();

    internal AnimatorState(string name, SpriteClip? spriteClip, PropertyClip? propertyClip, float speed)
    {
        Name = name;
        SpriteClip = spriteClip;
        PropertyClip = propertyClip;
        Speed = speed;
    }

    public string Name { get; }

    public SpriteClip? SpriteClip { get; }

    public PropertyClip? PropertyClip { get; }

    /// <summary>Multiplier of this state's playback (on top of the animator's speed).</summary>
    public float Speed { get; }

    public bool Loop => SpriteClip?.Loop ?? PropertyClip?.Loop ?? false;

    /// <summary>Seconds one run of the clip takes at this state's speed and an animator speed of 1 (infinite at speed 0).</summary>
    public float LengthSeconds
    {
        get
        {
            float clip = SpriteClip?.LengthSeconds ?? PropertyClip?.LengthSeconds ?? 0f;
            return Speed == 0f ? float.PositiveInfinity : clip / Math.Abs(Speed);
        }
    }

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    internal void Add(AnimatorTransition t) => _transitions.Add(t);
}

/// <summary>
/// The definition an <see cref="Animator"/> plays: states and the transitions between them. It holds no per-object
/// state, so one controller serves any number of animators; build it fully before animators use it.
/// The first state added is the default state.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new();
    private readonly Dictionary<string, AnimatorState> _byName = new(StringComparer.Ordinal);

    public AnimatorController(string name = "Controller")
    {
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>The state an animator enters when it starts; the first added unless set.</summary>
    public string? DefaultState { get; set; }

    public AnimatorState AddState(string name, SpriteClip clip, float speed = 1f) => Add(new AnimatorState(name, clip, null, speed));

    public AnimatorState AddState(string name, PropertyClip clip, float speed = 1f) => Add(new AnimatorState(name, null, clip, speed));

    public AnimatorState? GetState(string name) => _byName.TryGetValue(name, out var s) ? s : null;

    public bool HasState(string name) => _byName.ContainsKey(name);

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> whenever the bool <paramref name="parameter"/> equals <paramref name="when"/>.</summary>
    public AnimatorController AddTransition(string from, string to, string parameter, bool when = true)
    {
        ArgumentNullException.ThrowIfNull(parameter);
        return AddTransitionCore(from, to, parameter, when);
    }

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> once <paramref name="from"/> has run its length (for non-looping states).</summary>
    public AnimatorController AddExitTransition(string from, string to) => AddTransitionCore(from, to, null, true);

    private AnimatorController AddTransitionCore(string from, string to, string? parameter, bool when)
    {
        var state = GetState(from) ?? throw new ArgumentException($"no state '{from}'", nameof(from));
        if (!HasState(to))
        {
            throw new ArgumentException($"no state '{to}'", nameof(to));
        }

        state.Add(new AnimatorTransition(to, parameter, when));
        return this;
    }

    private AnimatorState Add(AnimatorState state)
    {
        if (!_byName.TryAdd(state.Name, state))
        {
            throw new ArgumentException($"state '{state.Name}' already exists");
        }

        _states.Add(state);
        DefaultState ??= state.Name;
        return state;
    }
}
