using System.Buffers;
using System.Buffers.Text;
using System.Text;
using Vorn.Engine;
using Vorn.Engine.Diagnostics;

namespace Vorn;

/// <summary>
/// One CSV line per frame (where the frame's time went, the battle's counts, the collector's work, the resident memory) written to a file
/// for as long as the game runs, so a slow battle can be measured on the player's own machine without the overlay.
/// A frame's line is written at the start of the next frame (or when the log is closed), from the host's timings of
/// the finished frame and the counts it left. Lines are formatted into one buffer made at the start and written out
/// about once a second, so a frame allocates nothing.
/// </summary>
public sealed class PerfLog : IDisposable
{
    /// <summary>The first line of the file: the columns' names.</summary>
    public const string Header = "frame,frame_ms,update_ms,physics_ms,draw_ms,monsters,hero_bullets,monster_bullets,drops,gen0,gen1,gen2,allocated_bytes,rss_bytes";

    private const int FlushEveryFrames = 60;

    // Far more than a line needs; a line is formatted only when the rest of a line's room is free.
    private const int LineRoom = 256;

    private static readonly StandardFormat Ms = new('F', 3);

    private readonly FileStream _file;
    private readonly byte[] _buffer = new byte[16 * 1024];
    private readonly EngineHost _host;
    private readonly ResidentMemory _rss = new();
    private int _used;
    private long _frame;
    private bool _pending;
    private bool _closed;

    private PerfLog(FileStream file, EngineHost host)
    {
        _file = file;
        _host = host;
        _used = Encoding.ASCII.GetBytes(Header + "\n", _buffer);
        host.AddSystem(FramePhase.Input, int.MinValue, "perf-log", WriteFinishedFrame);
    }

    /// <summary>Frame lines written so far (the header not counted).</summary>
    public long Lines => _frame;

    /// <summary>
    /// Opens (or empties) <paramref name="path"/> and logs every frame <paramref name="host"/> runs from now on; null,
    /// with one line on <paramref name="error"/>, when the file cannot be written.
    /// </summary>
    public static PerfLog? Open(string path, EngineHost host, TextWriter error)
    {
        try
        {
            // Unbuffered: the log keeps its own buffer, and a stream's would only copy it again.
            var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
            return new PerfLog(file, host);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"vorn: cannot write the perf log {path}: {ex.Message}");
            return null;
        }
    }

    /// <summary>Writes the last frame's line and everything still buffered, and closes the file; later frames are not logged.</summary>
    public void Dispose()
    {
        if (_closed)
        {
            return;
        }

        WriteFinishedFrame();
        _closed = true;
        Flush();
        _file.Dispose();
        _rss.Dispose();
    }

    // Runs first in every frame: the frame before has finished, and its timings are the host's last.
    private void WriteFinishedFrame()
    {
        if (_closed)
        {
            return;
        }

        if (!_pending)
        {
            _pending = true;
            return;
        }

        if (_buffer.Length - _used < LineRoom)
        {
            Flush();
        }

        var t = _host.LastTimings;
        var line = _buffer.AsSpan(_used);
        int at = 0;
        Put(line, ref at, _frame);
        Put(line, ref at, t.TotalSeconds * 1000.0);
        Put(line, ref at, t.UpdateSeconds * 1000.0);
        Put(line, ref at, t.PhysicsSeconds * 1000.0);
        Put(line, ref at, t.DrawSeconds * 1000.0);
        Put(line, ref at, MonsterManager.Instance?.LiveCount ?? 0);
        Put(line, ref at, BulletManager.Instance?.LiveCount ?? 0);
        Put(line, ref at, BulletManager.Instance?.MonsterLiveCount ?? 0);
        Put(line, ref at, FallItemManager.Instance?.ItemCount ?? 0);
        Put(line, ref at, GC.CollectionCount(0));
        Put(line, ref at, GC.CollectionCount(1));
        Put(line, ref at, GC.CollectionCount(2));
        Put(line, ref at, GC.GetTotalAllocatedBytes(false));
        Put(line, ref at, _rss.Bytes());
        line[at - 1] = (byte)'\n';
        _used += at;
        _frame++;
        if (_frame % FlushEveryFrames == 0)
        {
            Flush();
        }
    }

    private static void Put(Span<byte> line, ref int at, long value)
    {
        Utf8Formatter.TryFormat(value, line[at..], out int n);
        at += n;
        line[at++] = (byte)',';
    }

    private static void Put(Span<byte> line, ref int at, double value)
    {
        Utf8Formatter.TryFormat(value, line[at..], out int n, Ms);
        at += n;
        line[at++] = (byte)',';
    }

    private void Flush()
    {
        if (_used == 0)
        {
            return;
        }

        try
        {
            _file.Write(_buffer, 0, _used);
        }
        catch (IOException ex)
        {
            // A full disk must not stop the game: the log stops instead, saying why once.
            Log.Warning($"perf log stopped: {ex.Message}");
            _closed = true;
        }

        _used = 0;
    }
}
