using Vorn.Engine.Audio;
using Vorn.Engine.Input;
using Vorn.Engine.Rendering;

namespace Vorn.Engine.Backend.Headless;

/// <summary>
/// A complete backend with no window, no GL and no sound card: frames are counted, draw lists are measured,
/// input comes from a script, sounds are tracked as silent voices with their clip lengths.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    public HeadlessBackend(string? dataFolder = null)
    {
        Platform = new HeadlessPlatformServices(dataFolder ?? Path.Combine(Path.GetTempPath(), "vorn-headless"));
    }

    public string Name => "headless";

    public bool IsHeadless => true;

    public HeadlessWindow HeadlessWindow { get; } = new();

    public HeadlessGraphics HeadlessGraphics { get; } = new();

    public ScriptedInput ScriptedInput { get; } = new();

    public SilentAudio SilentAudio { get; } = new();

    public IWindowDevice Window => HeadlessWindow;

    public IGraphicsDevice Graphics => HeadlessGraphics;

    public IInputDevice Input => ScriptedInput;

    public IAudioDevice Audio => SilentAudio;

    public IPlatformServices Platform { get; set; }

    public void Dispose()
    {
    }
}

public sealed class HeadlessWindow : IWindowDevice
{
    public bool ShouldClose { get; set; }

    public int Width { get; set; } = RenderFrame.DesignWidth;

    public int Height { get; set; } = RenderFrame.DesignHeight;

    public bool IsFullscreen { get; private set; }

    public float FrameSeconds { get; set; } = 1f / 60f;

    /// <summary>Set by tests to play a minimise and a restore; the host notices it at the start of the next frame.</summary>
    public bool IsInBackground { get; set; }

    /// <summary>Set by tests to play another window taking the focus.</summary>
    public bool IsFocused { get; set; } = true;

    public void ToggleFullscreen() => IsFullscreen = !IsFullscreen;

    public bool VSync { get; set; } = true;

    public int FrameCap { get => _frameCap; set => _frameCap = Math.Max(0, value); }

    private int _frameCap = 60;
}

/// <summary>
/// Counts what would be drawn: commands per pass and the draw calls the desktop backend would make, from the same
/// <see cref="QuadBatcher"/> it uses. With <see cref="BuildVertices"/> on it also writes every vertex the desktop
/// backend would upload, so a benchmark measures the drawing's CPU side without a window.
/// </summary>
public sealed class HeadlessGraphics : IGraphicsDevice
{
    private readonly QuadBatcher _batcher = new() { WriteVertices = false };

    public int LastDrawCalls { get; private set; }

    public int LastWorldCommands { get; private set; }

    public int LastUiCommands { get; private set; }

    public long FramesRendered { get; private set; }

    /// <summary>Writes the frame's vertices as the desktop backend does (off: only the draw calls are counted).</summary>
    public bool BuildVertices
    {
        get => _batcher.WriteVertices;
        set => _batcher.WriteVertices = value;
    }

    /// <summary>The batcher of the last frame: its vertices (with <see cref="BuildVertices"/>) and runs.</summary>
    public QuadBatcher Batcher => _batcher;

    /// <summary>Seconds the last frame spent in the batcher (the vertex work with <see cref="BuildVertices"/>).</summary>
    public double LastSubmitSeconds { get; private set; }

    public void Render(RenderFrame frame)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        LastWorldCommands = frame.World.Count;
        LastUiCommands = frame.Ui.Count;
        _batcher.Build(frame);
        LastDrawCalls = _batcher.Runs.Length;
        FramesRendered++;
        LastSubmitSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    public bool SaveScreenshot(string path)
    {
        Diagnostics.Log.Warning("screenshots need a window; the headless backend has none");
        return false;
    }
}

/// <summary>Input played from a script: tests set the state for the coming frames.</summary>
public sealed class ScriptedInput : IInputDevice
{
    private readonly Queue<Action<InputFrame>> _steps = new();

