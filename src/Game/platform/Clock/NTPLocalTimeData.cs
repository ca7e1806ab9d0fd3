namespace Vorn;

/// <summary>
/// The trusted clock's reference point, carried between runs of the app in the save file "NTPLocalTimeData.dat":
/// the device clock and uptime at the last foreground end, and the offset that held then.
/// </summary>
public sealed class NTPLocalTimeData : Storage
{
    /// <summary>Device clock at the reference point, Unix seconds.</summary>
    public long LastTimestamp;

    /// <summary>Device uptime at the reference point, seconds.</summary>
    public long LastUptime;

    /// <summary>How far the device clock was ahead of the trusted time at the reference point, seconds.</summary>
    public long LastOffset;

    /// <summary>The record's name, which is also its save file's name.</summary>
    public override string GetName() => "NTPLocalTimeData";

    /// <summary>A reference point no real clock can give is dropped (one log line), so it is not carried on.</summary>
    public override void AfterLoad() => SavedValues.Mend(this);
}
