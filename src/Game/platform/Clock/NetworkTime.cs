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
    /// The server's host name: set here, else from <see cref="HostEnvironmentVariable"/>, else "NtpHost" of
    /// "Config/NetworkTime", else <see cref="DefaultHost"/>. Blank values are skipped.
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
        var thread = new Thread(() =>
        {
            FetchNetworkTime();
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

    /// <summary>One SNTP exchange; sets <see cref="curTimestamp"/> (0 on any failure) and then <see cref="isFinish"/>.</summary>
    public static void FetchNetworkTime()
    {
        try
        {
            var request = new byte[PacketSize];
            request[0] = 0x1B; // leap indicator 0, version 3, mode 3 (client)

            var address = ResolveIPv4(Host);
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            socket.ReceiveTimeout = ReceiveTimeoutMs;
            socket.Connect(new IPEndPoint(address, Port));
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

        milliseconds = (seconds * 1000) + ((fraction * 1000) >> 32);
        reason = string.Empty;
        return true;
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
