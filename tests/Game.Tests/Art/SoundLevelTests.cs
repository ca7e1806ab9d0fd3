using Xunit.Abstractions;

namespace Vorn.Game.Tests.Art;

/// <summary>
/// The generated effects measured as a listener hears them: loudness (RMS over the clip), peak and DC offset, over
/// every sound the synthesizer makes, so a sound added later is held to the same bands.
/// </summary>
public sealed class SoundLevelTests(ITestOutputHelper output)
{
    private readonly record struct Level(string Name, SoundRole Role, double RmsDb, double PeakDb, double Dc);

    private static Level Measure(string name)
    {
        var clip = SoundArt.BuildSound(name);
        double sum = 0, energy = 0, peak = 0;
        foreach (short s in clip.Samples)
        {
            double v = s / 32767.0;
            sum += v;
            energy += v * v;
            peak = Math.Max(peak, Math.Abs(v));
        }

        int n = clip.Samples.Length;
        return new Level(name, SoundArt.RoleOf(name), 20 * Math.Log10(Math.Sqrt(energy / n)), 20 * Math.Log10(peak), sum / n);
    }

    private List<Level> All()
    {
        var all = SoundArt.Sounds.Select(Measure).ToList();
        foreach (var l in all)
        {
            output.WriteLine($"{l.Name,-14} {l.Role,-7} rms {l.RmsDb,6:F1} dB  peak {l.PeakDb,5:F1} dB  dc {l.Dc,8:F5}");
        }

        return all;
    }

    private static double Mean(IEnumerable<Level> levels, SoundRole role) => levels.Where(l => l.Role == role).Average(l => l.RmsDb);

    [Fact]
    public void Every_sound_is_free_of_dc_and_peaks_under_the_ceiling()
    {
        double ceiling = 20 * Math.Log10(SoundArt.EffectPeak) + 0.01;
        Assert.All(All(), l =>
        {
            Assert.True(Math.Abs(l.Dc) < 0.005, $"{l.Name} carries a DC offset of {l.Dc:F4}");
            Assert.True(l.PeakDb <= ceiling, $"{l.Name} peaks at {l.PeakDb:F1} dBFS");
        });
    }

    [Fact]
    public void Weapon_and_hit_sounds_sit_in_one_band_and_pick_ups_a_few_db_under_them()
    {
        var all = All();
        double weapons = Mean(all, SoundRole.Weapon);
        Assert.All(all.Where(l => l.Role == SoundRole.Weapon), l =>
            Assert.True(Math.Abs(l.RmsDb - weapons) <= 2.0, $"{l.Name} is at {l.RmsDb:F1} dB RMS, the weapons' band is {weapons:F1} ± 2"));
        // Pick-ups play hundreds of times a minute: clearly under the weapons, never lost.
        Assert.All(all.Where(l => l.Role == SoundRole.Pickup), l => Assert.InRange(weapons - l.RmsDb, 3.0, 8.0));
        // Buttons stay a little under the battle; the rare jingles over it.
        Assert.All(all.Where(l => l.Role == SoundRole.Ui), l => Assert.InRange(weapons - l.RmsDb, 0.5, 5.0));
        Assert.All(all.Where(l => l.Role == SoundRole.Jingle), l => Assert.InRange(l.RmsDb - weapons, 0.5, 4.0));
        // The starting hero's own weapon is as loud as the rest, not the quietest.
        Assert.True(Math.Abs(all.Single(l => l.Name == "Sword").RmsDb - weapons) <= 1.0);
    }

    [Fact]
    public void Every_role_holds_sounds_and_every_played_sound_has_a_role_chosen_on_purpose()
    {
        var roles = SoundArt.Sounds.Select(SoundArt.RoleOf).ToHashSet();
        Assert.Equal(Enum.GetValues<SoundRole>().Length, roles.Count);
        // The weapon role is the fallback: every sound in it is a weapon's emission or a hit.
        string[] weapons = ["MonsterDeath", "Sword", "MagicBall", "Freeze", "Posion", "ShellBlast", "Arrow", "Shadow", "FlashChain", "Fire", "Axe", "Boar"];
        Assert.Equal(weapons.Order(), SoundArt.Sounds.Where(n => SoundArt.RoleOf(n) == SoundRole.Weapon).Order());
    }
}
