/*
 * Drives AudioSource and the silent audio backend through a headless engine, where sound advances
 * only as frames are run with a chosen step. Tests start a sound, step the frames past or short of
 * the clip's length, and read the source's state or the backend's record of played names.
 */
using Vorn.Engine.Audio;

namespace Vorn.Engine.Tests.Runtime;

[Collection("engine")]
public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Half a second makes 22050 samples, which the clip reports back as 0.5 s.
    /// </summary>
    private static AudioClip Tone(float seconds) => new("tone", new short[(int)(44100 * seconds)]);

    [Fact]
    public void Plays_for_the_clip_length_pauses_and_stops()
    {
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = Tone(0.5f);
        Assert.Equal(0.5f, source.ClipLengthSeconds, 4);
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(["tone"], _engine.Backend.SilentAudio.Played);

        // Two steps of 0.1 s leave the 0.5 s clip unfinished, so Pause acts on a sound still
        // playing.
        _engine.Frames(2, 0.1f);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        source.UnPause();
        Assert.True(source.IsPlaying);

        // Brings the stepped time to 0.8 s, beyond the clip's end even if the pause had cost a
        // frame.
        _engine.Frames(6, 0.1f);
        Assert.False(source.IsPlaying);

        source.Play();
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_headless_record_of_sounds_keeps_the_newest_without_growing()
    {
        var audio = _engine.Backend.SilentAudio;
        var clips = new[] { new AudioClip("a", new short[4]), new AudioClip("b", new short[4]) };
        // Three times the capacity forces the record to drop old entries repeatedly; the extra 5
        // end the run off a multiple of the capacity.
        int total = (Backend.Headless.SilentAudio.PlayedCapacity * 3) + 5;
        for (int i = 0; i < total; i++)
        {
            audio.Play(clips[i % 2], 1f, false);
        }

        int capacity = audio.Played.Capacity;
        Assert.Equal(Backend.Headless.SilentAudio.PlayedCapacity, capacity);
        // Dropping old names may empty up to about half the record, so the count varies but stays
        // above half.
        Assert.InRange(audio.Played.Count, (Backend.Headless.SilentAudio.PlayedCapacity / 2) + 1, Backend.Headless.SilentAudio.PlayedCapacity);

        // The last sound played is the record's last, in order.
        Assert.Equal(clips[(total - 1) % 2].Name, audio.Played[^1]);
        Assert.Equal(clips[(total - 2) % 2].Name, audio.Played[^2]);
    }

    [Fact]
    public void Looping_source_keeps_playing_until_disabled()
    {
        var source = new GameObject("music").AddComponent<AudioSource>();
        source.Clip = Tone(0.1f);
        source.Loop = true;
        source.Play();
        // Covers 0.5 s, five lengths of the clip, so only looping can keep it playing.
        _engine.Frames(5, 0.1f);
        Assert.True(source.IsPlaying);
        source.Enabled = false;
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Nothing_throws_without_a_host()
    {
        var go = new GameObject("orphan");
        var source = go.AddComponent<AudioSource>();
        // The source is added while the host still exists, so it has to cope with losing it
        // afterwards.
        _engine.Host.Dispose();

        source.Clip = Tone(0.2f);
        source.Play();
        source.Volume = 0.3f;
        source.Mute = true;
        source.Pause();
        source.UnPause();
        source.PlayOneShot(Tone(0.1f));
        Assert.False(source.IsPlaying);
        Assert.Equal(0, AudioOut.PlayOneShot(Tone(0.1f)));
    }
}
