using Vorn.Engine.Diagnostics;
using Vorn.Engine.Rendering;

namespace Vorn.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: the current state's sprite clip drives the object's
/// <see cref="SpriteRenderer"/>, a property clip drives the transform and the <see cref="IAlphaTarget"/> components
/// (looked up when the state is entered). Time advances in the scene's Update pass on scaled game time
/// (<see cref="UnscaledTime"/> for real time) times <see cref="Speed"/> times the state's speed. After advancing,
/// the first matching transition of the current state is taken (one per frame). <see cref="Play"/> switches at
/// once and shows the first frame right away. Bool parameters belong to this animator, not to the controller.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly List<IAlphaTarget> _alphaTargets = new();
    private AnimatorController? _controller;
    private AnimatorState? _state;
    private float _stateSeconds;

    /// <summary>The definition to play. Setting it enters its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _state = null;
            if (value?.DefaultState is { } first)
            {
                Enter(value.GetState(first)!, 0f);
            }
        }
    }

    /// <summary>Multiplier of playback; 0 holds the current frame.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>When set, time advances on the unscaled clock and so runs through a pause.</summary>
    public bool UnscaledTime { get; set; }

    public AnimatorState? CurrentState => _state;

    public string? CurrentStateName => _state?.Name;

    /// <summary>The current state's length in seconds at an animator speed of 1 (see <see cref="AnimatorState.LengthSeconds"/>); 0 without a state.</summary>
    public float CurrentStateLength => _state?.LengthSeconds ?? 0f;

    /// <summary>Seconds of the current state's clip played since it was entered (clip time, before wrapping).</summary>
    public float CurrentStateSeconds => _stateSeconds;

    /// <summary>Runs of the current state played so far: 0 at its start, 1 at its end, above 1 for looping states.</summary>
    public float NormalizedTime
    {
        get
        {
            float clip = ClipLength(_state);
            return clip <= 0f ? 1f : _stateSeconds / clip;
        }
    }

    /// <summary>True once the current state has played through once (a looping state too, after its first run).</summary>
    public bool IsCurrentStateFinished => _state is not null && NormalizedTime >= 1f;

    public bool HasState(string name) => _controller?.HasState(name) ?? false;

    /// <summary>
    /// Enters <paramref name="stateName"/> at <paramref name="normalizedTime"/> (0 = its start), even when it is the
    /// current state. An unknown name logs a warning and changes nothing.
    /// </summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var state = _controller?.GetState(stateName);
        if (state is null)
        {
            Log.Warning($"Animator on {GameObject?.Name}: no state '{stateName}'");
            return;
        }

        Enter(state, ClipLength(state) * Math.Max(0f, normalizedTime));
    }

    /// <summary>Enters <paramref name="stateName"/> from its start unless it is already the current state.</summary>
    public void PlayWithoutRestart(string stateName)
    {
        if (_state?.Name != stateName)
        {
            Play(stateName);
        }
    }

    public void SetBool(string name, bool value) => _bools[name] = value;

    /// <summary>The parameter's value; false when never set.</summary>
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    protected internal override void Awake()
    {
        if (_state is not null)
        {
            Enter(_state, _stateSeconds);
        }
    }

    protected internal override void Update()
    {
        if (_state is null)
        {
            return;
        }

        float dt = UnscaledTime ? Time.UnscaledDeltaSeconds : Time.ScaledDeltaSeconds;
        _stateSeconds += dt * Speed * _state.Speed;
        if (_stateSeconds < 0f)
        {
            _stateSeconds = 0f;
        }

        var transitions = _state.Transitions;
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            bool take = t.Parameter is null ? !_state.Loop && IsCurrentStateFinished : GetBool(t.Parameter) == t.When;
            if (take)
            {
                Enter(_controller!.GetState(t.To)!, 0f);
                return;
            }
        }

        ApplyPose();
    }

    private static float ClipLength(AnimatorState? s) => s?.SpriteClip?.LengthSeconds ?? s?.PropertyClip?.LengthSeconds ?? 0f;

    private void Enter(AnimatorState state, float clipSeconds)
    {
        _state = state;
        _stateSeconds = clipSeconds;
        _alphaTargets.Clear();
        if (GameObject is null)
        {
            return;
        }

        if (state.PropertyClip is not null)
        {
            GameObject.GetComponents(_alphaTargets);
        }

        ApplyPose();
    }

    private void ApplyPose()
    {
        var state = _state!;
        if (GameObject is null)
        {
            return;
        }

        if (state.SpriteClip is { } clip)
        {
            if (GetComponent<SpriteRenderer>() is { } renderer)
            {
                renderer.Sprite = clip.FrameAt(_stateSeconds);
            }
        }
        else
        {
            state.PropertyClip?.Apply(_stateSeconds, Transform, _alphaTargets);
        }
    }
}
