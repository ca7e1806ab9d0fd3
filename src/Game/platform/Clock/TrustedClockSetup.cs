using Quillmark;

namespace Vorn;

/// <summary>
/// Connects the framework's time utilities to the trusted clock: <see cref="DateTimeUtil"/> reads
/// <see cref="NTPLocalTime"/> (made on first reading) and <see cref="AsyncHelp.GetTimestamp"/> asks
/// <see cref="NetworkTime"/>. The framework knows nothing of this folder, so start-up calls <see cref="Install"/>
/// once, before anything reads the time. Calling it again changes nothing.
/// </summary>
public static class TrustedClockSetup
{
    private static readonly Func<DateTime?> TrustedUtcNow = ReadTrustedUtcNow;
    private static readonly Func<Task<long>> NetworkTimestamp = NetworkTime.GetTimestamp;

    public static void Install()
    {
        DateTimeUtil.TrustedUtcNow = TrustedUtcNow;
        AsyncHelp.NetworkTimestampSource = NetworkTimestamp;
    }

    private static DateTime? ReadTrustedUtcNow() => NTPLocalTime.Instance.UtcNow();
}
