using Quillmark;
using Vorn.Engine;
using Vorn.Engine.Async;
using Vorn.Engine.Audio;

namespace Vorn;

/// <summary>
/// One looping music and any number of fire-and-forget sounds, each named by its bare resource name. Every sound gets
/// its own player on this object, removed once the clip's length has passed in scaled time (so a player started
/// during a pause plays to its end but is removed only after the resume). A repeat of the same sound sooner than its
/// exclusive time, on the trusted clock, is dropped. A name without a clip plays nothing.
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

        var player = GameObject.AddComponent<AudioSource>();
        player.Clip = clip;
        player.Volume = soundVolume;
        player.Play();
        _soundPlayers++;
        try
        {
            await Frame.Seconds(clip.LengthSeconds);
        }
        finally
        {
            _soundPlayers--;
            GameObject.Destroy(player);
        }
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
