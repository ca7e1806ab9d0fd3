using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Vorn.Engine;

namespace Vorn;

/// <summary>
/// One SNTP exchange with a time server, run on its own thread. The waiting side polls once per frame on the main
/// thread, so the awaiting code continues there. Only one fetch is in flight at a time.
/// </summary>
public static class NetworkTime
{
    /// <summary>The time server asked when neither code, the environment nor the settings choose another.</summary>
    public const string DefaultHost = "cn.pool.ntp.org";

    /// <summary>Environment variable that overrides the settings' host.</summary>
    public const string HostEnvironmentVariable = "VORN_NTP_HOST";

    /// <summary>The settings asset; its string member "NtpHost" names the server.</summary>
    public const string SettingsPath = "Config/NetworkTime";

    public const int DefaultPort = 123;

    public const int DefaultReceiveTimeoutMs = 5000;

    private const int PacketSize = 48;
    private const string PollSystemName = "NetworkTime.Poll";

    private static readonly DateTime NtpEpoch = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// No server answer can be earlier: the game did not exist before. A reply's 32-bit seconds are read in the
    /// era (136-year span) that puts them at or after this moment, so the 2036 wrap reads as 2036, not 1900.
    /// </summary>
    public static readonly DateTime EarliestPlausibleUtc = new(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Answers this far past <see cref="EarliestPlausibleUtc"/> are refused as absurd.</summary>
    public const int PlausibleYears = 60;

    private const ulong EraSeconds = 1UL << 32;
    private static readonly object Gate = new();

    private static volatile bool _isFinish;
    private static long _curTimestamp;
    private static TaskCompletionSource<long>? _pending;
    private static string? _host;

    /// <summary>Unix seconds of the last fetch; 0 after a failure.</summary>
    public static long curTimestamp => Interlocked.Read(ref _curTimestamp);

    /// <summary>True once the last fetch has ended.</summary>
    public static bool isFinish => _isFinish;

    /// <summary>
    /// The server's host name, optionally with ":port": set here, else from <see cref="HostEnvironmentVariable"/>,
    /// else "NtpHost" of "Config/NetworkTime", else <see cref="DefaultHost"/>. Blank values are skipped. Reads the
    /// resource cache, so it is read on the main thread only (the fetch thread is handed the value).
    /// </summary>
    public static string Host
    {
        get
        {
            if (!string.IsNullOrWhiteSpace(_host))
            {
                return _host;
            }

            string? fromEnvironment = Environment.GetEnvironmentVariable(HostEnvironmentVariable);
            if (!string.IsNullOrWhiteSpace(fromEnvironment))
            {
                return fromEnvironment.Trim();
            }

            return HostFromSettings() ?? DefaultHost;
        }
        set => _host = value;
    }

    public static int Port { get; set; } = DefaultPort;

    public static int ReceiveTimeoutMs { get; set; } = DefaultReceiveTimeoutMs;

    /// <summary>
    /// Starts a fetch on a new thread and completes with <see cref="curTimestamp"/> once it ended (0 on failure).
    /// With an engine host running, completion is noticed in the frame's post-late-update phase on the main
    /// thread; without one, on the fetch thread. A call while a fetch is in flight returns that fetch's task.
    /// </summary>
    public static Task<long> GetTimestamp()
    {
        TaskCompletionSource<long> tcs;
        lock (Gate)
        {
            if (_pending is not null)
            {
                return _pending.Task;
            }

            _isFinish = false;
            tcs = new TaskCompletionSource<long>();
            _pending = tcs;
        }

        var host = EngineHost.Current;
        if (host is not null && !host.HasSystem(PollSystemName))
        {
            host.AddSystem(FramePhase.PostLateUpdate, 0, PollSystemName, Poll);
        }

        bool completeOnThread = host is null;

        // The setting is read here, on the caller's thread: the resource cache behind it is not safe across threads.
        string server = Host;
        int port = Port;
        var thread = new Thread(() =>
        {
            FetchNetworkTime(server, port);
            if (completeOnThread)
            {
                Poll();
            }
        })
        {
            IsBackground = true,
            Name = "NetworkTime",
        };
        thread.Start();
        return tcs.Task;
    }

    /// <summary>One SNTP exchange with <see cref="Host"/>; sets <see cref="curTimestamp"/> (0 on any failure) and then <see cref="isFinish"/>.</summary>
    public static void FetchNetworkTime() => FetchNetworkTime(Host, Port);

    /// <summary>
    /// One SNTP exchange with <paramref name="server"/> ("host" or "host:port"; <paramref name="defaultPort"/> when
    /// it names none). Touches no setting, so it may run on any thread.
    /// </summary>
    public static void FetchNetworkTime(string server, int defaultPort)
    {
        try
        {
            var request = new byte[PacketSize];
            request[0] = 0x1B; // leap indicator 0, version 3, mode 3 (client)

            if (!TryParseServer(server, out string name, out int? givenPort))
            {
                throw new InvalidDataException("not a host or host:port");
            }

            var address = ResolveIPv4(name);
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            socket.ReceiveTimeout = ReceiveTimeoutMs;
            socket.Connect(new IPEndPoint(address, givenPort ?? defaultPort));
            socket.Send(request);

            // Room for a longer reply (extension fields, authenticator): only the first 48 bytes are read.
            var reply = new byte[512];
            int received = socket.Receive(reply);
            if (!TryReadTransmitTime(reply.AsSpan(0, received), out ulong milliseconds, out string reason))
            {
                throw new InvalidDataException(reason);
            }

            var networkTime = NtpEpoch.AddMilliseconds(milliseconds);
            VornDebug.Log("From Server: " + networkTime.ToLocalTime() + " " + milliseconds);
            if (!IsPlausible(networkTime))
            {
                throw new InvalidDataException("implausible time " + networkTime.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            }

            Interlocked.Exchange(ref _curTimestamp, (long)(networkTime - DateTime.UnixEpoch).TotalMilliseconds / 1000);
        }
        catch (Exception)
        {
            // Runs on its own thread: any failure must end here, never in an unhandled exception.
            VornDebug.Error("FetchNetworkTime From Server Error");
            Interlocked.Exchange(ref _curTimestamp, 0);
        }
        finally
        {
            _isFinish = true;
        }
    }

    /// <summary>
    /// Reads the transmit time of a server reply as milliseconds since 1900. Anything but a valid server reply is
    /// refused: shorter than 48 bytes, leap indicator 3 (clock not synchronised), a version other than 3 or 4, a
    /// mode other than server, stratum 0 (a refusal) or above 15, or a zero transmit time.
    /// </summary>
    internal static bool TryReadTransmitTime(ReadOnlySpan<byte> reply, out ulong milliseconds, out string reason)
    {
        milliseconds = 0;
        if (reply.Length < PacketSize)
        {
            reason = "short reply: " + reply.Length + " bytes";
            return false;
        }

        int leap = reply[0] >> 6;
        int version = (reply[0] >> 3) & 0x7;
        int mode = reply[0] & 0x7;
        int stratum = reply[1];
        if (leap == 3)
        {
            reason = "server clock not synchronised";
            return false;
        }

        if (version is not (3 or 4))
        {
            reason = "unexpected version " + version;
            return false;
        }

        if (mode != 4)
        {
            reason = "not a server reply, mode " + mode;
            return false;
        }

        if (stratum is 0 or > 15)
        {
            reason = "unusable stratum " + stratum;
            return false;
        }

        ulong seconds = BinaryPrimitives.ReadUInt32BigEndian(reply.Slice(40, 4));
        ulong fraction = BinaryPrimitives.ReadUInt32BigEndian(reply.Slice(44, 4));
        if (seconds == 0 && fraction == 0)
        {
            reason = "zero transmit time";
            return false;
        }

        milliseconds = (ToEra(seconds) * 1000) + ((fraction * 1000) >> 32);
        reason = string.Empty;
        return true;
    }

    /// <summary>Seconds since 1900 of a 32-bit NTP seconds field, read in the era that puts it at or after <see cref="EarliestPlausibleUtc"/>.</summary>
    internal static ulong ToEra(ulong seconds)
    {
        ulong floor = (ulong)(EarliestPlausibleUtc - NtpEpoch).TotalSeconds;
        ulong era = floor / EraSeconds;
        ulong value = (era * EraSeconds) + seconds;
        return value < floor ? value + EraSeconds : value;
    }

    /// <summary>From <see cref="EarliestPlausibleUtc"/> to <see cref="PlausibleYears"/> after it.</summary>
    public static bool IsPlausible(DateTime utc) => utc >= EarliestPlausibleUtc && utc <= EarliestPlausibleUtc.AddYears(PlausibleYears);

    /// <summary>
    /// "host" or "host:port" (a name or an IPv4 address, a port from 1 to 65535). A bare IPv6 address is taken
    /// whole; "[v6]:port" gives its port.
    /// </summary>
    public static bool TryParseServer(string? text, out string host, out int? port)
    {
        host = string.Empty;
        port = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        string value = text.Trim();
        int colon = value.LastIndexOf(':');
        bool bracketed = value.StartsWith('[');
        if (colon > 0 && (bracketed ? value[colon - 1] == ']' : value.IndexOf(':') == colon))
        {
            if (!int.TryParse(value.AsSpan(colon + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int p)
                || p is < 1 or > 65535)
            {
                return false;
            }

            port = p;
            value = value[..colon];
        }

        if (bracketed)
        {
            value = value.Trim('[', ']');
        }

        host = value;
        return Uri.CheckHostName(host) is not (UriHostNameType.Unknown or UriHostNameType.Basic);
    }

    private static string? HostFromSettings()
    {
        var asset = Resources.Load<DataAsset>(SettingsPath);
        if (asset is null)
        {
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(asset.Bytes);
            if (doc.RootElement.TryGetProperty("NtpHost", out var v) && v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString()))
            {
                return v.GetString()!.Trim();
            }
        }
        catch (JsonException ex)
        {
            VornDebug.Error("NetworkTime: " + SettingsPath + " is not valid JSON: " + ex.Message);
        }

        return null;
    }

    private static IPAddress ResolveIPv4(string host)
    {
        foreach (var address in Dns.GetHostAddresses(host))
        {
            if (address.AddressFamily == AddressFamily.InterNetwork)
            {
                return address;
            }
        }

        throw new InvalidDataException("no IPv4 address for " + host);
    }

    private static void Poll()
    {
        TaskCompletionSource<long>? done;
        lock (Gate)
        {
            if (_pending is null || !_isFinish)
            {
                return;
            }

            done = _pending;
            _pending = null;
        }

        done.SetResult(curTimestamp);
    }

    /// <summary>Forgets settings and any fetch in flight (process reset between tests).</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            _pending = null;
            _isFinish = false;
            _curTimestamp = 0;
        }

        _host = null;
        Port = DefaultPort;
        ReceiveTimeoutMs = DefaultReceiveTimeoutMs;
    }
}
