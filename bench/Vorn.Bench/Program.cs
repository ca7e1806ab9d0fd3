/*
 * Picks one benchmark or asset task by the first command-line word and runs it to the end. The
 * timed benchmarks are pinned to a single processor core before they start; the art, debug,
 * listing and export modes run unpinned. A known mode returns 0, and a missing or unknown one
 * prints the usage line and returns 1.
 */
using System.Diagnostics;

namespace Vorn.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        string which = args.Length > 0 ? args[0] : "";
        switch (which)
        {
            case "physics":
                PinToOneCore();
                PhysicsBench.Run();
                return 0;
            case "nearest":
                PinToOneCore();
                NearestBench.Run();
                return 0;
            case "scene":
                PinToOneCore();
                SceneBench.Run();
                return 0;
            case "weapons":
                PinToOneCore();
                // The whole array goes on, mode word included, so the benchmark's own options
                // start at index 1.
                WeaponsBench.Run(args);
                return 0;
            case "monsters":
                PinToOneCore();
                MonsterBench.Run();
                return 0;
            case "battle":
                PinToOneCore();
                BattleBench.Run(args);
                return 0;
            case "draw":
                PinToOneCore();
                DrawBench.Run(args);
                return 0;
            case "art":
                ArtBench.Run();
                return 0;
            case "debug":
                DebugBench.Run();
                return 0;
            case "art-paths":
                ArtBench.ListPaths();
                return 0;
            case "icons":
                // The icon files the builds carry (committed under src/App/Icon; a test checks them against the art).
                Vorn.GameIcon.WriteFiles(args.Length > 1 ? args[1] : "src/App/Icon");
                return 0;
            case "art-wav":
                ArtBench.WriteWavs(args.Length > 1 ? args[1] : "sounds");
                return 0;
            default:
                Console.WriteLine("usage: dotnet run -c Release --project bench/Vorn.Bench -- physics|nearest|scene|weapons [N]|monsters|battle [M,M,..] [B] [D] [--real|--dense] [--frames N]|draw [S,S,..] [--window] [--frames N]|art|debug|art-paths|art-wav [folder]|icons [folder]");
                return 1;
        }
    }

    // Timings are meant for one core; the engine's per-frame work is single-threaded anyway.
    private static void PinToOneCore()
    {
        // Process affinity can be set only on these two systems; elsewhere the run goes on
        // unpinned.
        if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows())
        {
            int core = int.TryParse(Environment.GetEnvironmentVariable("VORN_BENCH_CORE"), out int c) ? c : 0;
            // The affinity is a bit mask with one bit per core: core 0 gives 1 and core 3 gives 8.
            // An unset or non-numeric variable leaves core 0.
            Process.GetCurrentProcess().ProcessorAffinity = (nint)(1L << core);
        }
    }
}
