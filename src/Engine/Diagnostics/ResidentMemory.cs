using Microsoft.Win32.SafeHandles;

namespace Vorn.Engine.Diagnostics;

/// <summary>
/// The process's resident memory (the pages it holds in RAM), cheap enough to read every frame. On Linux it reads
/// <c>/proc/self/statm</c> through a handle kept open and a buffer made once, so a reading allocates nothing;
/// elsewhere it asks the runtime for the working set.
/// </summary>
public sealed class ResidentMemory : IDisposable
{
    private readonly SafeFileHandle? _statm;
    private readonly byte[] _buffer = new byte[128];
    private readonly long _pageSize = Environment.SystemPageSize;

    public ResidentMemory()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                _statm = File.OpenHandle("/proc/self/statm", FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _statm = null;
            }
        }
    }

    /// <summary>Resident bytes now.</summary>
    public long Bytes()
    {
        if (_statm is not null)
        {
            try
            {
                int n = RandomAccess.Read(_statm, _buffer, 0);
                if (Parse(_buffer.AsSpan(0, n), out long pages))
                {
                    return pages * _pageSize;
                }
            }
            catch (IOException)
            {
            }
        }

        return Environment.WorkingSet;
    }

    public void Dispose() => _statm?.Dispose();

    /// <summary>
    /// The resident page count of a <c>statm</c> line ("size resident shared text lib data dt", in pages): its second
    /// number.
    /// </summary>
    public static bool Parse(ReadOnlySpan<byte> statm, out long residentPages)
    {
        residentPages = 0;
        int i = 0;
        while (i < statm.Length && statm[i] is >= (byte)'0' and <= (byte)'9')
        {
            i++;
        }

        if (i == 0 || i >= statm.Length || statm[i] != (byte)' ')
        {
            return false;
        }

        i++;
        int start = i;
        long value = 0;
        while (i < statm.Length && statm[i] is >= (byte)'0' and <= (byte)'9')
        {
            value = (value * 10) + (statm[i] - '0');
            i++;
        }

        if (i == start)
        {
            return false;
        }

        residentPages = value;
        return true;
    }
}
