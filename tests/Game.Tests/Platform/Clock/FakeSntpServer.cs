/*
 * Runs a small UDP time server for one test. The constructor binds a port and starts a background
 * thread that keeps the last request and sends back what the answer delegate returns, until
 * Dispose closes the socket and so ends the loop.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Vorn.Game.Tests.Platform.Clock;

/// <summary>A time server on 127.0.0.1 that answers each request with whatever the test builds (or stays silent on null).</summary>
internal sealed class FakeSntpServer : IDisposable
{
    /// <summary>Seconds from 1900-01-01 to 2024-01-01 00:00:00 UTC.</summary>
    public const uint Seconds2024 = 3913056000;

    /// <summary>
    /// Port 0 lets the system pick a free port, which Port then reports.
    /// </summary>
    private readonly UdpClient _udp = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly Thread _thread;

    public FakeSntpServer(Func<byte[], byte[]?> answer)
    {
        // Ten seconds without a request raise a SocketException, which ends the serving thread.
        _udp.Client.ReceiveTimeout = 10000;
        Port = ((IPEndPoint)_udp.Client.LocalEndPoint!).Port;
        _thread = new Thread(() => Serve(answer)) { IsBackground = true, Name = "FakeSntpServer" };
        _thread.Start();
    }

    public int Port { get; }

    public byte[]? LastRequest { get; private set; }

    /// <summary>A server reply: first byte (leap, version, mode), stratum, transmit time, and its length.</summary>
    public static byte[] Reply(uint seconds, uint fraction = 0, byte first = 0x24, byte stratum = 2, int length = 48)
    {
        // At least 48 bytes, so the writes at 40 to 47 fit even when a short reply is wanted; the
        // cut to length comes last.
        var bytes = new byte[Math.Max(length, 48)];
        bytes[0] = first;
        bytes[1] = stratum;
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(40), seconds);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(44), fraction);
        return bytes[..length];
    }

    public void Dispose()
    {
        // Closing the socket ends a waiting Receive. Joining first would just wait out the two
        // seconds.
        _udp.Dispose();
        _thread.Join(2000);
    }

    private void Serve(Func<byte[], byte[]?> answer)
    {
        while (true)
        {
            try
            {
                var remote = new IPEndPoint(IPAddress.Any, 0);
                byte[] request = _udp.Receive(ref remote);
                LastRequest = request;
                var reply = answer(request);
                if (reply is not null)
                {
                    _udp.Send(reply, reply.Length, remote);
                }
            }
            catch (SocketException)
            {
                return;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
        }
    }
}
