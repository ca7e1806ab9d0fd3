using Vorn.Engine.Diagnostics;
using Vorn.Engine.Rendering;

namespace Vorn.Engine.Animation;

/// <summary>
/// Plays one of several named sprite clips on the object's <see cref="SpriteRenderer"/>, without states or
/// transitions. Time advances in the scene's Update pass on scaled game time (<see cref="UnscaledTime"/> for real
/// time) times <see cref="Speed"/> times the clip's own speed. <see cref="DefaultClip"/>, when set, starts playing
/// when the component first wakes. A non-looping clip holds its last frame and stops playing at its end.
/// </summary>
public sealed class SpriteAnimation : Component
{
    private readonly Dictionary<string, (SpriteClip Clip, float Speed)> _clips = new(StringComparer.Ordinal);
    private SpriteClip? _clip;
    private float _clipSpeed = 1f;
    private float _seconds;

    // The sibling renderer, looked up again only when the object's components change.
    private SpriteRenderer? _renderer;
    private int _rendererVersion = -1;
    private GameObject? _rendererOwner;

    public float Speed { get; set; } = 1f;

    public bool UnscaledTime { get; set; }

    /// <summary>The clip name played on wake.</summary>
    public string? DefaultClip { get; set; }

    public string? CurrentClipName { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>The clip being played (or held at its end), null before the first <see cref="Play"/>.</summary>
    public SpriteClip? CurrentClip => _clip;

    /// <summary>The speed the current clip was added with (it multiplies <see cref="Speed"/>).</summary>
    public float CurrentClipSpeed => _clipSpeed;

    /// <summary>Seconds into the current clip, in clip time.</summary>
    public float CurrentSeconds => _seconds;

    /// <summary>Adds (or replaces) a clip under <paramref name="name"/>, played at <paramref name="speed"/>.</summary>
    public SpriteAnimation AddClip(string name, SpriteClip clip, float speed = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clips[name] = (clip, speed);
        return this;
    }

    public bool HasClip(string name) => _clips.ContainsKey(name);

    /// <summary>Plays the clip from its start; an unknown name logs a warning and changes nothing.</summary>
    public void Play(string name)
    {
        if (!_clips.TryGetValue(name, out var entry))
        {
            Log.Warning($"SpriteAnimation on {GameObject?.Name}: no clip '{name}'");
            return;
        }

        _clip = entry.Clip;
        _clipSpeed = entry.Speed;
        _seconds = 0f;
        CurrentClipName = name;
        IsPlaying = true;
        Show();
    }

    /// <summary>Stops advancing; the current frame stays shown.</summary>
    public void Stop() => IsPlaying = false;

    protected internal override void Awake()
    {
        if (DefaultClip is not null && CurrentClipName is null)
        {
            Play(DefaultClip);
        }
    }

    protected internal override void Update()
    {
        if (!IsPlaying || _clip is null)
        {
            return;
        }

        float dt = UnscaledTime ? Time.UnscaledDeltaSeconds : Time.ScaledDeltaSeconds;
        _seconds += dt * Speed * _clipSpeed;
        if (!_clip.Loop && _seconds >= _clip.LengthSeconds)
        {
            _seconds = _clip.LengthSeconds;
            IsPlaying = false;
        }

        Show();
    }

    private void Show()
    {
        var go = GameObject;
        if (_clip is null || go is null)
        {
            return;
        }

        if (go.ComponentsVersion != _rendererVersion || go != _rendererOwner)
        {
            _renderer = go.GetComponent<SpriteRenderer>();
            _rendererVersion = go.ComponentsVersion;
            _rendererOwner = go;
        }

        // Written only when the frame differs from what the renderer shows: most frames of a walk repeat the last.
        if (_renderer is { } renderer)
        {
            var frame = _clip.FrameAt(_seconds);
            if (renderer.Sprite != frame)
            {
                renderer.Sprite = frame;
            }
        }
    }
}
