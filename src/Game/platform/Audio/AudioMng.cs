using Quillmark;
using Vorn.Engine;
using Vorn.Engine.Async;
using Vorn.Engine.Audio;

namespace Vorn;

/// <summary>
/// One looping music and fire-and-forget sounds, each named by its bare resource name. Every sound gets its own
/// player on this object, removed once the clip's length has passed in scaled time (so a player started during a
/// pause plays to its end but is removed only after the resume). A repeat of the same sound sooner than its
/// exclusive time, on the trusted clock, is dropped. A name without a clip plays nothing.
/// <para>
/// The mix is held under clipping: at most <see cref="MaxVoicesPerSound"/> voices of one sound and
/// <see cref="MaxVoices"/> in all, and the voices' summed loudness (RMS power of each clip at its volume) under
/// <see cref="MixRmsCeiling"/>. A new sound that would pass a limit first drops the quietest voice in the way, the
/// oldest of equally quiet ones (for one sound's own voices: its oldest).
/// </para>
/// </summary>
public sealed class AudioMng : Component
{
    private static AudioMng? _instance;

    /// <summary>Loaded clips by bare name, music and sounds alike; null marks a name without a resource. Never released.</summary>
    public readonly Dictionary<string, AudioClip?> audioName2Clip = new();

    /// <summary>Earliest time (ms since 1970 UTC on the trusted clock) at which each sound may start again.</summary>
    public readonly Dictionary<string, long> soundName2NextPlayTime = new();

    public AudioSource? musicAudioSource;

    public bool isMuteSound;

    public string? playingMusic;

    public string musicPath = "";

    public string soundPath = "";

    private int _soundPlayers;

    /// <summary>Most voices of one sound at once: a crowd's hits are one sound, not a wall of it.</summary>
    public const int MaxVoicesPerSound = 3;

    /// <summary>Most sound voices at once.</summary>
    public const int MaxVoices = 12;

    /// <summary>
    /// Highest summed loudness of the sounding voices, as a share of full scale RMS (−10.5 dBFS): with an effect's
    /// peaks 10 to 15 dB over its loudness, the sum of unrelated voices stays under full scale.
    /// </summary>
    public const float MixRmsCeiling = 0.3f;

    private sealed class Voice
    {
        public string Name = "";
        public AudioSource? Player;
        public float Level;
        public long Order;
        public bool Dropped;
    }

    private readonly List<Voice> _voices = new();
    private readonly Stack<Voice> _spareVoices = new();
    private readonly Dictionary<AudioClip, float> _clipRms = new();
    private long _voiceOrder;

    static AudioMng()
    {
        EngineReset.Register(() => _instance = null);
    }

    /// <summary>The player, made on first use on a scene object "AudioMng" that survives scene loads.</summary>
    public static AudioMng Instance
    {
        get
        {
            if (!IsAlive(_instance))
            {
                var go = new GameObject("AudioMng") { KeepAcrossSceneLoads = true };
                _instance = go.AddComponent<AudioMng>();
            }

            return _instance;
        }
    }

    /// <summary>Sound players alive now (each lives for its clip's length).</summary>
    public int SoundPlayerCount => _soundPlayers;

    public static void Init(string musicPath, string soundPath)
    {
        var mng = Instance;
        mng.musicPath = musicPath ?? "";
        mng.soundPath = soundPath ?? "";
    }

    /// <summary>Starts <paramref name="name"/> looping; nothing when it is the music last started (even while paused).</summary>
    public static void PlayMusic(string name)
    {
        var mng = Instance;
        if (name == mng.playingMusic)
        {
            return;
        }

        mng.playingMusic = name;
        var source = mng.MusicSource();
        source.Clip = mng.FetchAudioClip(name, mng.musicPath + name);
        source.Loop = true;
        source.Play();
    }

    public static void PauseMusic() => Instance.musicAudioSource?.Pause();

    public static void UnPauseMusic() => Instance.musicAudioSource?.UnPause();

    /// <summary>Mutes the music player; it keeps playing silently.</summary>
    public static void SetMusicMute(bool isMute) => Instance.MusicSource().Mute = isMute;

    public static void SetSoundMute(bool isMute) => Instance.isMuteSound = isMute;

    /// <summary>Volume of the music player (0–1); the device's master volume comes on top.</summary>
    public static void SetMusicVolume(float volume) => Instance.MusicSource().Volume = volume;

    /// <summary>Volume of sounds started from now on (0–1); the device's master volume comes on top.</summary>
    public static void SetSoundVolume(float volume) => Instance.soundVolume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;

    public float soundVolume = 1f;

