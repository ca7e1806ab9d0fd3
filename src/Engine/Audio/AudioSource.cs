using Vorn.Engine.Backend;
using Vorn.Engine.Diagnostics;

namespace Vorn.Engine.Audio;

/// <summary>
/// Plays one clip at a time on the backend's audio device (<see cref="EngineHost.Current"/>'s). Nothing here
/// throws when there is no host or no device, or when the device fails: the source then simply is not playing.
/// Disabling or destroying the source stops its voice. <see cref="Volume"/>, <see cref="Mute"/> apply at once
/// to the playing voice; <see cref="Loop"/> and <see cref="Clip"/> take effect at the next <see cref="Play"/>.
/// </summary>
public sealed class AudioSource : Component
{
    private int _voice;
    private bool _paused;
    private float _volume = 1f;
    private bool _mute;

    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            PushVolume();
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            PushVolume();
        }
    }

    public bool Loop { get; set; }

    /// <summary>Plays <see cref="Clip"/> when the component first wakes.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True while the clip plays (not paused, not finished, not stopped).</summary>
    public bool IsPlaying => _voice != 0 && !_paused && Alive();

    public bool IsPaused => _voice != 0 && _paused && Alive();

    /// <summary>Length of <see cref="Clip"/> in seconds; 0 without a clip.</summary>
    public float ClipLengthSeconds => Clip?.LengthSeconds ?? 0f;

    /// <summary>Starts <see cref="Clip"/> from its beginning, stopping what this source played before.</summary>
    public void Play()
    {
        Stop();
        if (Clip is null || AudioOut.Device is not { } device)
        {
            return;
        }

        _voice = AudioOut.Safe(device, static (d, a) => d.Play(a.Clip!, a.EffectiveVolume, a.Loop), this);
        _paused = false;
    }

    public void Stop()
    {
        if (_voice != 0 && AudioOut.Device is { } device)
        {
            AudioOut.Safe(device, static (d, a) => { d.Stop(a._voice); return 0; }, this);
        }

        _voice = 0;
        _paused = false;
    }

    public void Pause()
    {
        if (IsPlaying && AudioOut.Device is { } device)
        {
            AudioOut.Safe(device, static (d, a) => { d.Pause(a._voice); return 0; }, this);
            _paused = true;
        }
    }

    public void UnPause()
    {
        if (IsPaused && AudioOut.Device is { } device)
        {
            AudioOut.Safe(device, static (d, a) => { d.Resume(a._voice); return 0; }, this);
            _paused = false;
        }
    }

    /// <summary>Plays <paramref name="clip"/> once beside whatever this source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) => AudioOut.PlayOneShot(clip, EffectiveVolume * volumeScale);

    protected internal override void Awake()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    private float EffectiveVolume => _mute ? 0f : _volume;

    private bool Alive() => AudioOut.Device is { } device && AudioOut.Safe(device, static (d, a) => d.IsAlive(a._voice) ? 1 : 0, this) == 1;

    private void PushVolume()
    {
        if (_voice != 0 && AudioOut.Device is { } device)
        {
            AudioOut.Safe(device, static (d, a) => { d.SetVolume(a._voice, a.EffectiveVolume); return 0; }, this);
        }
    }
}

/// <summary>Fire-and-forget sounds on the current host's audio device; never throws.</summary>
public static class AudioOut
{
    /// <summary>The current host's device; null without a host.</summary>
    public static IAudioDevice? Device => EngineHost.Current?.Backend.Audio;

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="volume"/> (0..1); returns the voice, 0 when nothing plays.</summary>
    public static int PlayOneShot(AudioClip? clip, float volume = 1f)
    {
        if (clip is null || Device is not { } device)
        {
            return 0;
        }

        float v = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        try
        {
            return device.Play(clip, v, false);
        }
        catch (Exception ex)
        {
            Log.Error($"audio device failed to play {clip.Name}: {ex.Message}");
            return 0;
        }
    }

    internal static int Safe(IAudioDevice device, Func<IAudioDevice, AudioSource, int> call, AudioSource source)
    {
        try
        {
            return call(device, source);
        }
        catch (Exception ex)
        {
            Log.Error($"audio device failed: {ex.Message}");
            return 0;
        }
    }
}
