using System.Diagnostics;
using Vorn.Engine.Backend;
using Vorn.Engine.Backend.Headless;
using Vorn.Engine.Rendering;

namespace Vorn.Bench;

/// <summary>
/// The headless backend with, when one is given, another graphics device in place of its counting one (the drawing
/// stand-in, timed); everything else is the headless backend's.
/// </summary>
internal sealed class BenchBackend(HeadlessBackend headless, TimedGraphics? timed) : IBackend
{
    public TimedGraphics? Timed { get; } = timed;

    public string Name => headless.Name;

    public bool IsHeadless => headless.IsHeadless;

    public IWindowDevice Window => headless.Window;

    public IGraphicsDevice Graphics => Timed is null ? headless.Graphics : Timed;

    public IInputDevice Input => headless.Input;

    public IAudioDevice Audio => headless.Audio;

    public IPlatformServices Platform => headless.Platform;

    public void Dispose()
    {
    }
}

/// <summary>A graphics device that adds up the time its inner device spends drawing frames.</summary>
internal sealed class TimedGraphics(IGraphicsDevice inner) : IGraphicsDevice
{
    private long _ticks;

    /// <summary>Seconds spent in <see cref="Render"/> since the last <see cref="Reset"/>.</summary>
    public double Seconds => _ticks / (double)Stopwatch.Frequency;

    public int LastDrawCalls => inner.LastDrawCalls;

    public void Reset() => _ticks = 0;

    public void Render(RenderFrame frame)
    {
        long t0 = Stopwatch.GetTimestamp();
        inner.Render(frame);
        _ticks += Stopwatch.GetTimestamp() - t0;
    }

    public bool SaveScreenshot(string path) => inner.SaveScreenshot(path);
}
