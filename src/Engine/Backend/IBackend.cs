using Vorn.Engine.Audio;
using Vorn.Engine.Input;
using Vorn.Engine.Rendering;

namespace Vorn.Engine.Backend;

// The contract a backend fulfils. This file doubles as the checklist for writing a new one:
// the headless backend (Backend/Headless) implements every member without a window, GL or sound card.

/// <summary>A complete backend: window, drawing, input, sound and operating-system services.</summary>
public interface IBackend : IDisposable
{
    /// <summary>Short name for logs ("headless", "raylib").</summary>
    string Name { get; }

    bool IsHeadless { get; }

    IWindowDevice Window { get; }

    IGraphicsDevice Graphics { get; }

    IInputDevice Input { get; }

    IAudioDevice Audio { get; }

    IPlatformServices Platform { get; }
}

/// <summary>The window. Sizes are in window pixels.</summary>
public interface IWindowDevice
{
    /// <summary>True once the player closed the window (or the backend wants the loop to stop).</summary>
    bool ShouldClose { get; }

    int Width { get; }

    int Height { get; }

    bool IsFullscreen { get; }

    void ToggleFullscreen();

    /// <summary>Waits for the display's refresh before presenting (on) or presents at once (off). Takes effect at the next frame.</summary>
    bool VSync { get; set; }

    /// <summary>
    /// Most frames per second the loop runs at; 0 for no cap. Negative values count as 0. Takes effect at the next
    /// frame. A headless run keeps its fixed step whatever this says.
    /// </summary>
    int FrameCap { get; set; }

    /// <summary>Real seconds since the previous frame, as measured by the backend (unclamped).</summary>
    float FrameSeconds { get; }

    /// <summary>
    /// True while the player cannot see the game at all. On the desktop that is a minimised (iconified) or hidden
    /// window; losing the keyboard focus alone does not count, since a game left running on a second monitor
    /// while the player works in another window is still in front of them. The host reads this once a frame
    /// and tells the game through <see cref="Application.IsInBackground"/>, so the backend must keep running
    /// frames while it is true.
    /// </summary>
    bool IsInBackground { get; }

    /// <summary>True while the window has the keyboard focus (another window clicked takes it away).</summary>
    bool IsFocused { get; }
}

/// <summary>Draws frames. The design area (720×1280 units) is letterboxed into the window.</summary>
public interface IGraphicsDevice
{
    /// <summary>Draws and presents one frame. The frame's lists are only read, and only during the call.</summary>
    void Render(RenderFrame frame);

    /// <summary>Writes the last presented frame as PNG; false (and a log line) when it cannot.</summary>
    bool SaveScreenshot(string path);

    /// <summary>Draw calls issued by the last <see cref="Render"/> (one per run of <see cref="QuadBatcher"/>).</summary>
    int LastDrawCalls { get; }
}

/// <summary>Reads input devices once per frame.</summary>
public interface IInputDevice
{
    /// <summary>Fills <paramref name="frame"/> with this frame's state; the pointer is already mapped to design units.</summary>
    void Poll(InputFrame frame);
}

/// <summary>Plays sounds. Every member must be safe to call when no audio device exists (it then does nothing).</summary>
public interface IAudioDevice
{
    /// <summary>False when no device could be opened; the game then runs silent.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts a new voice of the clip; returns its handle (0 when nothing plays).</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    void Pause(int voice);

    void Resume(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>True while the voice is playing or paused (not yet finished or stopped).</summary>
    bool IsAlive(int voice);

    /// <summary>Called once a frame so streamed voices can be refilled and finished ones released.</summary>
    void Update();

    /// <summary>
    /// While true every voice is silent but keeps its place (set by the host while the app is in the background);
    /// the game's own pause, mute and volume settings are untouched.
    /// </summary>
    bool Suspended { get; set; }

    /// <summary>
    /// 0 to 1 (values outside are clamped), multiplied into every voice; the player's master volume. Kept while
    /// <see cref="Suspended"/> silences everything, and heard again when it ends.
    /// </summary>
    float MasterVolume { get; set; }
}

/// <summary>Operating-system services the game may use.</summary>
public interface IPlatformServices
{
    /// <summary>The per-user folder for saves, logs and screenshots (made if missing).</summary>
    string DataFolder { get; }

    /// <summary>A stable identifier of this machine: a hash of the OS machine id, never the raw id.</summary>
    string DeviceId { get; }

    /// <summary>The system language name, such as "Chinese" or "English".</summary>
    string SystemLanguage { get; }

    /// <summary>False where nothing can vibrate (a desktop, whose pads give no rumble through this backend); the game then offers no vibration switch.</summary>
    bool CanVibrate { get; }

    void Vibrate(int milliseconds);

    string GetClipboard();

    void SetClipboard(string text);

    /// <summary>Opens an http or https address in the user's browser, without a shell; false for anything else.</summary>
    bool OpenUrl(string url);
}
