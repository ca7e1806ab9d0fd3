/*
 * Saves and loads records in a data folder that already holds something awkward, and checks what
 * ends up on disk. Each test plants its links or files in the engine's data folder, runs Save or
 * StorageHelp.Load, then inspects the files directly. The FaultyDisk serves here as a recorder of
 * writes and folder syncs, with none of its faults switched on.
 */
using Vorn.Game.Tests.Tables;

namespace Vorn.Game.Tests.Persistence;

/// <summary>Records under a hostile data folder: planted links, oversized and non-plain files, stale temporary files.</summary>
public sealed class SaveFileHazardTests : IDisposable
{
    private readonly GameTestEngine _engine = new();
    private readonly FaultyDisk _disk = new();

    public SaveFileHazardTests()
    {
        // The file system is a static of StorageHelp, so it is replaced before any record is
        // saved. The folder is created here because tests plant files in it before the first save.
        StorageHelp.FileSystem = _disk;
        Directory.CreateDirectory(_engine.DataFolder);
    }

    public void Dispose() => _engine.Dispose();

    private string PathOf(Storage record) => Path.Combine(_engine.DataFolder, record.GetName() + ".dat");

    private static T Reload<T>() where T : Storage, new()
    {
        var record = new T();
        StorageHelp.Load(ref record);
        return record;
    }

    public static TheoryData<string> PlantedNames => new()
    {
        // where the link is planted, beside the record
        "VornPlayerData.dat.tmp",
        "VornPlayerData.dat.bak.tmp",
        "VornPlayerData.dat",
        "VornPlayerData.dat.bak",
    };

    [Theory]
    [MemberData(nameof(PlantedNames))]
    public void A_planted_link_is_never_written_through_and_the_record_ends_a_plain_file(string planted)
    {
        string outside = Path.Combine(_engine.DataFolder, "..", "outside-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(outside, "precious");
        try
        {
            File.CreateSymbolicLink(Path.Combine(_engine.DataFolder, planted), outside);

            var record = new VornPlayerData { launchGameTimes = 41 };
            record.Save();
            // This raises 41 to 42 and saves again, so the names are used a second time after the
            // first save has dealt with the link.
            record.AddLaunchTime();

            Assert.Equal("precious", File.ReadAllText(outside));
            foreach (string file in new[] { PathOf(record), PathOf(record) + ".bak" })
            {
                var info = new FileInfo(file);
                // LinkTarget is null only for something that is not a link, so the planted link
                // must have been replaced and not followed.
                Assert.Null(info.LinkTarget);
                Assert.True(info.Exists, file);
            }

            Assert.Equal(42, Reload<VornPlayerData>().launchGameTimes);
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [Fact]
    public void Every_save_writes_a_fresh_temporary_name_and_syncs_the_folder_after_the_rename()
    {
        var record = new VornPlayerData();
        record.Save();
        record.Save();

        // Writes lists the temporary files of both the record and its backup. Dropping names with
        // .bak. leaves one per save, and the two must differ.
        var temps = _disk.Writes.Where(w => !w.Contains(".bak.", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, temps.Count);
        Assert.NotEqual(temps[0], temps[1]);
        Assert.All(temps, t => Assert.StartsWith(PathOf(record) + ".", t));
        Assert.Contains(Path.GetFullPath(_engine.DataFolder), _disk.Syncs.Select(Path.GetFullPath));
        Assert.Empty(Directory.EnumerateFiles(_engine.DataFolder, "*.tmp"));
    }

    [Fact]
    public void Temporary_files_a_killed_save_left_are_removed_at_the_next_load_and_others_are_kept()
    {
        new VornPlayerData { launchGameTimes = 5 }.Save();
        // These are the three shapes to clean up: a fixed temporary name, and names with a random
        // part for the record and for its backup.
        string[] stale = ["VornPlayerData.dat.tmp", "VornPlayerData.dat.0a1b2c3d4e5f.tmp", "VornPlayerData.dat.bak.0a1b2c3d4e5f.tmp"];
        foreach (string name in stale)
        {
            File.WriteAllText(Path.Combine(_engine.DataFolder, name), "half a save");
        }

        // This name has the same pattern but another record's prefix; removing it could break a
        // save of that record.
        string other = Path.Combine(_engine.DataFolder, "RoleSlotData.dat.0a1b2c3d4e5f.tmp");
        File.WriteAllText(other, "not this record's");

        Assert.Equal(5, Reload<VornPlayerData>().launchGameTimes);
        foreach (string name in stale)
        {
            Assert.False(File.Exists(Path.Combine(_engine.DataFolder, name)), name);
        }

        Assert.True(File.Exists(other));
    }

    public static TheoryData<string> UnusableRecords => new()
    {
        "oversized",
        "link to a device",
        "link to a good copy",
    };

    [Theory]
    [MemberData(nameof(UnusableRecords))]
    public void A_record_that_is_not_a_plain_file_of_sane_size_is_refused_and_the_backup_restored(string kind)
    {
        var record = new RoleSlotData { moneyNum = 777 };
        // Save also writes the backup, which stays untouched while the main file is replaced
        // below.
        record.Save();
        string path = PathOf(record);
        string goodCopy = Path.Combine(_engine.DataFolder, "elsewhere.txt");
        File.Copy(path, goodCopy);
        File.Delete(path);
        switch (kind)
        {
            case "oversized":
                // A valid record padded past the cap: refused without being read whole.
                File.WriteAllText(path, File.ReadAllText(goodCopy) + new string('=', DiskSaveFileSystem.MaxRecordBytes));
                break;
            case "link to a device":
                // This device never reaches an end, so a load that simply read the file through
                // would not return.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "link to a good copy":
                File.CreateSymbolicLink(path, goodCopy);
                break;
        }

        var loaded = Reload<RoleSlotData>();

        Assert.Equal(777, loaded.moneyNum);
        // In the case of a link to a good copy, following the link would also give 777, so the log
        // lines are what prove the backup was used.
        Assert.Contains(_engine.Lines, l => l.Contains("DataMng restored RoleSlotData from its backup", StringComparison.Ordinal));
        Assert.Contains(_engine.Lines, l => l.Contains("DataMng Load Fail: ", StringComparison.Ordinal) && l.Contains(",FileName:RoleSlotData<", StringComparison.Ordinal));
    }
}
