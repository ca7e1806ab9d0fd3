using Vorn.Engine.Audio;

namespace Vorn;

/// <summary>The part a sound plays, which sets how loud it is made.</summary>
internal enum SoundRole
{
    /// <summary>The weapons' emissions and the monsters' deaths: the battle's own voice, one band for all.</summary>
    Weapon,

    /// <summary>Gems and coins, taken hundreds of times a minute: under the weapons.</summary>
    Pickup,

    /// <summary>Buttons, windows and refusals: apart from the battle, a little under the weapons.</summary>
    Ui,

    /// <summary>Level-up, victory, defeat and the boss alarm: rare events, over everything.</summary>
    Jingle,
}

/// <summary>
/// Every sound of the game from a small synthesizer: oscillators, envelopes, a noise source, a one-pole filter and
/// a step sequencer for the music. Effects are made to a loudness (RMS over the clip) by their role
/// (<see cref="TargetRmsDb"/>), so a sword and a frost ray sound equally loud whatever their shapes, the pick-ups
/// that play all the time sit under them and the jingles over them; no effect's peak passes
/// <see cref="EffectPeak"/>, and no effect carries a DC offset. The music loop peaks at <see cref="MusicPeak"/>.
/// The mix itself is kept from clipping by the audio manager's voice caps. Mono, 22.05 kHz.
/// </summary>
internal static class SoundArt
{
    public const int Rate = 22050;

    /// <summary>Highest peak of an effect (−3 dBFS): the loudness targets set the level, this only keeps headroom.</summary>
    public const float EffectPeak = 0.7079f;
    public const float MusicPeak = 0.45f;

    /// <summary>The loudness an effect of each role is made to, in dB of full scale (RMS over the whole clip).</summary>
    public static float TargetRmsDb(SoundRole role) => role switch
    {
        SoundRole.Weapon => -19.5f,
        SoundRole.Pickup => -24.5f,
        SoundRole.Ui => -21.5f,
        _ => -17.5f,
    };

    /// <summary>The role of an effect by name; a sound added without one is a weapon's, and the sound check says so.</summary>
    public static SoundRole RoleOf(string name) => name switch
    {
        "GetCoin" or "GetExp" => SoundRole.Pickup,
        "ui_button" or "ui_open" or "ui_close" or "ErrorTip" => SoundRole.Ui,
        "Victory" or "Fail" or "LevelUp" or BossWarning => SoundRole.Jingle,
        _ => SoundRole.Weapon,
    };

    /// <summary>Music tempo and length: 32 bars of 4/4 at 120 beats per minute, 64 seconds, looping seamlessly.</summary>
    public const int Bpm = 120;
    public const int Bars = 32;

    public static readonly string[] Sounds =
    [
        "ui_button", "ui_open", "ui_close", "ErrorTip", "Victory", "Fail", "LevelUp", "GetCoin", "GetExp", "MonsterDeath",
        "Sword", "MagicBall", "Freeze", "Posion", "ShellBlast", "Arrow", "Shadow", "FlashChain", "Fire", "Axe", "Boar",
        BossWarning,
    ];

    /// <summary>The alarm when a boss or a champion enters the battle.</summary>
    public const string BossWarning = "BossWarning";

    public const string Music = "BGM3";

    private enum Wave { Sine, Square, Saw, Triangle }

