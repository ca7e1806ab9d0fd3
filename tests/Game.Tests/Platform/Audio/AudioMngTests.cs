/*
 * Drives AudioMng against a silent backend that records what was started and what is still
 * sounding. The constructor registers clips under the folders given to AudioMng.Init, and the
 * tests then play them by bare name. Two kinds of time matter: the fake device's clock decides
 * whether a repeat falls inside the guard, while game frames let clips run out and their players
 * be removed. A test has to move the one its rule depends on, since advancing the clock runs no
 * frames.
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
    /// <summary>
    /// Constructing it is enough to install it: its constructor points the clock and uptime
    /// overrides at its own properties, so later changes to Utc are seen at once.
    /// </summary>
    private readonly FakeDevice _device = new(Start, 5000);

    public AudioMngTests()
    {
        RegisterClip("Audio/Sound/GetExp", 0.5f);
        RegisterClip("Audio/Music/BGM3", 2f);
        AudioMng.Init("Audio/Music/", "Audio/Sound/");
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A history of starts: names stay in it after their sound has ended or been dropped.
    /// </summary>
    private List<string> Played => _game.Backend.SilentAudio.Played;

    private static void RegisterClip(string path, float seconds)
    {
        string name = path[(path.LastIndexOf('/') + 1)..];
        // The length in samples sets the duration: 0.5 s at 8000 Hz is 4000 samples. They are all
        // zero, which is enough where loudness does not matter.
        Resources.Register(path, new AudioClip(name, new short[(int)(seconds * 8000)], 8000));
    }

    private void AdvanceClock(int milliseconds)
    {
        // Moves the wall clock alone. The fake uptime counts whole seconds, so steps of a few
        // milliseconds could not show in it.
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
        // About a second of frames, so that a repeat which was merely delayed would have started
        // by now and be counted.
        _game.Frames(60);

        Assert.Equal(expectedPlays, Played.Count(n => n == "GetExp"));
    }

    [Fact]
    public void The_guard_is_per_name_and_reads_the_trusted_clock()
    {
        RegisterClip("Audio/Sound/GetCoin", 0.1f);
        _ = AudioMng.PlaySound("GetExp", 0.02);
        _ = AudioMng.PlaySound("GetCoin", 0.02);
        // GetCoin starts at the very instant GetExp's guard opens, so the guard of one name does
        // not hold back another.
        Assert.Equal(["GetExp", "GetCoin"], Played);
        // The guard is stored as the earliest next start in milliseconds: 0.02 s becomes the start
        // time plus 20.
        Assert.Equal(NTPLocalTime.GetTimeStamp(Start) + 20, AudioMng.Instance.soundName2NextPlayTime["GetExp"]);

        // The player sets the clock an hour ahead while the game is in the background: only 10 ms have really
        // passed, so the repeat is still dropped.
        var clock = NTPLocalTime.Instance;
        // The clock is changed between pause and resume, and the uptime stays at 5000 throughout.
        // The resume therefore meets an hour of wall clock with no uptime to match it.
        clock.OnApplicationPause(true);
        _device.SetClockBy(3600);
        AdvanceClock(10);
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
        Assert.False(AudioMng.Instance.soundName2NextPlayTime.ContainsKey("GetExp"));

        AudioMng.SetSoundMute(false);
        // The clock has not moved since the muted call, so a guard left behind by that call would
        // drop this one.
        _ = AudioMng.PlaySound("GetExp", 0.02);
        Assert.Equal(["GetExp"], Played);
    }

    // A second-long tone at a loudness (RMS, share of full scale).
    private static void RegisterTone(string name, float rms)
    {
        // 8000 samples at 8000 Hz make the one second that the frame counts in the voice tests
        // rely on.
        var samples = new short[8000];
        for (int i = 0; i < samples.Length; i++)
        {
            // A sine's RMS is its peak divided by √2, so the peak is scaled up by √2: 0.1 gives
            // about 4634 of 32767. The loudness must stay below about 0.707, or the peak no longer
            // fits a short.
            samples[i] = (short)(rms * MathF.Sqrt(2f) * 32767f * MathF.Sin(i * 0.3f));
        }

        Resources.Register("Audio/Sound/" + name, new AudioClip(name, samples, 8000));
    }

    /// <summary>
    /// The voices sounding now with their volumes, in contrast to the history in Played.
    /// </summary>
    private IReadOnlyList<(string Clip, float Volume)> Live => _game.Backend.SilentAudio.Live;

    [Fact]
    public void One_sound_keeps_at_most_its_cap_of_voices_the_oldest_dropped_first()
    {
        RegisterTone("Sword", 0.1f);
        for (int i = 0; i < 10; i++)
        {
            // An exclusive time of 0 leaves no guard, so all ten calls start although the clock
            // stands still.
            _ = AudioMng.PlaySound("Sword", 0);
        }

        Assert.Equal(AudioMng.MaxVoicesPerSound, AudioMng.Instance.VoiceCount("Sword"));
        Assert.Equal(AudioMng.MaxVoicesPerSound, Live.Count(v => v.Clip == "Sword"));
        Assert.Equal(AudioMng.MaxVoicesPerSound, AudioMng.Instance.SoundPlayerCount);
        Assert.Equal(10, Played.Count(n => n == "Sword"));

        // The dropped voices' players are gone; the kept ones end with their clips.
        _game.Frames(2);
        // The manager's count falls at once, but the components are counted after two frames, when
        // the dropped ones have left the object.
        var players = new List<AudioSource>();
        AudioMng.Instance.GameObject.GetComponents(players);
        Assert.Equal(AudioMng.MaxVoicesPerSound, players.Count);
        // 70 frames are about 1.17 s, longer than the one-second tones.
        _game.Frames(70);
        Assert.Equal(0, AudioMng.Instance.SoundPlayerCount);
        Assert.Empty(Live);
    }

    /// <summary>
    /// Five plays use five different sounds and stay under the limits; 20 and 200 go past them.
    /// </summary>
    public static TheoryData<int> CrowdSizes => new() { 5, 20, 200 };

    [Theory]
    [MemberData(nameof(CrowdSizes))]
    public void A_crowd_of_sounds_never_passes_the_voice_cap_or_the_mix_ceiling_and_drops_the_quietest(int plays)
    {
        // The two arrays run in parallel, from quietest to loudest.
        string[] names = ["Quiet", "Soft", "Mid", "Sword", "Loud", "Boom"];
        float[] levels = [0.02f, 0.04f, 0.06f, 0.09f, 0.11f, 0.13f];
        for (int i = 0; i < names.Length; i++)
        {
            RegisterTone(names[i], levels[i]);
        }

        for (int i = 0; i < plays; i++)
        {
            _ = AudioMng.PlaySound(names[i % names.Length], 0);
            // The limits are checked after every play, so a brief overshoot fails even if a later
            // call would bring it back down.
            Assert.True(AudioMng.Instance.SoundPlayerCount <= AudioMng.MaxVoices);
            Assert.True(AudioMng.Instance.MixRms <= AudioMng.MixRmsCeiling + 1e-4f, $"the mix reached {AudioMng.Instance.MixRms:F3} after {i + 1} sounds");
            Assert.All(names, n => Assert.True(AudioMng.Instance.VoiceCount(n) <= AudioMng.MaxVoicesPerSound));
            Assert.Equal(AudioMng.Instance.SoundPlayerCount, Live.Count);
        }

        // The last sound always plays, and once the limits bite the quietest sound made way before the loudest.
        Assert.Contains(Live, v => v.Clip == names[(plays - 1) % names.Length]);
        // With 20 plays Quiet is started four times and Boom three, with 200 it is 34 against 33.
        // Quiet can end with fewer voices just because it was dropped in favour of louder sounds.
        if (plays >= 20)
        {
            Assert.True(AudioMng.Instance.VoiceCount("Quiet") < AudioMng.Instance.VoiceCount("Boom"));
        }
        else
        {
            Assert.Equal(plays, Live.Count);
        }
    }

    [Fact]
    public void Each_sound_has_its_own_player_removed_after_the_clip_length()
    {
        RegisterClip("Audio/Sound/GetCoin", 0.25f);
        var mng = AudioMng.Instance;
        _ = AudioMng.PlaySound("GetExp", 0.02);
        _ = AudioMng.PlaySound("GetCoin", 0.02);
        Assert.Equal(2, mng.SoundPlayerCount);
        // Counts the real components as well, so a player forgotten by the manager but left on the
        // object is noticed.
        Assert.Equal(2, CountSources(mng));

        _game.Frames(20); // 0.33 s: the short one is done
        Assert.Equal(1, mng.SoundPlayerCount);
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
        // 120 frames would be about two seconds, four times the clip's length, yet at time scale 0
        // the player must remain.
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
        // Asking for the paused track again neither restarts nor resumes it; UnPauseMusic is what
        // continues it.
        AudioMng.PlayMusic("BGM3");
        Assert.True(music.IsPaused);
        Assert.Equal(["BGM3"], Played);

        AudioMng.UnPauseMusic();
        Assert.True(music.IsPlaying);

        // Muting leaves the track running and sets its Mute flag, so its position is not lost.
        AudioMng.SetMusicMute(true);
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

    private static int CountSources(AudioMng mng)
    {
        var sources = new List<AudioSource>();
        mng.GameObject.GetComponents(sources);
        int n = 0;
        foreach (var s in sources)
        {
            // Leaves out the music source and sources already marked destroyed, so the result is
            // the number of live sound players.
            if (!s.IsDestroyed && s != mng.musicAudioSource)
            {
                n++;
            }
        }

        return n;
    }
}
