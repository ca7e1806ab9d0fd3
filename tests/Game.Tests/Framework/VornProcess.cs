using System.Diagnostics;

namespace Vorn.Game.Tests;

/// <summary>Starts the built <c>vorn</c> executable beside the tests, as a player or a script would.</summary>
internal static class VornProcess
{
    public static string Executable => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "vorn.exe" : "vorn");

    /// <summary>
    /// Runs vorn with <paramref name="args"/> and waits for it, reading both outputs as it goes (so a full pipe never
    /// stalls it); <paramref name="prepare"/> may set the environment. A run past <paramref name="limit"/> is killed
    /// with its whole tree and fails the test.
    /// </summary>
    public static (int Code, string Stdout, string Stderr) Run(TimeSpan limit, Action<ProcessStartInfo>? prepare, params string[] args)
    {
        var start = new ProcessStartInfo(Executable) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        prepare?.Invoke(start);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var p = Process.Start(start)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"vorn {string.Join(' ', args)} did not end within {limit.TotalSeconds:F0} s");
        }

        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
