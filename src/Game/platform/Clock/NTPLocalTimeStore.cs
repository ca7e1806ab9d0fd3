namespace Vorn;

/// <summary>Where the trusted clock keeps its reference point between runs.</summary>
public interface INTPLocalTimeStore
{
    /// <summary>The saved record, or null when none was saved (or it could not be read; the failure is logged).</summary>
    NTPLocalTimeData? Load();

    /// <summary>Writes the record in full; failures are logged, never thrown.</summary>
    void Save(NTPLocalTimeData data);
}

/// <summary>Keeps the record as the save file "NTPLocalTimeData.dat", encrypted like the player's records.</summary>
public sealed class SaveFileNTPLocalTimeStore : INTPLocalTimeStore
{
    public NTPLocalTimeData? Load()
    {
        var path = StorageHelp.GetDataFilePath(new NTPLocalTimeData());
        if (!StorageHelp.FileSystem.FileExists(path) && !StorageHelp.FileSystem.FileExists(path + StorageHelp.BackupSuffix))
        {
            return null;
        }

        // Load logs every failure ("DataMng Load Fail: …") and leaves the sentinel when nothing could be read.
        var sentinel = new NTPLocalTimeData();
        var data = sentinel;
        StorageHelp.Load(ref data);
        return ReferenceEquals(data, sentinel) ? null : data;
    }

    public void Save(NTPLocalTimeData data)
    {
        if (data is not null)
        {
            StorageHelp.Save(data);
        }
    }
}
