using Vorn.Engine.Diagnostics;

namespace Vorn.Engine;

/// <summary>Process-wide facts the game asks for: where its data lives, whether it is in the background, how to quit.</summary>
public static class Application
{
    private static string? _dataPath;
    private static bool _focusRead;

    /// <summary>
    /// The persistent data folder (saves, logs, screenshots). Set from the command line or the backend's
    /// platform services at start; falls back to a "vorn-data" folder under the temp folder.
    /// </summary>
    public static string PersistentDataPath
    {
        get => _dataPath ??= EngineHost.Current?.Backend.Platform.DataFolder ?? Path.Combine(Path.GetTempPath(), "vorn-data");
        set => _dataPath = value;
    }

    /// <summary>The system language name ("Chinese", "English", ...), from the backend's platform services.</summary>
    public static string SystemLanguage => EngineHost.Current?.Backend.Platform.SystemLanguage ?? "English";

    /// <summary>The machine's stable identifier from the backend's platform services (a hash, never the raw id); "" without a host.</summary>
    public static string DeviceId => EngineHost.Current?.Backend.Platform.DeviceId ?? "";

    /// <summary>How the process was started; <see cref="LaunchOptions.Default"/> until the executable sets it.</summary>
    public static LaunchOptions Launch { get; set; } = LaunchOptions.Default;

    /// <summary>
    /// True from the frame the window went to the background (see <see cref="Backend.IWindowDevice.IsInBackground"/>:
    /// minimised or hidden, not merely unfocused) until the frame it came back. The host updates it at the start
    /// of each frame, before input and the scene's update; frames keep running meanwhile.
    /// </summary>
    public static bool IsInBackground { get; private set; }

    /// <summary>
    /// Raised once when the app goes to the background, at the start of that frame, after
    /// <see cref="IsInBackground"/> became true. Handlers run on the main thread; one that throws is logged and
    /// the others still run. The place to save what must survive the app being closed from the background.
    /// </summary>
    public static event Action? WentToBackground;

    /// <summary>Raised once when the app comes back from the background, like <see cref="WentToBackground"/>.</summary>
    public static event Action? CameFromBackground;

    /// <summary>
    /// True while the window has the keyboard focus (<see cref="Backend.IWindowDevice.IsFocused"/>), updated by the
    /// host at the start of each frame like <see cref="IsInBackground"/>.
    /// </summary>
    public static bool IsFocused { get; private set; } = true;

    /// <summary>Raised once when the window loses the focus, at the start of that frame.</summary>
    public static event Action? LostFocus;

    /// <summary>Raised once when the window gets the focus back.</summary>
    public static event Action? GainedFocus;

    /// <summary>When true the host also silences the sound while the window does not have the focus (a player's setting).</summary>
    public static bool MuteWhenUnfocused { get; set; }

    /// <summary>Ends the loop after the current frame.</summary>
    public static void Quit()
    {
        if (EngineHost.Current is { } host)
        {
            host.QuitRequested = true;
        }
    }

    /// <summary>Called by the host once a frame with the window's focus; raises an event only on a change.</summary>
    internal static void SetFocused(bool focused)
    {
        // A window that opens behind another has not lost anything: the first reading only sets the state.
        if (!_focusRead)
        {
            _focusRead = true;
            IsFocused = focused;
            return;
        }

        if (focused == IsFocused)
        {
            return;
        }

        IsFocused = focused;
        Raise(focused ? GainedFocus : LostFocus, focused ? nameof(GainedFocus) : nameof(LostFocus));
    }

    /// <summary>Called by the host once a frame with the window's state; raises an event only on a change.</summary>
    internal static void SetInBackground(bool inBackground)
    {
        if (inBackground == IsInBackground)
        {
            return;
        }

        IsInBackground = inBackground;
        Raise(inBackground ? WentToBackground : CameFromBackground, inBackground ? nameof(WentToBackground) : nameof(CameFromBackground));
    }

    private static void Raise(Action? handlers, string name)
    {
        if (handlers is null)
        {
            return;
        }

        // One failing listener must not keep the rest from saving; the list is only walked on a change.
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception ex)
            {
                Log.Error($"{name} listener threw: {ex}");
            }
        }
    }

    internal static void Reset()
    {
        _dataPath = null;
        Launch = LaunchOptions.Default;
        IsInBackground = false;
        WentToBackground = null;
        CameFromBackground = null;
        IsFocused = true;
        _focusRead = false;
        LostFocus = null;
        GainedFocus = null;
        MuteWhenUnfocused = false;
    }
}