    public static AudioClip BuildSound(string name)
    {
        var s = new Buf(name switch
        {
            "Victory" or "Fail" => 1.4f,
            "LevelUp" => 0.7f,
            "ShellBlast" => 0.55f,
            BossWarning => 1.3f,
            _ => 0.4f,
        });
        var rnd = new ArtRandom(Fnv(name));
        switch (name)
        {
            case "ui_button":
                s.Tone(0, 0.05f, 900, 1200, Wave.Square, 0.6f, 0.002f, duty: 0.25f);
                s.Noise(0, 0.015f, 0.3f, ref rnd, 0.5f);
                break;
            case "ui_open":
                s.Tone(0, 0.07f, Note(72), Note(72), Wave.Triangle, 0.8f, 0.004f);
                s.Tone(0.06f, 0.12f, Note(79), Note(79), Wave.Triangle, 0.8f, 0.004f);
                break;
            case "ui_close":
                s.Tone(0, 0.07f, Note(79), Note(79), Wave.Triangle, 0.8f, 0.004f);
                s.Tone(0.06f, 0.12f, Note(72), Note(72), Wave.Triangle, 0.8f, 0.004f);
                break;
            case "ErrorTip":
                s.Tone(0, 0.09f, 190, 180, Wave.Square, 0.6f, 0.003f, duty: 0.5f, sustain: true);
                s.Tone(0.12f, 0.12f, 170, 160, Wave.Square, 0.6f, 0.003f, duty: 0.5f, sustain: true);
                s.LowPass(0.35f);
                break;
            case "Victory":
                float[] up = [60, 64, 67, 72];
                for (int i = 0; i < 4; i++)
                {
                    s.Tone(i * 0.11f, 0.18f, Note(up[i]), Note(up[i]), Wave.Square, 0.5f, 0.005f, duty: 0.25f);
                }

                s.Tone(0.44f, 0.9f, Note(72), Note(72), Wave.Square, 0.55f, 0.01f, duty: 0.25f, vibrato: 5f);
                s.Tone(0.44f, 0.9f, Note(76), Note(76), Wave.Triangle, 0.5f, 0.01f);
                s.Tone(0.44f, 0.9f, Note(48), Note(48), Wave.Triangle, 0.6f, 0.01f);
                break;
            case "Fail":
                float[] down = [67, 66, 65, 64];
                for (int i = 0; i < 4; i++)
                {
                    s.Tone(i * 0.22f, i == 3 ? 0.7f : 0.24f, Note(down[i]), Note(down[i] - (i == 3 ? 1 : 0)), Wave.Saw, 0.5f, 0.01f, vibrato: i == 3 ? 6f : 0f, sustain: i < 3);
                }

                s.Tone(0, 1.3f, Note(43), Note(40), Wave.Triangle, 0.5f, 0.02f);
                s.LowPass(0.25f);
                break;
            case "LevelUp":
                for (int i = 0; i < 6; i++)
                {
                    s.Tone(i * 0.055f, 0.12f, Note(67 + i * 2), Note(67 + i * 2), Wave.Square, 0.45f, 0.003f, duty: 0.125f);
                }

                s.Tone(0.33f, 0.35f, Note(84), Note(84), Wave.Triangle, 0.6f, 0.005f, vibrato: 8f);
                for (int i = 0; i < 5; i++)
                {
                    s.Tone(0.34f + i * 0.05f, 0.06f, Note(91 + rnd.Range(0, 5)), Note(96), Wave.Sine, 0.25f, 0.001f);
                }

                break;
            case "GetCoin":
                s.Tone(0, 0.06f, Note(83), Note(83), Wave.Square, 0.5f, 0.001f, duty: 0.25f, sustain: true);
                s.Tone(0.055f, 0.16f, Note(88), Note(88), Wave.Square, 0.5f, 0.001f, duty: 0.25f);
                break;
            case "GetExp":
                s.Tone(0, 0.07f, 1300, 1900, Wave.Sine, 0.7f, 0.002f);
                s.Tone(0.02f, 0.05f, 2600, 3000, Wave.Sine, 0.2f, 0.002f);
                break;
            case "MonsterDeath":
                s.Tone(0, 0.2f, 320, 70, Wave.Square, 0.5f, 0.001f, duty: 0.5f);
                s.Noise(0, 0.16f, 0.6f, ref rnd, 0.35f);
                s.LowPass(0.4f);
                break;
            case "Sword":
                s.NoiseSweep(0, 0.17f, 0.9f, ref rnd, 0.9f, 0.15f);
                s.Tone(0, 0.08f, 1800, 900, Wave.Sine, 0.15f, 0.001f);
                break;
            case "MagicBall":
                s.Tone(0, 0.28f, 260, 820, Wave.Triangle, 0.7f, 0.01f, vibrato: 12f);
                s.NoiseSweep(0, 0.25f, 0.25f, ref rnd, 0.2f, 0.6f);
                break;
            case "Freeze":
                for (int i = 0; i < 4; i++)
                {
                    float f = 1600 + i * 370;
                    s.Tone(i * 0.03f, 0.3f, f, f * 1.02f, Wave.Sine, 0.3f, 0.002f, tremolo: 28f);
                }

                s.NoiseSweep(0, 0.2f, 0.25f, ref rnd, 0.95f, 0.7f);
                break;
            case "Posion":
                for (int i = 0; i < 5; i++)
                {
                    float f = rnd.Range(160f, 320f);
                    s.Tone(i * 0.06f, 0.07f, f, f * 1.8f, Wave.Sine, 0.7f, 0.002f);
                }

                s.LowPass(0.5f);
                break;
            case "ShellBlast":
                s.Tone(0, 0.35f, 110, 35, Wave.Sine, 0.9f, 0.001f);
                s.NoiseSweep(0, 0.5f, 0.9f, ref rnd, 0.6f, 0.05f);
                break;
            case "Arrow":
                s.Tone(0, 0.09f, 700, 320, Wave.Triangle, 0.6f, 0.001f);
                s.NoiseSweep(0.01f, 0.12f, 0.4f, ref rnd, 0.7f, 0.3f);
                break;
            case "Shadow":
                s.Tone(0, 0.34f, 120, 70, Wave.Saw, 0.6f, 0.02f, vibrato: 7f);
                s.NoiseSweep(0, 0.3f, 0.3f, ref rnd, 0.15f, 0.05f);
                s.LowPass(0.3f);
                break;
            case "FlashChain":
                for (int i = 0; i < 9; i++)
                {
                    float f = rnd.Range(600f, 1800f);
                    s.Tone(i * 0.028f, 0.03f, f, f * 0.7f, Wave.Square, 0.35f, 0.0005f, duty: 0.5f, sustain: true);
                }

                s.Noise(0, 0.26f, 0.35f, ref rnd, 0.9f);
                break;
            case "Fire":
                s.NoiseSweep(0, 0.34f, 0.7f, ref rnd, 0.25f, 0.1f);
                s.Tone(0, 0.3f, 90, 60, Wave.Triangle, 0.5f, 0.02f);
                for (int i = 0; i < 6; i++)
                {
                    s.Noise(rnd.Range(0f, 0.28f), 0.01f, 0.5f, ref rnd, 0.9f);
                }

                break;
            case "Axe":
                s.NoiseSweep(0, 0.11f, 0.7f, ref rnd, 0.3f, 0.8f);
                s.NoiseSweep(0.11f, 0.12f, 0.5f, ref rnd, 0.8f, 0.3f);
                s.Tone(0, 0.2f, 220, 300, Wave.Triangle, 0.25f, 0.01f);
                break;
            case "Boar":
                s.Tone(0, 0.26f, 130, 85, Wave.Saw, 0.7f, 0.01f, vibrato: 18f);
                s.Noise(0, 0.2f, 0.3f, ref rnd, 0.2f);
                s.LowPass(0.35f);
                break;
            case BossWarning:
                // Two falling horn calls over a low drum: heavy and unlike any weapon, so it reads over a battle.
                for (int i = 0; i < 2; i++)
                {
                    float at = i * 0.5f;
                    s.Tone(at, 0.16f, 120, 40, Wave.Sine, 1.1f, 0.002f);
                    s.Noise(at, 0.12f, 0.35f, ref rnd, 0.25f);
                    s.Tone(at + 0.02f, 0.44f, Note(57), Note(55), Wave.Saw, 0.4f, 0.02f, vibrato: 6f, sustain: true);
                    s.Tone(at + 0.02f, 0.44f, Note(51), Note(49), Wave.Saw, 0.32f, 0.02f, vibrato: 6f, sustain: true);
                    s.Tone(at + 0.02f, 0.44f, Note(45), Note(43), Wave.Triangle, 0.3f, 0.02f, sustain: true);
                }

                s.LowPass(0.3f);
                break;
            default:
                throw new ArgumentException($"no sound named {name}", nameof(name));
        }

        return new AudioClip(name, s.ToPcmAtLoudness(TargetRmsDb(RoleOf(name)), EffectPeak), Rate);
    }

