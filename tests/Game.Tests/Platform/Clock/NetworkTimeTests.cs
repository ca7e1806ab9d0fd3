/*
 * Tests the SNTP client in NetworkTime, and the offset NTPLocalTime keeps from it, against a fake
 * server on the loopback address. Serve starts a server and points the static port at it, so it
 * must run before the fetch. FetchNetworkTime blocks and leaves its outcome in isFinish and
 * curTimestamp, where 0 means failure. GetTimestamp and UpdateTimeOffsetFromNTP finish during game
 * frames instead, so their tasks go through Pump. Host, port and timeout are static settings,
 * which the constructor sets before each test.
 */
using Vorn.Engine;
using Vorn.Engine.Diagnostics;
using Vorn.Game.Tests.Framework;

namespace Vorn.Game.Tests.Platform.Clock;

public sealed class NetworkTimeTests : IDisposable
{
    /// <summary>
    /// 2024-01-01 00:00:00 UTC in unix seconds. SNTP counts from 1900, which is 2208988800 s
    /// earlier, so the same instant is 3913056000 on the wire.
    /// </summary>
    private const long Unix2024 = 1704067200;

    private readonly GameFixture _game = new();

    public NetworkTimeTests()
    {
        NetworkTime.Host = "127.0.0.1";
        // Short, because the tests with a silent server wait this long for real.
        NetworkTime.ReceiveTimeoutMs = 300;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The delegate gets the request bytes and returns the reply, or null to stay silent. The
    /// caller owns the server and disposes it. When a test serves twice, the port points at the
    /// later server.
    /// </summary>
    private FakeSntpServer Serve(Func<byte[], byte[]?> answer)
    {
        var server = new FakeSntpServer(answer);
        NetworkTime.Port = server.Port;
        return server;
    }

    /// <summary>Runs frames until the task ends (the fetch thread has a short timeout, so this is bounded).</summary>
    private T Pump<T>(Task<T> task)
    {
        // The task completes inside a frame on this thread, so blocking on it would wait forever.
        // The loop allows at least four seconds, well above the 300 ms receive timeout.
        for (int i = 0; i < 2000 && !task.IsCompleted; i++)
        {
            _game.Frames(1);
            Thread.Sleep(2);
        }

        Assert.True(task.IsCompleted, "the fetch never finished");
        // Read after the completion check, so it cannot block; a task that failed throws here and
        // fails the test.
        return task.Result;
    }

    [Fact]
    public void A_valid_reply_gives_the_unix_seconds_of_its_transmit_time()
    {
        // The fraction is in units of 1/2^32 s, so 0x80000000 is half a second. The log shows it
        // as the final 500 of the milliseconds, while curTimestamp keeps whole seconds.
        using var server = Serve(static _ => FakeSntpServer.Reply(FakeSntpServer.Seconds2024, fraction: 0x80000000));

        NetworkTime.FetchNetworkTime();

        Assert.True(NetworkTime.isFinish);
        Assert.Equal(Unix2024, NetworkTime.curTimestamp);
        Assert.Equal(1, _game.LogCount("From Server: "));
        Assert.Contains(_game.Lines, l => l.Message.Contains(" 3913056000500", StringComparison.Ordinal));
        var request = server.LastRequest!;
        Assert.Equal(48, request.Length);
        // 0x1B is 00 011 011 in bits: no leap warning, version 3, mode 3 (client). The remaining
        // 47 bytes must be zero.
        Assert.Equal(0x1B, request[0]);
        Assert.All(request[1..], b => Assert.Equal(0, b));
    }

    /// <summary>
    /// The result is cut, not rounded: 0xFFFFFFFF is 999.9999 ms and must give 999, so a fraction
    /// never carries into the next second.
    /// </summary>
    [Theory]
    [InlineData(0u, 0)]
    [InlineData(0x80000000u, 500)]
    [InlineData(0xFFFFFFFFu, 999)]
    public void Fraction_adds_whole_milliseconds(uint fraction, long expectedMs)
    {
        var reply = FakeSntpServer.Reply(FakeSntpServer.Seconds2024 + 1, fraction);
        Assert.True(NetworkTime.TryReadTransmitTime(reply, out ulong ms, out _));
        Assert.Equal(((FakeSntpServer.Seconds2024 + 1UL) * 1000) + (ulong)expectedMs, ms);
    }

    /// <summary>Seconds since 1900 of a UTC time, as the 32-bit field a server sends (the era dropped).</summary>
    private static uint Field(DateTime utc) => (uint)((ulong)(utc - new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc)).TotalSeconds & 0xFFFFFFFF);

