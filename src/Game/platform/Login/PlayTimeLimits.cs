using System.Text.Json;
using Vorn.Engine;

namespace Vorn;

/// <summary>
/// The play-time limits for players under 18, from "Config/PlayTimeLimits" in the game's resources: minutes of
/// play a day (<see cref="MinorDailyMinutes"/>, 0 to 1440) and the hours of the day in which play is allowed
/// (<see cref="MinorStartHour"/> up to but not including <see cref="MinorEndHour"/>, local time of the trusted
/// clock). A missing or broken file keeps the defaults (60 minutes, 8:00 to 22:00); values are clamped.
/// </summary>
public sealed class PlayTimeLimits
{
    public const string AssetPath = "Config/PlayTimeLimits";

    private static PlayTimeLimits? _current;

    static PlayTimeLimits()
    {
        EngineReset.Register(() => _current = null);
    }

    public int MinorDailyMinutes { get; init; } = 60;

    public int MinorStartHour { get; init; } = 8;

    public int MinorEndHour { get; init; } = 22;

    public static PlayTimeLimits Current
    {
        get => _current ??= Load();
        set => _current = value;
    }

    public double DailySeconds => MinorDailyMinutes * 60.0;

    /// <summary>True when <paramref name="localTime"/> falls in the allowed hours.</summary>
    public bool InAllowedHours(DateTime localTime)
    {
        int hour = localTime.Hour;
        return hour >= MinorStartHour && hour < MinorEndHour;
    }

    private static PlayTimeLimits Load()
    {
        var asset = Resources.Load<DataAsset>(AssetPath);
        if (asset is null)
        {
            return new PlayTimeLimits();
        }

        try
        {
            var read = JsonSerializer.Deserialize<PlayTimeLimits>(asset.Bytes) ?? new PlayTimeLimits();
            int start = Math.Clamp(read.MinorStartHour, 0, 23);
            return new PlayTimeLimits
            {
                MinorDailyMinutes = Math.Clamp(read.MinorDailyMinutes, 0, 1440),
                MinorStartHour = start,
                MinorEndHour = Math.Clamp(read.MinorEndHour, start, 24),
            };
        }
        catch (JsonException ex)
        {
            VornDebug.Warning(AssetPath + " is not valid, using the default limits: " + ex.Message);
            return new PlayTimeLimits();
        }
    }
}

/// <summary>The clock the limits are measured by (local time).</summary>
public interface IPlayClock
{
    DateTime Now { get; }
}

/// <summary>The trusted clock, so moving the device's clock neither adds play time nor moves the allowed hours.</summary>
public sealed class TrustedPlayClock : IPlayClock
{
    public DateTime Now => NTPLocalTime.Instance.Now();
}

/// <summary>Where the play time used today is kept between launches, per account.</summary>
public interface IPlayTimeStore
{
    /// <summary>Seconds the account has played on <paramref name="day"/>; 0 when nothing is kept for that day.</summary>
    double Load(string userId, DateTime day);

    void Save(string userId, DateTime day, double seconds);
}

/// <summary>Keeps the play time in the save file "PlayTimeData.dat" (encrypted like the player's records), accounts by a hash of their id.</summary>
public sealed class SaveFilePlayTimeStore : IPlayTimeStore
{
    private PlayTimeData? _data;

    public double Load(string userId, DateTime day)
    {
        var data = Data();
        return data.day == DayText(day) && data.seconds.TryGetValue(KeyOf(userId), out double s) ? s : 0;
    }

    public void Save(string userId, DateTime day, double seconds)
    {
        var data = Data();
        string text = DayText(day);
        if (data.day != text)
        {
            data.day = text;
            data.seconds.Clear();
        }

        data.seconds[KeyOf(userId)] = seconds;
        data.Save();
    }

    private PlayTimeData Data()
    {
        if (_data is null)
        {
            var loaded = new PlayTimeData();
            StorageHelp.Load(ref loaded);
            _data = loaded;
        }

        return _data;
    }

    private static string DayText(DateTime day) => day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    private static string KeyOf(string userId)
        => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(userId ?? string.Empty)), 0, 16);
}

/// <summary>The play time used today by each limited account: the save file "PlayTimeData.dat".</summary>
public sealed class PlayTimeData : Storage
{
    /// <summary>The day the seconds belong to, "yyyy-MM-dd" local time.</summary>
    public string day = string.Empty;

    /// <summary>Seconds played that day, by a hash of the account id.</summary>
    public Dictionary<string, double> seconds = new();

    public override string GetName() => "PlayTimeData";
}