    /// <summary>
    /// The battle and menu loop: A minor, Am–F–C–G, four sections of eight bars (groove, lead, variation, break and
    /// build). Notes ring across the loop's end into its start, so the loop has no seam.
    /// </summary>
    public static AudioClip BuildMusic() => new(Music, MixMusic(1, wrap: true).ToPcm(MusicPeak), Rate);

    /// <summary>
    /// The raw mix of <paramref name="cycles"/> runs of the loop, one after another; with <paramref name="wrap"/>
    /// what rings past the end is folded onto the start. Noise is seeded per bar, so every run is the same.
    /// </summary>
    internal static float[] MixMusicSamples(int cycles, bool wrap) => MixMusic(cycles, wrap).Data;

    private static Buf MixMusic(int cycles, bool wrap)
    {
        float beat = 60f / Bpm;
        float bar = beat * 4;
        var s = new Buf(bar * Bars * cycles + (wrap ? 0 : bar)) { Wrap = wrap };
        int[] roots = [57, 53, 60, 55];
        int[][] chords = [[0, 3, 7], [0, 4, 7], [0, 4, 7], [0, 4, 7]];
        // Lead phrases in scale steps above A (0 = A4), two bars each; -99 is a rest.
        int[][] phrases =
        [
            [0, -99, 3, 5, 7, -99, 5, 3, 0, -99, -2, 0, 3, -99, -99, -99],
            [8, -99, 7, 5, 7, -99, 3, -99, 5, 3, 2, 0, 2, -99, -99, -99],
            [7, 8, 10, 12, 10, -99, 8, 7, 5, -99, 7, -99, 3, -99, -99, -99],
            [0, 2, 3, 5, 7, 8, 7, 5, 3, -99, 2, -99, 0, -99, -99, -99],
        ];
        int[] scale = [0, 2, 3, 5, 7, 8, 10];

        for (int run = 0; run < Bars * cycles; run++)
        {
            int b = run % Bars;
            var rnd = new ArtRandom(0xB63u + (uint)b * 7919u);
            int section = b / 8;
            int chord = b % 4;
            float t0 = run * bar;
            int root = roots[chord];
            bool breakdown = section == 3 && b < 28;

            // Bass: root and fifth in eighths, quieter in the break.
            for (int e = 0; e < 8; e++)
            {
                int n = root - 12 + (e % 4 == 3 ? 7 : 0) + (e == 6 && section == 2 ? 12 : 0);
                s.Tone(t0 + e * beat * 0.5f, beat * 0.45f, Note(n), Note(n), Wave.Square, breakdown ? 0.18f : 0.3f, 0.004f, duty: 0.25f, sustain: true);
            }

            // Arpeggio in sixteenths over the chord.
            if (section != 0 || b >= 4)
            {
                for (int q = 0; q < 16; q++)
                {
                    int n = root + 12 + chords[chord][q % 3] + (q % 8 >= 6 ? 12 : 0);
                    s.Tone(t0 + q * beat * 0.25f, beat * 0.22f, Note(n), Note(n), Wave.Square, 0.09f, 0.002f, duty: 0.125f);
                }
            }

            // Pad: the chord held for the bar.
            foreach (int step in chords[chord])
            {
                s.Tone(t0, bar * 1.02f, Note(root + step), Note(root + step), Wave.Triangle, breakdown ? 0.16f : 0.1f, 0.15f, sustain: true);
            }

            // Lead in the second and third sections.
            if (section is 1 or 2)
            {
                var phrase = phrases[(b / 2 + (section == 2 ? 2 : 0)) % 4];
                int half = (b % 2) * 8;
                for (int k = 0; k < 8; k++)
                {
                    int deg = phrase[half + k];
                    if (deg == -99)
                    {
                        continue;
                    }

                    int len = 1;
                    while (half + k + len < 16 && len < 4 && phrase[half + k + len] == -99 && k + len < 8)
                    {
                        len++;
                    }

                    int octave = deg < 0 ? -12 : deg >= 7 ? 12 * (deg / 7) : 0;
                    int semis = scale[((deg % 7) + 7) % 7] + octave + (section == 2 ? 12 : 0);
                    s.Tone(t0 + k * beat * 0.5f, beat * 0.5f * len * 0.95f, Note(69 + semis), Note(69 + semis), Wave.Square, 0.17f, 0.005f, duty: 0.5f, vibrato: 5f, sustain: true);
                }
            }

            // Drums: kick on 1 and 3, snare on 2 and 4, hats in eighths; a fill on every eighth bar.
            for (int q = 0; q < 8; q++)
            {
                float t = t0 + q * beat * 0.5f;
                bool fill = b % 8 == 7 && q >= 4;
                if (!breakdown && (q == 0 || q == 4 || (q == 5 && section == 2)))
                {
                    s.Tone(t, 0.16f, 150, 45, Wave.Sine, 0.7f, 0.001f);
                }

                if ((q == 2 || q == 6 || fill) && !(breakdown && q != 6))
                {
                    s.Noise(t, fill ? 0.07f : 0.12f, fill ? 0.3f : 0.38f, ref rnd, 0.7f);
                    s.Tone(t, 0.06f, 220, 160, Wave.Triangle, 0.2f, 0.001f);
                }

                s.Noise(t + (q % 2) * 0.0f, 0.03f, q % 2 == 1 ? 0.12f : 0.07f, ref rnd, 0.98f);
            }
        }

        return s;
    }

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    private static float Note(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    private static uint Fnv(string s)
    {
        uint h = 2166136261;
        foreach (char ch in s)
        {
            h = (h ^ ch) * 16777619;
        }

        return h;
    }

    /// <summary>A float mix buffer; every voice adds into it.</summary>
    private sealed class Buf(float seconds)
    {
        private readonly float[] _data = new float[(int)(seconds * Rate)];

        public float[] Data => _data;

        /// <summary>Voices that run past the end continue at the start (for loops).</summary>
        public bool Wrap { get; init; }

        private void Mix(int i, float v)
        {
            if (i >= _data.Length)
            {
                if (!Wrap)
                {
                    return;
                }

                i %= _data.Length;
            }

            _data[i] += v;
        }

        /// <summary>
        /// A tone gliding exponentially from <paramref name="f0"/> to <paramref name="f1"/>. A linear attack, then an
        /// exponential fall to silence by the end; with <paramref name="sustain"/> it holds and releases in the last 20%.
        /// </summary>
        public void Tone(float start, float dur, float f0, float f1, Wave wave, float vol, float attack,
            float duty = 0.5f, float vibrato = 0f, float tremolo = 0f, bool sustain = false)
        {
            int s0 = (int)(start * Rate), n = (int)(dur * Rate);
            double phase = 0;
            for (int k = 0; k < n; k++)
            {
                float u = k / (float)n;
                float f = f0 * MathF.Pow(f1 / f0, u);
                if (vibrato > 0)
                {
                    f *= 1f + 0.012f * MathF.Sin(MathF.Tau * vibrato * k / Rate);
                }

                phase += f / Rate;
                float p = (float)(phase - Math.Floor(phase));
                float v = wave switch
                {
                    Wave.Sine => MathF.Sin(p * MathF.Tau),
                    Wave.Square => p < duty ? 1f : -1f,
                    Wave.Saw => p * 2f - 1f,
                    _ => p < 0.5f ? p * 4f - 1f : 3f - p * 4f,
                };
                float t = k / (float)Rate;
                float env = t < attack ? t / attack : sustain ? (u > 0.8f ? (1 - u) / 0.2f : 1f) : MathF.Pow(1 - u, 2.2f);
                if (tremolo > 0)
                {
                    env *= 0.65f + 0.35f * MathF.Sin(MathF.Tau * tremolo * t);
                }

                Mix(s0 + k, v * env * vol);
            }
        }

        /// <summary>White noise through a one-pole low-pass (<paramref name="bright"/> 0–1), decaying.</summary>
        public void Noise(float start, float dur, float vol, ref ArtRandom rnd, float bright) => NoiseSweep(start, dur, vol, ref rnd, bright, bright);

        /// <summary>Noise whose brightness moves from <paramref name="from"/> to <paramref name="to"/>: whooshes and blasts.</summary>
        public void NoiseSweep(float start, float dur, float vol, ref ArtRandom rnd, float from, float to)
        {
            int s0 = (int)(start * Rate), n = (int)(dur * Rate);
            float y = 0;
            for (int k = 0; k < n; k++)
            {
                float u = k / (float)n;
                float a = from + (to - from) * u;
                a = a * a;
                float x = rnd.Float() * 2f - 1f;
                y += (x - y) * Math.Clamp(a, 0.01f, 1f);
                float env = MathF.Min(1f, k / (0.003f * Rate)) * MathF.Pow(1 - u, 1.8f);
                Mix(s0 + k, y * env * vol * (1.2f - a * 0.5f));
            }
        }

        /// <summary>Softens the whole buffer with a one-pole low-pass.</summary>
        public void LowPass(float amount)
        {
            float a = Math.Clamp(1f - amount, 0.05f, 1f), y = 0;
            for (int i = 0; i < _data.Length; i++)
            {
                y += (_data[i] - y) * a;
                _data[i] = y;
            }
        }

        /// <summary>
        /// 16-bit samples of an effect at a loudness: the DC taken out (a blocker, then what mean is left), the
        /// silent tail trimmed, then scaled to <paramref name="rmsDb"/> dB of full scale RMS, or less where that
        /// would put a peak over <paramref name="ceiling"/>.
        /// </summary>
        public short[] ToPcmAtLoudness(float rmsDb, float ceiling)
        {
            // A one-pole DC blocker (about 15 Hz): square waves of uneven duty and one-sided envelopes leave a
            // bias that wastes headroom and thumps when a voice starts.
            float prevIn = 0f, prevOut = 0f;
            for (int i = 0; i < _data.Length; i++)
            {
                float x = _data[i];
                float y = x - prevIn + (0.996f * prevOut);
                prevIn = x;
                prevOut = y;
                _data[i] = y;
            }

            int length = TrimmedLength(out _);
            double sum = 0;
            for (int i = 0; i < length; i++)
            {
                sum += _data[i];
            }

            float mean = (float)(sum / Math.Max(1, length));
            double energy = 0;
            float max = 1e-6f;
            for (int i = 0; i < length; i++)
            {
                float v = _data[i] -= mean;
                energy += v * v;
                max = MathF.Max(max, MathF.Abs(v));
            }

            float rms = (float)Math.Sqrt(energy / Math.Max(1, length));
            float target = MathF.Pow(10f, rmsDb / 20f);
            float gain = MathF.Min(target / MathF.Max(rms, 1e-6f), ceiling / max);
            return Render(length, gain * 32767f);
        }

        // Length with the silent tail trimmed (plus 10 ms), so a voice ends when the sound does; all when looping.
        private int TrimmedLength(out float max)
        {
            max = 1e-6f;
            foreach (float v in _data)
            {
                max = MathF.Max(max, MathF.Abs(v));
            }

            if (Wrap)
            {
                return _data.Length;
            }

            int length = _data.Length;
            while (length > 1 && MathF.Abs(_data[length - 1]) < max * 0.003f)
            {
                length--;
            }

            return Math.Min(_data.Length, length + Rate / 100);
        }

        // The samples times g; a short fade at the end of a one-shot, so it stops at rest.
        private short[] Render(int length, float g)
        {
            var pcm = new short[length];
            int fade = Wrap ? 0 : Math.Min(length / 4, Rate / 200);
            for (int i = 0; i < pcm.Length; i++)
            {
                float v = _data[i] * g;
                if (fade > 0 && i >= pcm.Length - fade)
                {
                    v *= (pcm.Length - i) / (float)fade;
                }

                pcm[i] = (short)Math.Clamp(MathF.Round(v), -32767f, 32767f);
            }

            return pcm;
        }

        /// <summary>16-bit samples scaled so the loudest is <paramref name="peak"/> of full scale; starts and ends at rest unless looping.</summary>
        public short[] ToPcm(float peak)
        {
            int length = TrimmedLength(out float max);
            return Render(length, peak * 32767f / max);
        }
    }
}
