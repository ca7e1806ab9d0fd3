using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Vorn.Engine.Rendering;

namespace Vorn.Game.Tests.Art;

/// <summary>The generators: same bytes on every build, sounds that leave headroom, a music loop without a seam.</summary>
public sealed class ArtGenerationTests
{
    /// <summary>Draws every picture group from scratch (no caches) and hashes the pixels, texture by texture.</summary>
    private static string HashAllPictures()
    {
        using var sha = SHA256.Create();
        var textures = new List<Texture2D>();
        var heroes = HeroArt.Build();
        textures.Add(heroes.Texture);
        var bullets = BulletArt.Build();
        textures.Add(bullets["Arrow/base"].Frames[0].Texture);
        textures.Add(ItemArt.Build()["Item/Coin"].Frames[0].Texture);
        foreach (var (name, look) in MonsterArt.Templates())
        {
            textures.Add(MonsterArt.Build("m", [(name, look)])[name].Walk.Frames[0].Texture);
        }

        for (int g = 0; g < GroundArt.Names.Length; g++)
        {
            textures.Add(GroundArt.Sprite(g).Texture);
        }

        foreach (var atlas in new[] { UiArt.BuildUi(), UiArt.BuildAchievements(), UiArt.BuildIcons(heroes, bullets) })
        {
            foreach (var s in atlas.Sprites)
            {
                textures.Add(s.Texture);
                break;
            }
        }

        textures.Add(UiArt.BuildDigits()[0].Texture);
        foreach (var t in textures)
        {
            var bytes = MemoryMarshal.AsBytes(t.Pixels.AsSpan());
            sha.TransformBlock(bytes.ToArray(), 0, bytes.Length, null, 0);
        }

        sha.TransformFinalBlock([], 0, 0);
        return Convert.ToHexString(sha.Hash!);
    }

    private static string HashAllSounds()
    {
        using var sha = SHA256.Create();
        foreach (var n in SoundArt.Sounds)
        {
            var b = MemoryMarshal.AsBytes(SoundArt.BuildSound(n).Samples.AsSpan()).ToArray();
            sha.TransformBlock(b, 0, b.Length, null, 0);
        }

        var m = MemoryMarshal.AsBytes(SoundArt.BuildMusic().Samples.AsSpan()).ToArray();
        sha.TransformFinalBlock(m, 0, m.Length);
        return Convert.ToHexString(sha.Hash!);
    }

    /// <summary>
    /// The hashes the art had when it was last changed on purpose, kept beside this file ("name hash" per line). A
    /// change of a generator, of its random stream or of the arithmetic under it shows here; after a change made on
    /// purpose, write the new hash the failure names into the file.
    /// </summary>
    private static string StoredHash(string name)
    {
        string file = Path.Combine(AppContext.BaseDirectory, "Art", "art-hashes.txt");
        foreach (string line in File.ReadAllLines(file))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 2 && parts[0] == name)
            {
                return parts[1];
            }
        }

        throw new InvalidOperationException($"no hash named {name} in {file}");
    }

    [Fact]
    public void PicturesAreTheSameBytesOnEveryBuild()
    {
        string hash = HashAllPictures();
        Assert.True(StoredHash("pictures") == hash, $"the pictures' bytes changed: their hash is now {hash}");
    }

    [Fact]
    public void SoundsAreTheSameSamplesOnEveryBuild()
    {
        string hash = HashAllSounds();
        Assert.True(StoredHash("sounds") == hash, $"the sounds' samples changed: their hash is now {hash}");
    }

    [Fact]
    public void PicturesAreNotBlankAndUseTheInkOutline()
    {
        var clip = BulletArt.Build()["Fireball/base"];
        var s = clip.Frames[0];
        int opaque = 0;
        for (int y = 0; y < (int)s.Rect.Height; y++)
        {
            for (int x = 0; x < (int)s.Rect.Width; x++)
            {
                opaque += s.Texture.GetPixel((int)s.Rect.X + x, (int)s.Rect.Y + y).A > 0 ? 1 : 0;
            }
        }

        Assert.True(opaque > 30, $"the fireball has {opaque} visible pixels");
        var walk = MonsterArt.Build("m", [("Slime_1", MonsterArt.Normal(MonsterArt.Kind.Slime, 1))])["Slime_1"].Walk;
        Assert.Contains(Palette.Ink, walk.Frames[0].Texture.Pixels);
    }

    public static TheoryData<string> SoundNames()
    {
        var d = new TheoryData<string>();
        foreach (var s in SoundArt.Sounds)
        {
            d.Add(s);
        }

        return d;
    }

    [Theory]
    [MemberData(nameof(SoundNames))]
    public void EffectsArePunchyAndLeaveHeadroom(string name)
    {
        var clip = SoundArt.BuildSound(name);
        int peak = 0;
        foreach (short v in clip.Samples)
        {
            peak = Math.Max(peak, Math.Abs((int)v));
        }

        // Loudness sets the level (see the sound level tests); the peak stays under the ceiling and well clear of silence.
        Assert.InRange(peak, 3000, (int)(SoundArt.EffectPeak * 32767) + 1);
        Assert.InRange(clip.LengthSeconds, 0.05f, 1.5f);
        // Ends at rest: no click when the voice stops.
        Assert.InRange(Math.Abs((int)clip.Samples[^1]), 0, 400);
    }

    [Fact]
    public void TheLoopStartsExactlyAsItsSecondRunWouldThroughTheSeam()
    {
        var loop = SoundArt.MixMusicSamples(1, wrap: true);
        var twice = SoundArt.MixMusicSamples(2, wrap: false);
        int length = loop.Length;
        // The first two seconds hold the notes ringing over from the end; played twice in a row they sound the same.
        float worst = 0;
        for (int i = 0; i < 2 * SoundArt.Rate; i++)
        {
            worst = MathF.Max(worst, MathF.Abs(loop[i] - twice[length + i]));
        }

        Assert.True(worst < 1e-3f, $"the loop differs from its second run by {worst} at the seam");
        // And the end of the loop is what leads into that second run.
        Assert.Equal(twice[length - 1], loop[length - 1], 3);
    }

    [Fact]
    public void TheMusicRunsOverAMinuteWithHeadroomAndNoSilentSecond()
    {
        var clip = SoundArt.BuildMusic();
        Assert.True(clip.LengthSeconds >= 60f);
        var s = clip.Samples;
        int peak = 0;
        for (int i = 1; i < s.Length; i++)
        {
            peak = Math.Max(peak, Math.Abs((int)s[i]));
        }

        Assert.True(peak <= SoundArt.MusicPeak * 32767 + 1);
        // Sound in every bar: no silent stretch of a second.
        int window = clip.SampleRate;
        for (int start = 0; start + window <= s.Length; start += window)
        {
            int loud = 0;
            for (int i = start; i < start + window; i++)
            {
                loud = Math.Max(loud, Math.Abs((int)s[i]));
            }

            Assert.True(loud > 1000, $"silence at {start / (float)clip.SampleRate:F0} s");
        }
    }
}