    /// <summary>
    /// The 32-bit seconds field wraps in February 2036. A field of 2 then means 4294967296 + 2 -
    /// 2208988800 = 2085978498. In the 2040 row the unix value equals the 1900-to-1970 distance by
    /// coincidence: both spans are 70 years with 17 leap days.
    /// </summary>
    public static TheoryData<string, uint, long> EraReplies => new()
    {
        // what the server means, the seconds field it sends, the unix seconds that must come out
        { "the last second before the wrap", 0xFFFFFFFF, 2085978495 },
        { "two seconds past the wrap", 2, 2085978498 },
        { "2040 after the wrap", Field(new DateTime(2040, 1, 1, 0, 0, 0, DateTimeKind.Utc)), 2208988800 },
        { "1900-01-01 + 1 s, read in the era after 2024", 1, 2085978497 },
    };

    [Theory]
    [MemberData(nameof(EraReplies))]
    public void A_reply_is_read_in_its_era_past_the_2036_wrap(string what, uint seconds, long unix)
    {
        using var server = Serve(_ => FakeSntpServer.Reply(seconds));

        NetworkTime.FetchNetworkTime();

        Assert.True(NetworkTime.curTimestamp == unix, $"{what}: {NetworkTime.curTimestamp}");
    }

    /// <summary>
    /// Fields below the one for 2024 count as the next era, about 136 years later, so 1990 is read
    /// as 2126 and the last day of 2023 as 2160. The 2099 field has already wrapped and is read as
    /// 2099 itself.
    /// </summary>
    public static TheoryData<string, uint> AbsurdReplies => new()
    {
        // read in the era after 2024, each lands outside the plausible window
        { "1990", Field(new DateTime(1990, 6, 1, 0, 0, 0, DateTimeKind.Utc)) },
        { "the day before 2024", Field(new DateTime(2023, 12, 31, 0, 0, 0, DateTimeKind.Utc)) },
        { "2099, decades ahead", Field(new DateTime(2099, 1, 1, 0, 0, 0, DateTimeKind.Utc)) },
    };

    [Theory]
    [MemberData(nameof(AbsurdReplies))]
    public void An_absurd_time_is_refused_and_the_clock_keeps_its_offset(string what, uint seconds)
    {
        // The device runs two minutes ahead of the server's time, and the offset is device minus
        // server: 120 s.
        var device = new FakeDevice(new DateTime(2024, 1, 1, 0, 2, 0, DateTimeKind.Utc), 9000);
        var clock = NTPLocalTime.Instance;
        // The server's delegate captures this flag, so the answer can change between fetches
        // without a new server or port.
        bool absurd = false;
        using var server = Serve(_ => FakeSntpServer.Reply(absurd ? seconds : FakeSntpServer.Seconds2024));
        Pump(Wrap(clock.UpdateTimeOffsetFromNTP()));
        Assert.Equal(120, clock.timeOffset);

        absurd = true;
        device.Wait(30);
        Pump(Wrap(clock.UpdateTimeOffsetFromNTP()));

        Assert.True(clock.timeOffset == 120, what);
        Assert.Equal(0, NetworkTime.curTimestamp);
        // The device now shows 00:02:30; less the kept offset of 120 s, that is 00:00:30.
        Assert.Equal(new DateTime(2024, 1, 1, 0, 0, 30, DateTimeKind.Utc), clock.UtcNow());
        Assert.Equal(1, _game.LogCount("FetchNetworkTime From Server Error", LogType.Error));
    }

    [Fact]
    public void The_server_may_name_its_port_and_a_bad_one_is_a_failure()
    {
        using var server = Serve(static _ => FakeSntpServer.Reply(FakeSntpServer.Seconds2024));
        NetworkTime.Port = 9;  // nothing answers there: the port in the host must win

        NetworkTime.Host = "127.0.0.1:" + server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        NetworkTime.FetchNetworkTime();
        Assert.Equal(Unix2024, NetworkTime.curTimestamp);

        // Port 0, a port above 65535, a port that is not a number, and a host with a space in it.
        foreach (string bad in new[] { "127.0.0.1:0", "127.0.0.1:70000", "127.0.0.1:ntp", "time server:123" })
        {
            Assert.False(NetworkTime.TryParseServer(bad, out _, out _), bad);
        }

        // An IPv6 address contains colons itself, so brackets mark where it ends and the port
        // begins; they are not part of the parsed host.
        Assert.True(NetworkTime.TryParseServer("[::1]:123", out string v6, out int? v6Port));
        Assert.Equal(("::1", (int?)123), (v6, v6Port));
    }

