/*
 * Times the generated art's loads one after another and prints a line per group; it can also list
 * the registered paths or export the sounds as WAV files. Run registers the art first, then passes
 * one load after another to Time, which runs each exactly once. Order matters there: whatever an
 * earlier step has already loaded is no longer a first load for a later one, so moving or
 * repeating a step changes what its figure means.
 */
using System.Diagnostics;
using Vorn.Engine;
using Vorn.Engine.Audio;
using Vorn.Engine.Rendering;

namespace Vorn.Bench;

/// <summary>
/// Cold cost of the generated art in a fresh process: what start-up pays (registration only) and what each group
/// costs on its first load. One run, wall-clock Stopwatch figures.
/// </summary>
public static class ArtBench
{
    public static void Run()
    {
        var total = Stopwatch.StartNew();
        Time("install (start-up)", ArtRegistry.Install);
        Time("heroes (12 roles, showcase, pictures)", () => Resources.Load<Prefab>("Prefab/Role/Role_Warrior")!.Instantiate());
        Time("one monster (Slime_1)", () => Resources.Load<Prefab>("Prefab/Monster/Slime_1")!.Instantiate());
        Time("one boss (Boss_10)", () => Resources.Load<Prefab>("Prefab/Monster/Boss_10")!.Instantiate());
        Time("all other monsters", () =>
        {
            // The prefix also matches any clips of Slime_1 and Boss_10, so the figure stands for
            // the others only because those two were instantiated before this step.
            foreach (var a in ArtRegistry.Assets)
            {
                if (a.Path.StartsWith("Clips/Monster/", StringComparison.Ordinal))
                {
                    Resources.Load<SpriteClip>(a.Path);
                }
            }
        });
        Time("bullets", () => Resources.Load<Prefab>("Prefab/Bullet/Arrow")!.Instantiate());
        Time("drops and effects", () => Resources.Load<Prefab>("Prefab/Item/Coin")!.Instantiate());
        Time("one ground", () => Resources.Load<Sprite>("VornTextures/Map1"));
        Time("other four grounds", () =>
        {
            for (int i = 2; i <= 5; i++)
            {
                Resources.Load<Sprite>($"VornTextures/Map{i}");
            }
        });
        Time("UI and achievement atlases", () =>
        {
            Resources.Load<SpriteAtlas>("Textures/UI");
            Resources.Load<SpriteAtlas>("Textures/Achievement");
        });
        Time("icons", () => Resources.Load<SpriteAtlas>("Textures/Icon"));
        Time("21 sounds", () =>
        {
            foreach (var a in ArtRegistry.Assets)
            {
                if (a.Path.StartsWith("Audio/Sound/", StringComparison.Ordinal))
                {
                    Resources.Load<AudioClip>(a.Path);
                }
            }
        });
        Time("music (64 s loop)", () => Resources.Load<AudioClip>("Audio/Music/BGM3"));
        // This clock also runs while the rows are printed, so the total comes out slightly above
        // their sum.
        Console.WriteLine($"{"everything",-40} {total.Elapsed.TotalMilliseconds,8:F1} ms");
    }

    /// <summary>Prints every generated resource path with its kind (the list kept in docs/asset-paths.txt).</summary>
    public static void ListPaths()
    {
        Console.WriteLine("# Generated resources: path, kind, gallery page group. Made by: dotnet run -c Release --project bench/Vorn.Bench -- art-paths");
        foreach (var a in ArtRegistry.Assets)
        {
            Console.WriteLine($"{a.Path}\t{a.Kind}\t{a.Group}");
        }
    }

    /// <summary>Writes every sound as a WAV file into <paramref name="folder"/>, for listening outside the game.</summary>
    public static void WriteWavs(string folder)
    {
        // Does nothing when the folder already exists; files of the same name in it are
        // overwritten by File.Create below.
        Directory.CreateDirectory(folder);
        ArtRegistry.Install();
        foreach (var a in ArtRegistry.Assets)
        {
            if (a.Kind != ArtKind.Sound)
            {
                continue;
            }

            var clip = Resources.Load<AudioClip>(a.Path)!;
            string file = Path.Combine(folder, clip.Name + ".wav");
            // Declared inside the loop, so each file is flushed and closed before the next sound
            // starts.
            using var w = new BinaryWriter(File.Create(file));
            int bytes = clip.Samples.Length * 2;
            // The u8 literals go out as raw bytes; a string passed to Write would get a length
            // prefix and break the header.
            w.Write("RIFF"u8);
            // The RIFF size leaves out its own first 8 bytes: 4 for WAVE, 24 for the format chunk
            // and 8 for the data chunk's header make 36.
            w.Write(36 + bytes);
            w.Write("WAVEfmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)clip.Channels);
            w.Write(clip.SampleRate);
            // Bytes per second, at two bytes a sample: 44,100 Hz in stereo would give 176,400,
            // with 4 bytes per sample frame on the next line.
            w.Write(clip.SampleRate * clip.Channels * 2);
            w.Write((short)(clip.Channels * 2));
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(bytes);
            foreach (short v in clip.Samples)
            {
                w.Write(v);
            }

            Console.WriteLine(file);
        }
    }

    private static void Time(string what, Action action)
    {
        // No warm-up call comes first, so one-off costs such as JIT compiling are part of the
        // figure.
        var sw = Stopwatch.StartNew();
        action();
        Console.WriteLine($"{what,-40} {sw.Elapsed.TotalMilliseconds,8:F1} ms");
    }
}
