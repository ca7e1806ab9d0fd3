using Quillmark;
using Vorn.Engine;
using Vorn.Engine.Audio;

namespace Vorn;

/// <summary>
/// The battle's frequent sounds (a death, a pickup), played many times a frame. Same rules as
/// <see cref="AudioMng.PlaySound"/>: the sound mute is honoured and a repeat of one sound sooner than its exclusive
/// time is dropped; but each plays as a one-shot voice on the audio device, with its clip looked up once, so a
/// call allocates nothing. The exclusive time counts real time, so a pause does not hold sounds back.
/// </summary>
public static class BattleSound
{
    public const double ExclusiveSeconds = 0.02;

    private static readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal);

    static BattleSound() => EngineReset.Register(Entries.Clear);

    /// <summary>Sounds started through here since the last engine reset (the guard's drops not counted).</summary>
    public static int Played { get; private set; }

    /// <summary>Plays the sound <paramref name="name"/> unless muted or repeated within <paramref name="exclusiveSeconds"/>.</summary>
    public static void Play(string name, double exclusiveSeconds = ExclusiveSeconds)
    {
        if (!Entries.TryGetValue(name, out var entry))
        {
            entry = new Entry(ZelResManager.Instance.LoadAudioClip(GameManager.SoundFolder + name));
            Entries[name] = entry;
        }

        double now = Time.UnscaledTimeSeconds;
        if (now < entry.NextPlaySeconds || AudioMng.Instance.isMuteSound)
        {
            return;
        }

        entry.NextPlaySeconds = now + exclusiveSeconds;
        if (entry.Clip is not null)
        {
            AudioOut.PlayOneShot(entry.Clip);
            Played++;
        }
    }

    private sealed class Entry(AudioClip? clip)
    {
        public readonly AudioClip? Clip = clip;
        public double NextPlaySeconds = double.NegativeInfinity;
    }
}