    [Fact]
    public void The_fetch_thread_is_handed_the_host_read_on_the_calling_thread()
    {
        var release = new ManualResetEventSlim();
        using var server = Serve(_ =>
        {
            // Holds the reply back until the test has changed the host. The five-second limit
            // keeps the server from hanging if the test fails before the release.
            release.Wait(5000);
            return FakeSntpServer.Reply(FakeSntpServer.Seconds2024);
        });
        NetworkTime.Host = "127.0.0.1:" + server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

        var task = NetworkTime.GetTimestamp();
        // Changing the setting after the call does not reach the fetch under way.
        NetworkTime.Host = "nowhere.invalid";
        // Released after the host has changed, so the fetch was still under way at that moment.
        release.Set();

        Assert.Equal(Unix2024, Pump(task));
    }

    /// <summary>
    /// The first byte packs leap indicator, version and mode in 2, 3 and 3 bits. 0x14 is 00 010
    /// 100, version 2 in server mode; 0xE4 is 11 100 100, leap 3, version 4, server mode. The short
    /// reply is one byte under the 48 of a full header.
    /// </summary>
    public static TheoryData<string, byte[]> BadReplies => new()
    {
        { "short", FakeSntpServer.Reply(FakeSntpServer.Seconds2024, length: 47) },
        { "client mode", FakeSntpServer.Reply(FakeSntpServer.Seconds2024, first: 0x23) },
        { "broadcast mode", FakeSntpServer.Reply(FakeSntpServer.Seconds2024, first: 0x25) },
        { "version 2", FakeSntpServer.Reply(FakeSntpServer.Seconds2024, first: 0x14) },
        { "leap indicator 3", FakeSntpServer.Reply(FakeSntpServer.Seconds2024, first: 0xE4) },
        { "zero transmit time", FakeSntpServer.Reply(0) },
        { "kiss of death", FakeSntpServer.Reply(FakeSntpServer.Seconds2024, stratum: 0) },
        { "empty", [] },
    };

    [Theory]
    [MemberData(nameof(BadReplies))]
    public void Anything_but_a_valid_server_reply_is_a_failure(string why, byte[] reply)
    {
        using var good = Serve(static _ => FakeSntpServer.Reply(FakeSntpServer.Seconds2024));
        // A good fetch comes first so that curTimestamp is not 0 beforehand; the later 0 then
        // proves that a failure clears the old value.
        NetworkTime.FetchNetworkTime();
        Assert.Equal(Unix2024, NetworkTime.curTimestamp);

        using var bad = Serve(_ => reply);
        NetworkTime.FetchNetworkTime();

        Assert.True(NetworkTime.isFinish, why);
        Assert.Equal(0, NetworkTime.curTimestamp);
        Assert.Equal(1, _game.LogCount("FetchNetworkTime From Server Error", LogType.Error));
    }

    [Theory]
    [InlineData(0x1C)] // version 3 server
    [InlineData(0x64)] // leap indicator 1 (a second is added today): still a valid time
    public void Other_valid_server_headers_are_accepted(byte first)
    {
        // A length of 60 also shows that bytes after the 48-byte header do not spoil a reply.
        using var server = Serve(_ => FakeSntpServer.Reply(FakeSntpServer.Seconds2024, first: first, length: 60));
        NetworkTime.FetchNetworkTime();
        Assert.Equal(Unix2024, NetworkTime.curTimestamp);
    }

    [Fact]
    public void A_silent_server_times_out_as_a_failure()
    {
        using var server = Serve(static _ => null);

        NetworkTime.FetchNetworkTime();

        // The request did arrive, so the failure comes from the missing answer and not from a
        // request that was never sent.
        Assert.NotNull(server.LastRequest);
        Assert.True(NetworkTime.isFinish);
        Assert.Equal(0, NetworkTime.curTimestamp);
        Assert.Equal(1, _game.LogCount("FetchNetworkTime From Server Error", LogType.Error));
    }