    /// <summary>The state copied into every frame unless a queued step changes it.</summary>
    public InputFrame State { get; } = new();

    /// <summary>Queues a change applied to <see cref="State"/> at the start of a coming frame, one per frame.</summary>
    public void Enqueue(Action<InputFrame> step) => _steps.Enqueue(step);

    public void Poll(InputFrame frame)
    {
        State.TypedText.Clear();
        if (_steps.Count > 0)
        {
            _steps.Dequeue()(State);
        }

        frame.CopyFrom(State);
    }
}

/// <summary>Voices that play silently for the clip's length on the unscaled clock.</summary>
public sealed class SilentAudio : IAudioDevice
{
    private readonly Dictionary<int, (AudioClip Clip, double EndsAt, bool Loop, bool Paused, float Volume)> _voices = new();
    private readonly List<int> _finished = new();
    private int _next;

    public bool IsAvailable => false;

    public bool Suspended { get; set; }

    public float MasterVolume { get => _master; set => _master = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }

    private float _master = 1f;

    /// <summary>
    /// Clip names in the order they were played, the newest <see cref="PlayedCapacity"/> at most; for tests. The room
    /// is made up front and, once full, the older half is forgotten, so a headless battle playing hundreds of sounds a
    /// second for hours neither allocates nor grows.
    /// </summary>
    public List<string> Played { get; } = new(PlayedCapacity);

    /// <summary>Sounds <see cref="Played"/> holds at most.</summary>
    public const int PlayedCapacity = 16384;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        int id = ++_next;
        _voices[id] = (clip, Time.UnscaledTimeSeconds + clip.LengthSeconds, loop, false, volume);
        if (Played.Count == PlayedCapacity)
        {
            Played.RemoveRange(0, PlayedCapacity / 2);
        }

        Played.Add(clip.Name);
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    /// <summary>The voices sounding now, by clip name and volume; for tests.</summary>
    public IReadOnlyList<(string Clip, float Volume)> Live
    {
        get
        {
            var list = new List<(string, float)>(_voices.Count);
            foreach (var v in _voices.Values)
            {
                list.Add((v.Clip.Name, v.Volume));
            }

            return list;
        }
    }

    public void Pause(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            _voices[voice] = v with { Paused = true };
        }
    }

    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            _voices[voice] = v with { Paused = false };
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            _voices[voice] = v with { Volume = volume };
        }
    }

    public bool IsAlive(int voice) => _voices.ContainsKey(voice);

    public void Update()
    {
        if (_voices.Count == 0)
        {
            return;
        }

        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (!v.Loop && !v.Paused && Time.UnscaledTimeSeconds >= v.EndsAt)
            {
                _finished.Add(id);
            }
        }

        foreach (var id in _finished)
        {
            _voices.Remove(id);
        }
    }
}

/// <summary>Platform services for headless runs: a given data folder, a fixed device id, an in-memory clipboard.</summary>
public sealed class HeadlessPlatformServices : IPlatformServices
{
    private string _clipboard = string.Empty;

    public HeadlessPlatformServices(string dataFolder)
    {
        DataFolder = dataFolder;
        Directory.CreateDirectory(dataFolder);
    }

    public string DataFolder { get; }

    public string DeviceId { get; set; } = "headless-device";

    public string SystemLanguage { get; set; } = "English";

    public List<string> OpenedUrls { get; } = new();

    public int Vibrations { get; private set; }

    /// <summary>As a phone would; tests of a machine without a motor set it false.</summary>
    public bool CanVibrate { get; set; } = true;

    public void Vibrate(int milliseconds) => Vibrations++;

    public string GetClipboard() => _clipboard;

    public void SetClipboard(string text) => _clipboard = text ?? string.Empty;

    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return false;
        }

        OpenedUrls.Add(uri.AbsoluteUri);
        return true;
    }
}
