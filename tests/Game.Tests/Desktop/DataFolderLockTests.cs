/*
 * Checks that one data folder serves one game at a time, and what a headless run does about its
 * folder and failed saves. Most tests start the real executable as a child process and compare its
 * exit code, its output and the files it leaves. The test process plays the other game by holding
 * the DataFolderLock itself. All folders lie under one temporary root that Dispose deletes.
 */
using System.Diagnostics;
using Vorn.App;

namespace Vorn.Game.Tests.Desktop;

/// <summary>Two games on one data folder, headless folders per user, and saves that fail under a headless run.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("vorn-lock-tests").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private static (int Code, string Stdout, string Stderr) RunVorn(Action<ProcessStartInfo>? prepare, params string[] args) => VornProcess.Run(TimeSpan.FromSeconds(60), prepare, args);

    /// <summary>
    /// Maps file name to content for the files directly in the folder. The lock file is left out,
    /// so a comparison covers only what the game saved.
    /// </summary>
    private static Dictionary<string, byte[]> Snapshot(string folder)
        => Directory.EnumerateFiles(folder).Where(f => Path.GetFileName(f) != DataFolderLock.FileName)
            .ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    [Fact]
    public void A_second_game_on_a_held_data_folder_is_refused_in_one_line_and_nothing_is_lost()
    {
        string data = Path.Combine(_root, "data");
        // The first run creates the folder and a save, so there is something that the refused run
        // could damage.
        var first = RunVorn(null, "--headless", "--frames", "5", "--data-dir", data);
        Assert.True(first.Code == 0, first.Stderr);
        var saved = Snapshot(data);
        Assert.Contains("VornPlayerData.dat", saved.Keys);

        // The lock is held only for this block; leaving it releases the folder for the third run.
        using (var held = DataFolderLock.TryAcquire(data, out string? error))
        {
            Assert.True(held is not null, error);

            var second = RunVorn(null, "--headless", "--frames", "5", "--data-dir", data);

            Assert.Equal(Program.NoWindow, second.Code);
            string line = Assert.Single(second.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal($"vorn: the data folder {data} is in use by another Vorn; close that one first or give another --data-dir", line);
            Assert.Equal(saved, Snapshot(data));
        }

        // Once the first lets go the folder is usable again, and a start counts itself in the save.
        var third = RunVorn(null, "--headless", "--frames", "5", "--data-dir", data);
        Assert.True(third.Code == 0, third.Stderr);
        // A normal start changes the save. That gives the equal snapshots above their meaning: the
        // refused run never got as far as saving.
        Assert.NotEqual(saved["VornPlayerData.dat"], File.ReadAllBytes(Path.Combine(data, "VornPlayerData.dat")));
    }

    [Fact]
    public void A_held_folder_cannot_be_taken_again_even_from_the_same_process()
    {
        string data = Path.Combine(_root, "inproc");
        // The lock lives until the end of the method, so the second attempt meets a folder that is
        // still held.
        using var held = DataFolderLock.TryAcquire(data, out _);
        Assert.NotNull(held);

        Assert.Null(DataFolderLock.TryAcquire(data, out string? error));
        Assert.Contains("is in use by another Vorn", error);
    }

    [LinuxFact]
    public void A_headless_run_without_a_data_folder_uses_a_per_user_one_or_its_own_when_that_is_held()
    {
        string temp = Path.Combine(_root, "tmp");
        Directory.CreateDirectory(temp);
        void InTemp(ProcessStartInfo p) => p.Environment["TMPDIR"] = temp;
        // HeadlessUserFolder is worked out here with this process's temp folder, while the child
        // uses the redirected one. Only the folder's name is kept and joined to the child's temp
        // path.
        string perUser = Path.Combine(temp, Path.GetFileName(DataFolderLock.HeadlessUserFolder()));
        Assert.Contains(Environment.UserName.Length > 0 ? "vorn-headless-" : "vorn-headless-user", perUser);

        var alone = RunVorn(InTemp, "--headless", "--frames", "5");
        Assert.True(alone.Code == 0, alone.Stderr);
        Assert.True(File.Exists(Path.Combine(perUser, "VornPlayerData.dat")));
        if (!OperatingSystem.IsWindows())
        {
            // Only the owner may read, write or enter the per-user folder.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(perUser));
        }
        var saved = Snapshot(perUser);

        using (var held = DataFolderLock.TryAcquire(perUser, out string? error))
        {
            Assert.True(held is not null, error);
            var beside = RunVorn(InTemp, "--headless", "--frames", "5");

            Assert.True(beside.Code == 0, beside.Stderr);
            // The run beside it succeeded without changing the held folder, so it kept its data
            // somewhere else.
            Assert.Equal(saved, Snapshot(perUser));
        }

        // Its own folder went with it.
        Assert.Equal([perUser], Directory.GetDirectories(temp));
    }

    [Fact]
    public void A_headless_run_whose_saves_fail_says_so_and_does_not_exit_0()
    {
        string data = Path.Combine(_root, "unwritable");
        // A folder where the record belongs: every save of it fails at the rename.
        Directory.CreateDirectory(Path.Combine(data, "VornPlayerData.dat"));

        var run = RunVorn(null, "--headless", "--frames", "5", "--data-dir", data);

        // The run still finishes its frames; the failed save shows only in the exit code and on
        // the error stream.
        Assert.Equal(Program.SaveFailed, run.Code);
        Assert.Contains("ran 5 frames headless", run.Stdout);
        // Other lines may appear on the error stream, but just one may start with "vorn: ".
        string line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("vorn: ", StringComparison.Ordinal));
        Assert.Matches(@"^vorn: \d+ save\(s\) could not be written; the last: VornPlayerData: ", line);
    }
}
