/*
 * Tests the trusted clock by calling its pause and quit methods directly and moving FakeDevice in
 * between. The clock keeps a reference of wall time, uptime and offset; when wall time has moved
 * more or less than uptime since then, the difference goes into the offset, which UtcNow subtracts
 * from the device time. QuitApp followed by Instance plays a new run that reads the saved file,
 * and the other tests cover bad files, a missing uptime source and DateTimeUtil.
 */
using Quillmark;
using Quillmark.NativeSDK;
using Vorn.Engine;
using Vorn.Engine.Diagnostics;
using Vorn.Game.Tests.Framework;

namespace Vorn.Game.Tests.Platform.Clock;

public sealed class NTPLocalTimeTests : IDisposable
{
    private static readonly DateTime Start = new(2025, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly GameFixture _game = new();
    private readonly FakeDevice _device = new(Start, 5000);

    public void Dispose() => _game.Dispose();

    private string SaveFile => Path.Combine(_game.DataFolder, "NTPLocalTimeData.dat");

    /// <summary>Quits the app (saving the reference point) and forgets the clock, as a new process would.</summary>
    private void QuitApp()
    {
        var clock = NTPLocalTime.Instance;
        // Needed before the destroy, which by itself saves nothing.
        clock.OnApplicationQuit();
        GameObject.Destroy(clock.GameObject);
        // The frame completes the destruction, so the next use of Instance builds a new clock that
        // loads the file.
        _game.Frames(1);
    }

    [Fact]
    public void First_start_takes_the_device_clock_as_trusted()
    {
        var clock = NTPLocalTime.Instance;

        Assert.Equal("NTPLocalTimeSingleton", clock.GameObject.Name);
        Assert.True(clock.GameObject.KeepAcrossSceneLoads);
        Assert.Same(clock, NTPLocalTime.Instance);
        Assert.Equal(0, clock.timeOffset);
        Assert.Equal(Start, clock.UtcNow());
        Assert.Equal(new DateTimeOffset(Start).ToUnixTimeSeconds(), clock.data.LastTimestamp);
        Assert.Equal(5000, clock.data.LastUptime);
    }

    [Fact]
    public void Clock_moved_forward_in_the_background_is_taken_back_on_return()
    {
        var clock = NTPLocalTime.Instance;
        _device.Wait(10);
        clock.OnApplicationPause(true);
        _device.Wait(5);
        _device.SetClockBy(3600);
        clock.OnApplicationPause(false);

        // The reference was taken at the pause. Since then the clock moved 3605 s and the uptime 5
        // s, so 3600 s are taken off.
        Assert.Equal(3600, clock.timeOffset);
        Assert.Equal(_device.Utc.AddHours(-1), clock.UtcNow());
        Assert.Equal(Start.AddSeconds(15), clock.UtcNow());
        Assert.Equal(_device.Utc.ToLocalTime().AddHours(-1), clock.Now());
    }

    [Fact]
    public void Clock_moved_back_between_runs_stays_ahead_of_the_device()
    {
        _ = NTPLocalTime.Instance;
        _device.Wait(30);
        QuitApp();
        Assert.True(File.Exists(SaveFile));

        _device.Wait(20);
        _device.SetClockBy(-86400);
        var clock = NTPLocalTime.Instance;

        // Since the quit the clock moved 20 - 86400 s and the uptime 20 s. Subtracting the
        // negative offset puts trusted time a day ahead of the device, 30 + 20 s after Start.
        Assert.Equal(-86400, clock.timeOffset);
        Assert.Equal(_device.Utc.AddDays(1), clock.UtcNow());
        Assert.Equal(Start.AddSeconds(50), clock.UtcNow());
    }

    [Fact]
    public void Change_made_in_the_foreground_is_noticed_at_the_next_return()
    {
        var clock = NTPLocalTime.Instance;
        _device.SetClockBy(600);
        Assert.Equal(_device.Utc, clock.UtcNow());

        clock.OnApplicationPause(true);
        clock.OnApplicationPause(false);
        // Nothing moves between pause and return, so the 600 comes from the reference made at the
        // start: 600 s of clock against 0 s of uptime.
        Assert.Equal(600, clock.timeOffset);
        Assert.Equal(Start, clock.UtcNow());
    }

    [Fact]
    public void Offset_travels_across_several_runs_and_a_restart_trusts_the_device_again()
    {
        NTPLocalTime.Instance.OnApplicationPause(true);
        _device.SetClockBy(7200);
        NTPLocalTime.Instance.OnApplicationPause(false);
        QuitApp();

        _device.Wait(100);
        // The offset comes from the file, and the 100 s add nothing because clock and uptime moved
        // alike.
        Assert.Equal(7200, NTPLocalTime.Instance.timeOffset);
        QuitApp();

        // An uptime of 40 is below the stored 5100, which can only mean a restart. The time spent
        // off cannot be measured, so the old offset is dropped.
        _device.Restart(secondsDown: 60, uptimeAfter: 40);
        var clock = NTPLocalTime.Instance;

        Assert.Equal(0, clock.timeOffset);
        Assert.Equal(_device.Utc, clock.UtcNow());
        Assert.Equal(0, clock.data.LastOffset);
        Assert.Equal(40, clock.data.LastUptime);
    }

    [Fact]
    public void Without_an_uptime_source_the_device_clock_is_used_and_nothing_is_stored()
    {
        // A negative uptime means there is no source. It replaces FakeDevice's override and must
        // be set before the clock starts.
        SystemUptime.Override = static () => -1;
        var clock = NTPLocalTime.Instance;
        _device.SetClockBy(999);
        clock.OnApplicationPause(true);
        clock.OnApplicationPause(false);

        Assert.Equal(0, clock.timeOffset);
        Assert.Equal(_device.Utc, clock.UtcNow());
        Assert.False(File.Exists(SaveFile));
    }

    [Fact]
    public void Reference_point_is_kept_in_an_encrypted_save_file()
    {
        _ = NTPLocalTime.Instance;
        _device.SetClockBy(-86400);
        QuitApp();

        string text = File.ReadAllText(SaveFile);
        Assert.DoesNotContain("LastTimestamp", text, StringComparison.Ordinal);
        // The uptime never moved, so it is still 5000 and the whole day went into the offset.
        var json = SecurityUtil.Decrypt(text, StorageHelp.StorageKey);
        Assert.Contains("\"LastOffset\":-86400", json, StringComparison.Ordinal);
        Assert.Contains("\"LastUptime\":5000", json, StringComparison.Ordinal);
    }

    [Fact]
    public void Unreadable_save_file_is_logged_and_the_clock_starts_fresh()
    {
        File.WriteAllText(SaveFile, "not a save file");
        var clock = NTPLocalTime.Instance;

        Assert.Equal(1, _game.LogCount("DataMng Load Fail", LogType.Error));
        // The bad file is kept beside the save under a name ending in CorruptSuffix, and there is
        // just one such copy.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(SaveFile)!, Path.GetFileName(SaveFile) + ".*" + StorageHelp.CorruptSuffix));
        Assert.Equal(0, clock.timeOffset);
        Assert.Equal(5000, clock.data.LastUptime);
    }

    /// <summary>
    /// The uptime of 4000 is below the device's 5000, so those rows do not look like a restart, and
    /// the zero offset has to come from dropping the reference. long.MinValue has no positive
    /// counterpart, so negating it overflows.
    /// </summary>
    public static TheoryData<long, long, long> ImpossibleReferencePoints => new()
    {
        // last timestamp, last uptime, last offset
        { 9_000_000_000_000L, 4000, 0 },               // a device clock in the year 287,000
        { -5, 4000, 0 },                                // before 1970
        { 1748779200, -1, 0 },                          // an uptime below zero
        { 1748779200, 4000, 4_000_000_000_000L },       // an offset that puts the trusted time before year 1
        { 1748779200, 4000, long.MinValue },
    };

    [Theory]
    [MemberData(nameof(ImpossibleReferencePoints))]
    public void An_impossible_reference_point_is_dropped_once_and_not_carried_to_the_next_run(long timestamp, long uptime, long offset)
    {
        Directory.CreateDirectory(_game.DataFolder);
        // Encrypted with the real key, so the file reads well and only its values are wrong. This
        // reaches the range check and not the handling of unreadable files.
        File.WriteAllText(SaveFile, SecurityUtil.Encrypt(
            $"{{\"LastTimestamp\":{timestamp},\"LastUptime\":{uptime},\"LastOffset\":{offset}}}", StorageHelp.StorageKey));

        var clock = NTPLocalTime.Instance;

        Assert.Equal(0, clock.timeOffset);
        Assert.Equal(Start, clock.UtcNow());
        Assert.Equal(1, _game.LogCount("DataMng mended NTPLocalTimeData", LogType.Warning));
        QuitApp();
        var json = SecurityUtil.Decrypt(File.ReadAllText(SaveFile), StorageHelp.StorageKey);
        Assert.Equal($"{{\"LastTimestamp\":{new DateTimeOffset(Start).ToUnixTimeSeconds()},\"LastUptime\":5000,\"LastOffset\":0}}", json);

        // The quit has replaced the bad values with a valid reference, so this second start adds
        // no warning and the count stays at 1.
        _ = NTPLocalTime.Instance;
        Assert.Equal(1, _game.LogCount("DataMng mended NTPLocalTimeData", LogType.Warning));
    }

    /// <summary>
    /// The result is the old offset plus the clock's change minus the uptime's change: in the
    /// second row 0 + 3700 - 100 = 3600. When the uptime went back the result is 0, whatever the
    /// old offset was.
    /// </summary>
    [Theory]
    [InlineData(1000, 1100, 50, 150, 0, 0)]       // clock and uptime moved alike
    [InlineData(1000, 4700, 50, 150, 0, 3600)]    // clock moved one hour more than uptime
    [InlineData(1000, 1100, 50, 150, -86400, -86400)] // an earlier change is carried
    [InlineData(1000, 1100, 500, 10, 3600, 0)]    // uptime went back: device restarted
    [InlineData(1000, 1000, 50, 50, 25, 25)]
    public void Offset_formula(long ts1, long ts2, long up1, long up2, long off1, long expected)
        => Assert.Equal(expected, NTPLocalTime.calculateOffset(ts1, ts2, up1, up2, off1));

    [Fact]
    public void DateTimeUtil_reads_the_trusted_clock_unless_debugging()
    {
        var clock = NTPLocalTime.Instance;
        clock.OnApplicationPause(true);
        _device.SetClockBy(3600);
        clock.OnApplicationPause(false);

        Assert.Equal(_device.Utc.AddHours(-1), DateTimeUtil.UtcNow);
        Assert.Equal(DateTimeUtil.GetTimeStamp(Start), DateTimeUtil.GetCurrentMillisecondsInUTC());
        Assert.Equal(DateTimeUtil.GetTimeStamp(Start) / 1000, DateTimeUtil.GetCurrentSecondsInUTC());

        DateTimeUtil.IsDebug = true;
        // Debugging reads the real system clock and not the fake device, so the test allows a
        // minute either way.
        Assert.InRange(DateTimeUtil.UtcNow, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));
    }

    [Fact]
    public void Device_uptime_comes_from_the_operating_system()
    {
        // Takes away FakeDevice's override, so the operating system is asked.
        SystemUptime.Override = null;
        long first = SystemUptime.GetSysUptime();
        Assert.True(first > 0);
        if (OperatingSystem.IsLinux())
        {
            double proc = double.Parse(File.ReadAllText("/proc/uptime").Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
            // The first number in /proc/uptime is the uptime in seconds with decimals. Two seconds
            // cover the rounding and the time between the two readings.
            Assert.InRange(first, (long)proc - 2, (long)proc + 2);
        }

        Assert.True(SystemUptime.GetSysUptime() >= first);
    }
}