    /// <summary>Plays a sound (not awaited by callers); every caller in the game passes 0.02 s.</summary>
    public static Task PlaySound(string name, double exclusiveTime = 0.02) => Instance.PlaySoundAsync(name, exclusiveTime);

    /// <summary>The cached clip of <paramref name="name"/>, else the clip at <paramref name="path"/>, cached under the name.</summary>
    public AudioClip? FetchAudioClip(string name, string path)
    {
        if (audioName2Clip.TryGetValue(name, out var clip))
        {
            return clip;
        }

        clip = ZelResManager.Instance.LoadAudioClip(path);
        audioName2Clip[name] = clip;
        return clip;
    }

    private async Task PlaySoundAsync(string name, double exclusiveTime)
    {
        if (isMuteSound || string.IsNullOrEmpty(name))
        {
            return;
        }

        long now = DateTimeUtil.GetCurrentMillisecondsInUTC();
        if (soundName2NextPlayTime.TryGetValue(name, out long next) && now < next)
        {
            return;
        }

        soundName2NextPlayTime[name] = now + (long)(exclusiveTime * 1000.0);
        var clip = FetchAudioClip(name, soundPath + name);
        if (clip is null)
        {
            return;
        }

        float level = RmsOf(clip) * soundVolume;
        MakeRoom(name, level);
        var player = GameObject.AddComponent<AudioSource>();
        player.Clip = clip;
        player.Volume = soundVolume;
        player.Play();
        var voice = _spareVoices.Count > 0 ? _spareVoices.Pop() : new Voice();
        voice.Name = name;
        voice.Player = player;
        voice.Level = level;
        voice.Order = ++_voiceOrder;
        voice.Dropped = false;
        _voices.Add(voice);
        _soundPlayers++;
        try
        {
            await Frame.Seconds(clip.LengthSeconds);
        }
        finally
        {
            if (!voice.Dropped)
            {
                _voices.Remove(voice);
                _soundPlayers--;
                GameObject.Destroy(player);
            }

            voice.Player = null;
            _spareVoices.Push(voice);
        }
    }

    /// <summary>Voices of <paramref name="name"/> sounding now.</summary>
    public int VoiceCount(string name)
    {
        int n = 0;
        foreach (var v in _voices)
        {
            n += v.Name == name ? 1 : 0;
        }

        return n;
    }

    /// <summary>Summed loudness of the sounding voices, a share of full scale RMS.</summary>
    public float MixRms
    {
        get
        {
            float power = 0f;
            foreach (var v in _voices)
            {
                power += v.Level * v.Level;
            }

            return MathF.Sqrt(power);
        }
    }

    // Drops voices until a new voice of name at level fits every limit: its own sound's oldest first, then the
    // quietest (the oldest of equals) of all.
    private void MakeRoom(string name, float level)
    {
        while (VoiceCount(name) >= MaxVoicesPerSound)
        {
            Drop(Pick(name));
        }

        float power = MixRms * MixRms;
        while (_voices.Count > 0 && (_voices.Count >= MaxVoices || power + (level * level) > MixRmsCeiling * MixRmsCeiling))
        {
            var v = Pick(null);
            power -= v.Level * v.Level;
            Drop(v);
        }
    }

    private Voice Pick(string? name)
    {
        Voice? best = null;
        foreach (var v in _voices)
        {
            if (name is not null && v.Name != name)
            {
                continue;
            }

            if (best is null || v.Level < best.Level - 1e-6f || (MathF.Abs(v.Level - best.Level) <= 1e-6f && v.Order < best.Order))
            {
                best = v;
            }
        }

        return best!;
    }

    private void Drop(Voice v)
    {
        v.Dropped = true;
        _voices.Remove(v);
        _soundPlayers--;
        if (v.Player is { } player)
        {
            player.Stop();
            GameObject.Destroy(player);
        }
    }

    // A clip's loudness (RMS, share of full scale), measured once.
    private float RmsOf(AudioClip clip)
    {
        if (!_clipRms.TryGetValue(clip, out float rms))
        {
            double energy = 0;
            var samples = clip.Samples;
            foreach (short s in samples)
            {
                double x = s / 32767.0;
                energy += x * x;
            }

            rms = samples.Length > 0 ? (float)Math.Sqrt(energy / samples.Length) : 0f;
            _clipRms[clip] = rms;
        }

        return rms;
    }

    private AudioSource MusicSource() => musicAudioSource ??= GameObject.AddComponent<AudioSource>();

    protected override void Awake()
    {
        if (!IsAlive(_instance))
        {
            _instance = this;
        }
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }
}
