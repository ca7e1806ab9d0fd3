/*
 * Checks which sounds AudioMng lets start and how long their players live. The constructor
 * registers clips and gives AudioMng its two path prefixes, and the backend's Played list shows
 * what really started. Two times are at work: the repeat guard reads the trusted clock, moved here
 * through FakeDevice, while finished players are removed on game time, moved with Frames.
 */
using Vorn.Engine;
using Vorn.Engine.Audio;
using Vorn.Engine.Diagnostics;
using Vorn.Game.Tests.Framework;
using Vorn.Game.Tests.Platform.Clock;

namespace Vorn.Game.Tests.Platform.Audio;

public sealed class AudioMngTests : IDisposable
{
    private static readonly DateTime Start = new(2025, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly GameFixture _game = new();
    private readonly FakeDevice _device = new(Start, 5000);

    public AudioMngTests()
    {
        RegisterClip("Audio/Sound/GetExp", 0.5f);
        RegisterClip("Audio/Music/BGM3", 2f);
        AudioMng.Init("Audio/Music/", "Audio/Sound/");
    }

    public void Dispose() => _game.Dispose();

    private List<string> Played => _game.Backend.SilentAudio.Played;

    private static void RegisterClip(string path, float seconds)
    {
        // The clip is named after the last part of the path, so "Audio/Sound/GetExp" appears as
        // "GetExp" in Played.
        string name = path[(path.LastIndexOf('/') + 1)..];
        // The rate is 8000 samples a second, so a clip of 0.5 s gets 4000 samples.
        Resources.Register(path, new AudioClip(name, new short[(int)(seconds * 8000)], 8000));
    }

    /// <summary>
    /// Moves only the wall clock, because the fake uptime counts whole seconds and cannot show a
    /// gap of some milliseconds. Trusted time follows it as long as the offset stays the same.
    /// </summary>
    private void AdvanceClock(int milliseconds)
    {
        _device.Utc = _device.Utc.AddMilliseconds(milliseconds);
    }

    [Theory]
    [InlineData(10, 1)]  // inside the 20 ms guard: dropped, not delayed
    [InlineData(19, 1)]
    [InlineData(20, 2)]  // the guard's end is the earliest start
    [InlineData(30, 2)]
    public void A_repeat_sooner_than_the_exclusive_time_is_dropped(int gapMs, int expectedPlays)
    {
        _ = AudioMng.PlaySound("GetExp", 0.02);
        AdvanceClock(gapMs);
        _ = AudioMng.PlaySound("GetExp", 0.02);
        // A whole second of frames, so a repeat that was merely delayed would be in Played by now.
        _game.Frames(60);

        Assert.Equal(expectedPlays, Played.Count(n => n == "GetExp"));
    }

    [Fact]
    public void The_guard_is_per_name_and_reads_the_trusted_clock()
    {
        RegisterClip("Audio/Sound/GetCoin", 0.1f);
        _ = AudioMng.PlaySound("GetExp", 0.02);
        _ = AudioMng.PlaySound("GetCoin", 0.02);
        Assert.Equal(["GetExp", "GetCoin"], Played);
        // The guard holds the earliest next start in milliseconds of trusted time: 0.02 s after
        // Start is 20 ms.
        Assert.Equal(NTPLocalTime.GetTimeStamp(Start) + 20, AudioMng.Instance.soundName2NextPlayTime["GetExp"]);

        // The player sets the clock an hour ahead while the game is in the background: only 10 ms have really
        // passed, so the repeat is still dropped.
        var clock = NTPLocalTime.Instance;
        clock.OnApplicationPause(true);
        _device.SetClockBy(3600);
        AdvanceClock(10);
        // The wall clock has moved 3600.01 s and the uptime not at all, so the return sets an
        // offset of 3600 s. Trusted time is then Start plus 10 ms, still inside the 20 ms guard.
        clock.OnApplicationPause(false);
        _ = AudioMng.PlaySound("GetExp", 0.02);
        Assert.Equal(["GetExp", "GetCoin"], Played);
    }

    [Fact]
    public void Muted_sounds_neither_play_nor_touch_the_guard()
    {
        AudioMng.SetSoundMute(true);
        _ = AudioMng.PlaySound("GetExp", 0.02);
        Assert.Empty(Played);
        // An entry made while muted would make the guard drop the play below, which comes at the
        // same instant.
        Assert.False(AudioMng.Instance.soundName2NextPlayTime.ContainsKey("GetExp"));

        AudioMng.SetSoundMute(false);
        _ = AudioMng.PlaySound("GetExp", 0.02);
        Assert.Equal(["GetExp"], Played);
    }

    [Fact]
    public void Each_sound_has_its_own_player_removed_after_the_clip_length()
    {
        RegisterClip("Audio/Sound/GetCoin", 0.25f);
        var mng = AudioMng.Instance;
        _ = AudioMng.PlaySound("GetExp", 0.02);
        _ = AudioMng.PlaySound("GetCoin", 0.02);
        Assert.Equal(2, mng.SoundPlayerCount);
        // Counts the components on the object as well as the manager's own number, so a source
        // left behind would be seen.
        Assert.Equal(2, CountSources(mng));

        _game.Frames(20); // 0.33 s: the short one is done
        Assert.Equal(1, mng.SoundPlayerCount);
        // 40 frames are about 0.67 s, past the 0.5 s of GetExp.
        _game.Frames(20);
        Assert.Equal(0, mng.SoundPlayerCount);
        Assert.Equal(0, CountSources(mng));
    }

    [Fact]
    public void A_sound_started_during_a_pause_is_removed_only_after_the_resume()
    {
        var mng = AudioMng.Instance;
        Time.TimeScale = 0f;
        _ = AudioMng.PlaySound("GetExp", 0.02);
        // Two seconds of frames at time scale 0: on real time the 0.5 s player would have gone
        // long ago.
        _game.Frames(120);
        Assert.Equal(["GetExp"], Played);
        Assert.Equal(1, mng.SoundPlayerCount);

        Time.TimeScale = 1f;
        _game.Frames(40);
        Assert.Equal(0, mng.SoundPlayerCount);
    }

    [Fact]
    public void A_name_without_a_clip_plays_nothing_and_logs_no_error()
    {
        _ = AudioMng.PlaySound("NoSuchSound", 0.02);
        AudioMng.PlayMusic("NoSuchMusic");
        _game.Frames(2);

        Assert.Empty(Played);
        Assert.Equal(0, AudioMng.Instance.SoundPlayerCount);
        Assert.Equal(0, _game.LogCount("", LogType.Error));
    }

    [Fact]
    public void Music_is_not_restarted_by_the_same_name_even_after_a_pause()
    {
        AudioMng.PlayMusic("BGM3");
        var music = AudioMng.Instance.musicAudioSource!;
        Assert.True(music.IsPlaying);
        Assert.True(music.Loop);

        AudioMng.PauseMusic();
        // The same name is ignored even though the music is paused, so it takes UnPauseMusic to
        // make it sound again.
        AudioMng.PlayMusic("BGM3");
        Assert.True(music.IsPaused);
        Assert.Equal(["BGM3"], Played);

        AudioMng.UnPauseMusic();
        Assert.True(music.IsPlaying);

        AudioMng.SetMusicMute(true);
        // Muting leaves the music running; only pausing stops it.
        Assert.True(music.IsPlaying);
        Assert.True(music.Mute);
    }

    [Fact]
    public void The_player_lives_on_one_persistent_object()
    {
        var mng = AudioMng.Instance;
        Assert.Equal("AudioMng", mng.GameObject.Name);
        Assert.True(mng.GameObject.KeepAcrossSceneLoads);
        Assert.Same(mng, AudioMng.Instance);
    }

    /// <summary>
    /// Leaves out the music source, which is not a sound player, and sources that are already
    /// destroyed.
    /// </summary>
    private static int CountSources(AudioMng mng)
    {
        var sources = new List<AudioSource>();
        mng.GameObject.GetComponents(sources);
        int n = 0;
        foreach (var s in sources)
        {
            if (!s.IsDestroyed && s != mng.musicAudioSource)
            {
                n++;
            }
        }

        return n;
    }
}
