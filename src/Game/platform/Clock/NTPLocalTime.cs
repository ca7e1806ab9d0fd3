using Quillmark.NativeSDK;
using Vorn.Engine;

namespace Vorn;

/// <summary>
/// The trusted clock: the device clock minus an offset that undoes the player's clock changes. The offset is
/// carried between sessions with the device uptime: when the device clock moved further than the uptime did,
/// the difference is a clock change. It is recomputed at each foreground start and after a network update,
/// not on every reading. Going to the background ends a session (the reference point is saved) and coming back
/// starts one, so a change made while the game was minimised shows at once on return.
/// </summary>
public sealed class NTPLocalTime : Component
{
    private static NTPLocalTime? _instance;

    /// <summary>Seconds the device clock is ahead of the trusted time; subtracted from every reading.</summary>
    public long timeOffset;

    public NTPLocalTimeData data = new();

    private Action? _wentToBackground;
    private Action? _cameFromBackground;

    /// <summary>Where the reference point is loaded from and saved to.</summary>
    public static INTPLocalTimeStore Store { get; set; } = new SaveFileNTPLocalTimeStore();

    /// <summary>Replaces the device clock (tests); null restores the system clock.</summary>
    internal static Func<DateTime>? DeviceUtcNowOverride { get; set; }

    /// <summary>The clock, made on first use on a scene object "NTPLocalTimeSingleton" that survives scene loads.</summary>
    public static NTPLocalTime Instance
    {
        get
        {
            if (!IsAlive(_instance))
            {
                var go = new GameObject("NTPLocalTimeSingleton") { KeepAcrossSceneLoads = true };
                _instance = go.AddComponent<NTPLocalTime>();
            }

            return _instance;
        }
    }

    /// <summary>The clock if something has used it, without making it.</summary>
    public static NTPLocalTime? InstanceIfCreated => IsAlive(_instance) ? _instance : null;

    private static DateTime DeviceUtcNow => DeviceUtcNowOverride?.Invoke().ToUniversalTime() ?? DateTime.UtcNow;

    public DateTime UtcNow() => DeviceUtcNow.AddSeconds(-(float)timeOffset);

    public DateTime Now() => DeviceUtcNow.ToLocalTime().AddSeconds(-(float)timeOffset);

    /// <summary>The device's UTC now as Unix seconds.</summary>
    public long getTimestamp() => GetTimeStamp(DeviceUtcNow) / 1000;

    /// <summary>Milliseconds from the Unix epoch to <paramref name="dateTime"/> taken as UTC, rounded toward zero.</summary>
    public static long GetTimeStamp(DateTime dateTime) => (dateTime.ToUniversalTime().Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerMillisecond;

    public long getUptime() => SystemUptime.GetSysUptime();

    /// <summary>Makes now the reference point, trusting <paramref name="ntpTimestamp"/>; neither saves nor changes <see cref="timeOffset"/>.</summary>
    public void UpdateOffset(long ntpTimestamp)
    {
        data.LastTimestamp = getTimestamp();
        data.LastUptime = getUptime();
        data.LastOffset = data.LastTimestamp - ntpTimestamp;
    }

    /// <summary>The offset now, from the reference point; 0 when the uptime went back (the device restarted).</summary>
    public long getOffset() => calculateOffset(data.LastTimestamp, getTimestamp(), data.LastUptime, getUptime(), data.LastOffset);

    public static long calculateOffset(long ts1, long ts2, long up1, long up2, long off1)
    {
        if (up2 - up1 < 0)
        {
            return 0;
        }

        return ts2 + off1 + up1 - ts1 - up2;
    }

    /// <summary>Coming to the foreground: loads the reference point and recomputes the offset.</summary>
    public void SessionStart()
    {
        long uptime = getUptime();
        if (uptime == -1)
        {
            timeOffset = 0;
            return;
        }

        if (Store?.Load() is { } loaded)
        {
            data = loaded;
        }

        if (data.LastTimestamp == 0)
        {
            data.LastTimestamp = getTimestamp();
        }

        if (data.LastUptime == 0)
        {
            data.LastUptime = uptime;
        }

        if (getUptime() - data.LastUptime < 0)
        {
            UpdateOffset(getTimestamp());
        }

        timeOffset = getOffset();
    }

    /// <summary>Going to the background or quitting: moves the reference point to now and saves it.</summary>
    public void SessionEnd()
    {
        if (getUptime() == -1)
        {
            return;
        }

        long ts = getTimestamp();
        long up = getUptime();
        long off = getOffset();
        data.LastTimestamp = ts;
        data.LastUptime = up;
        data.LastOffset = off;
        Store?.Save(data);
    }

    /// <summary>Re-anchors the offset on the network time; a failed fetch (0) changes nothing.</summary>
    public async Task UpdateTimeOffsetFromNTP()
    {
        long result = await NetworkTime.GetTimestamp();
        if (result != 0)
        {
            UpdateOffset(result);
            timeOffset = getOffset();
        }
    }

    /// <summary>
    /// The app went to the background (true) or came back (false). Called from the engine's
    /// <see cref="Application.WentToBackground"/> and <see cref="Application.CameFromBackground"/> while the
    /// clock lives.
    /// </summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            SessionEnd();
        }
        else
        {
            SessionStart();
        }
    }

    /// <summary>
    /// The app is quitting (start-up's quit path calls it once, after the last frame). A quit straight from the
    /// background saves the reference point a second time; that is harmless, as the offset carried is the same.
    /// </summary>
    public void OnApplicationQuit() => SessionEnd();

    protected override void Awake()
    {
        if (!IsAlive(_instance))
        {
            _instance = this;
        }

        _wentToBackground ??= OnWentToBackground;
        _cameFromBackground ??= OnCameFromBackground;
        Application.WentToBackground += _wentToBackground;
        Application.CameFromBackground += _cameFromBackground;
        SessionStart();
    }

    protected override void OnDestroy()
    {
        Application.WentToBackground -= _wentToBackground;
        Application.CameFromBackground -= _cameFromBackground;
        if (_instance == this)
        {
            _instance = null;
        }
    }

    private void OnWentToBackground() => OnApplicationPause(true);

    private void OnCameFromBackground() => OnApplicationPause(false);

    /// <summary>Forgets the instance, the store and the clock overrides (process reset between tests).</summary>
    internal static void Reset()
    {
        _instance = null;
        Store = new SaveFileNTPLocalTimeStore();
        DeviceUtcNowOverride = null;
        SystemUptime.Override = null;
    }
}