    [Fact]
    public void GetTimestamp_fetches_on_another_thread_and_completes_in_a_frame_on_the_main_thread()
    {
        var release = new ManualResetEventSlim();
        using var server = Serve(_ =>
        {
            release.Wait(5000);
            return FakeSntpServer.Reply(FakeSntpServer.Seconds2024);
        });
        int mainThread = Environment.CurrentManagedThreadId;
        int continuedOn = -1;

        var task = NetworkTime.GetTimestamp();
        // Called while the first fetch is held back, so it must join that fetch and return the
        // same task.
        var second = NetworkTime.GetTimestamp();
        // ExecuteSynchronously runs the continuation on the thread that completes the task, which
        // is how the test learns which thread that was.
        var continuation = task.ContinueWith(_ => continuedOn = Environment.CurrentManagedThreadId, TaskContinuationOptions.ExecuteSynchronously);
        Assert.False(NetworkTime.isFinish);
        Assert.Same(task, second);

        release.Set();
        Assert.Equal(Unix2024, Pump(task));
        Assert.Equal(mainThread, continuedOn);
        // Once a fetch has completed, the next call starts a new one. The line after it pumps
        // frames until a fetch has finished.
        Assert.NotSame(task, NetworkTime.GetTimestamp());
        Pump(NetworkTime.GetTimestamp());
        Assert.True(continuation.IsCompletedSuccessfully);
    }

    [Fact]
    public void Network_update_re_anchors_the_offset_and_a_failed_one_keeps_it()
    {
        var device = new FakeDevice(new DateTime(2024, 1, 1, 0, 2, 0, DateTimeKind.Utc), 9000);
        var clock = NTPLocalTime.Instance;
        bool answer = true;
        using var server = Serve(_ => answer ? FakeSntpServer.Reply(FakeSntpServer.Seconds2024) : null);

        Pump(Wrap(clock.UpdateTimeOffsetFromNTP()));
        Assert.Equal(120, clock.timeOffset);
        Assert.Equal(new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc), clock.UtcNow());
        // The offset is recorded in the clock's data as well as in its live field.
        Assert.Equal(120, clock.data.LastOffset);

        answer = false;
        device.Wait(30);
        Pump(Wrap(clock.UpdateTimeOffsetFromNTP()));
        Assert.Equal(120, clock.timeOffset);
        // The kept offset still applies to a moving clock: 30 s of waiting show up in full.
        Assert.Equal(new DateTime(2024, 1, 1, 0, 0, 30, DateTimeKind.Utc), clock.UtcNow());
    }

    [Fact]
    public void Server_host_is_a_setting_with_an_environment_override()
    {
        // Environment variables belong to the whole process, so the old value is put back in the
        // finally block even when an assertion fails.
        string? saved = Environment.GetEnvironmentVariable(NetworkTime.HostEnvironmentVariable);
        try
        {
            // A null host removes the value set by the constructor. The steps below then climb the
            // order of precedence: settings asset, environment variable, and a host set in code,
            // which wins over both.
            NetworkTime.Host = null!;
            Environment.SetEnvironmentVariable(NetworkTime.HostEnvironmentVariable, null);
            Assert.Equal("cn.pool.ntp.org", NetworkTime.Host); // the shipped settings

            // The spaces around the name are deliberate: they must be trimmed, here and in the
            // environment variable below.
            Resources.Register(NetworkTime.SettingsPath, new DataAsset(NetworkTime.SettingsPath, "{\"NtpHost\": \" ntp.example.test \"}"u8.ToArray()));
            Assert.Equal("ntp.example.test", NetworkTime.Host);

            Resources.Register(NetworkTime.SettingsPath, new DataAsset(NetworkTime.SettingsPath, "{\"NtpHost\": \"\"}"u8.ToArray()));
            Assert.Equal(NetworkTime.DefaultHost, NetworkTime.Host);

            Environment.SetEnvironmentVariable(NetworkTime.HostEnvironmentVariable, " time.example.test ");
            Assert.Equal("time.example.test", NetworkTime.Host);

            NetworkTime.Host = "127.0.0.1";
            Assert.Equal("127.0.0.1", NetworkTime.Host);
        }
        finally
        {
            Environment.SetEnvironmentVariable(NetworkTime.HostEnvironmentVariable, saved);
        }
    }

    /// <summary>
    /// Gives a plain Task a result so that Pump can take it; awaiting it passes a failure on to
    /// Pump.
    /// </summary>
    private static async Task<bool> Wrap(Task task)
    {
        await task;
        return true;
    }
}
