using Raylib_cs;
using Vorn.Engine.Audio;
using Vorn.Engine.Backend;
using Vorn.Engine.Diagnostics;

namespace Vorn.Engine.Raylib;

/// <summary>
/// Sound through raylib. One-shot voices play from a per-clip pool of sound aliases so a clip can overlap itself;
/// looping voices stream the clip through an audio stream refilled each frame, so the loop has no gap. When no
/// device opens, <see cref="IsAvailable"/> is false and every member does nothing.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioDevice
{
    /// <summary>Most simultaneous voices of one clip; a further play takes over the oldest.</summary>
    public const int VoicesPerClip = 8;

    private const int StreamChunkFrames = 4096;

    private readonly Dictionary<AudioClip, ClipVoices> _clips = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<Voice> _live = new();
    private readonly Stack<Voice> _spare = new();
    private readonly short[] _chunk = new short[StreamChunkFrames * 2];
    private int _nextId;

    internal RaylibAudio(bool open)
    {
        if (!open)
        {
            return;
        }

        // Without a device the sound library's back ends each print their failure (dozens of lines on stderr and
        // raylib's own warning); the one line below says all of it.
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        NativeStderr.Quiet(Raylib_cs.Raylib.InitAudioDevice);
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        IsAvailable = Raylib_cs.Raylib.IsAudioDeviceReady();
        if (IsAvailable)
        {
            Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(StreamChunkFrames);
        }
        else
        {
            Log.Warning(NoDeviceLine);
        }
    }

    /// <summary>The one line the log gets when no sound device could be opened.</summary>
    public const string NoDeviceLine = "sound is off: no sound device could be opened";

    public bool IsAvailable { get; }

    private bool _suspended;

    public bool Suspended
    {
        get => _suspended;
        set
        {
            if (_suspended == value)
            {
                return;
            }

            _suspended = value;
            PushMaster();
        }
    }

    private float _master = 1f;

    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            PushMaster();
        }
    }

    // The device's master volume silences sounds and music alike without touching any voice's own state.
    private void PushMaster()
    {
        if (IsAvailable)
        {
            Raylib_cs.Raylib.SetMasterVolume(_suspended ? 0f : _master);
        }
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (!IsAvailable || clip.Samples.Length == 0)
        {
            return 0;
        }

        var v = _spare.Count > 0 ? _spare.Pop() : new Voice();
        v.Id = ++_nextId;
        v.Clip = clip;
        v.Loop = loop;
        v.Paused = false;
        v.Cursor = 0;
        if (loop)
        {
            v.Stream = Raylib_cs.Raylib.LoadAudioStream((uint)clip.SampleRate, 16, (uint)clip.Channels);
            v.HasStream = true;
            Raylib_cs.Raylib.SetAudioStreamVolume(v.Stream, volume);
            Refill(v);
            Refill(v);
            Raylib_cs.Raylib.PlayAudioStream(v.Stream);
        }
        else
        {
            var pool = GetPool(clip);
            v.Slot = pool.TakeSlot(_voices);
            v.Sound = pool.Aliases[v.Slot];
            pool.Owner[v.Slot] = v.Id;
            Raylib_cs.Raylib.SetSoundVolume(v.Sound, volume);
            Raylib_cs.Raylib.PlaySound(v.Sound);
        }

        _voices[v.Id] = v;
        _live.Add(v);
        return v.Id;
    }

    public void Stop(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            Release(v);
            _live.Remove(v);
        }
    }

    public void Pause(int voice)
    {
        if (_voices.TryGetValue(voice, out var v) && !v.Paused)
        {
            v.Paused = true;
            if (v.HasStream)
            {
                Raylib_cs.Raylib.PauseAudioStream(v.Stream);
            }
            else
            {
                Raylib_cs.Raylib.PauseSound(v.Sound);
            }
        }
    }

    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out var v) && v.Paused)
        {
            v.Paused = false;
            if (v.HasStream)
            {
                Raylib_cs.Raylib.ResumeAudioStream(v.Stream);
            }
            else
            {
                Raylib_cs.Raylib.ResumeSound(v.Sound);
            }
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v))
        {
            return;
        }

        if (v.HasStream)
        {
            Raylib_cs.Raylib.SetAudioStreamVolume(v.Stream, volume);
        }
        else
        {
            Raylib_cs.Raylib.SetSoundVolume(v.Sound, volume);
        }
    }

    public bool IsAlive(int voice) => _voices.ContainsKey(voice);

    public void Update()
    {
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var v = _live[i];
            if (v.HasStream)
            {
                while (Raylib_cs.Raylib.IsAudioStreamProcessed(v.Stream))
                {
                    Refill(v);
                }
            }
            else if (!v.Paused && !Raylib_cs.Raylib.IsSoundPlaying(v.Sound))
            {
                Release(v);
                _live[i] = _live[^1];
                _live.RemoveAt(_live.Count - 1);
            }
        }
    }

    internal void Close()
    {
        if (!IsAvailable)
        {
            return;
        }

        for (int i = _live.Count - 1; i >= 0; i--)
        {
            Release(_live[i]);
        }

        _live.Clear();
        foreach (var pool in _clips.Values)
        {
            pool.Unload();
        }

        _clips.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
    }

    private void Release(Voice v)
    {
        _voices.Remove(v.Id);
        if (v.HasStream)
        {
            Raylib_cs.Raylib.StopAudioStream(v.Stream);
            Raylib_cs.Raylib.UnloadAudioStream(v.Stream);
            v.HasStream = false;
        }
        else if (_clips.TryGetValue(v.Clip!, out var pool) && pool.Owner[v.Slot] == v.Id)
        {
            Raylib_cs.Raylib.StopSound(v.Sound);
            pool.Owner[v.Slot] = 0;
        }

        v.Clip = null;
        _spare.Push(v);
    }

    /// <summary>Writes the next chunk of the looping clip into the stream, wrapping at the clip's end.</summary>
    private void Refill(Voice v)
    {
        var clip = v.Clip!;
        var samples = clip.Samples;
        int needed = StreamChunkFrames * clip.Channels;
        for (int i = 0; i < needed; i++)
        {
            _chunk[i] = samples[v.Cursor];
            if (++v.Cursor == samples.Length)
            {
                v.Cursor = 0;
            }
        }

        fixed (short* p = _chunk)
        {
            Raylib_cs.Raylib.UpdateAudioStream(v.Stream, p, StreamChunkFrames);
        }
    }

    private ClipVoices GetPool(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var pool))
        {
            pool = new ClipVoices(clip);
            _clips[clip] = pool;
        }

        return pool;
    }

    private sealed class Voice
    {
        public int Id;
        public AudioClip? Clip;
        public bool Loop;
        public bool Paused;
        public bool HasStream;
        public AudioStream Stream;
        public Sound Sound;
        public int Slot;
        public int Cursor;
    }

    /// <summary>The clip's sound (copied to the device once) and the aliases that play it side by side.</summary>
    private sealed class ClipVoices
    {
        public readonly Sound Source;
        public readonly List<Sound> Aliases = new();
        public readonly int[] Owner = new int[VoicesPerClip];
        private int _oldest;

        public ClipVoices(AudioClip clip)
        {
            fixed (short* data = clip.Samples)
            {
                var wave = new Wave
                {
                    // Raylib-cs calls the native frame count "SampleCount": frames, not samples.
                    SampleCount = (uint)(clip.Samples.Length / clip.Channels),
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 16,
                    Channels = (uint)clip.Channels,
                    Data = data,
                };

                // The sound keeps its own copy of the samples, so the pin may end here.
                Source = Raylib_cs.Raylib.LoadSoundFromWave(wave);
            }

            Aliases.Add(Source);
        }

        /// <summary>A slot that no live voice owns, a new alias while under the cap, else the oldest one.</summary>
        public int TakeSlot(Dictionary<int, Voice> live)
        {
            for (int i = 0; i < Aliases.Count; i++)
            {
                if (Owner[i] == 0 || !live.ContainsKey(Owner[i]))
                {
                    return i;
                }
            }

            if (Aliases.Count < VoicesPerClip)
            {
                Aliases.Add(Raylib_cs.Raylib.LoadSoundAlias(Source));
                return Aliases.Count - 1;
            }

            int slot = _oldest;
            _oldest = (_oldest + 1) % VoicesPerClip;
            if (live.TryGetValue(Owner[slot], out var stolen))
            {
                live.Remove(stolen.Id);
            }

            Raylib_cs.Raylib.StopSound(Aliases[slot]);
            return slot;
        }

        public void Unload()
        {
            for (int i = 1; i < Aliases.Count; i++)
            {
                Raylib_cs.Raylib.UnloadSoundAlias(Aliases[i]);
            }

            Raylib_cs.Raylib.UnloadSound(Source);
        }
    }
}
