using Quillmark.NativeSDK;

namespace Vorn.Game.Tests.Platform.Clock;

/// <summary>A device whose wall clock the player can set and whose uptime only moves forward (or restarts).</summary>
internal sealed class FakeDevice
{
    public FakeDevice(DateTime utc, long uptimeSeconds)
    {
        Utc = utc;
        Uptime = uptimeSeconds;
        NTPLocalTime.DeviceUtcNowOverride = () => Utc;
        SystemUptime.Override = () => Uptime;
    }

    public DateTime Utc { get; set; }

    public long Uptime { get; set; }

    /// <summary>Real time passes: both the clock and the uptime move.</summary>
    public void Wait(long seconds)
    {
        Utc = Utc.AddSeconds(seconds);
        Uptime += seconds;
    }

    /// <summary>The player moves the clock; the uptime does not notice.</summary>
    public void SetClockBy(long seconds) => Utc = Utc.AddSeconds(seconds);

    /// <summary>The device restarts: the uptime starts again near zero while the clock runs on.</summary>
    public void Restart(long secondsDown, long uptimeAfter)
    {
        Utc = Utc.AddSeconds(secondsDown);
        Uptime = uptimeAfter;
    }
}
