using Vorn.Engine.Backend;
using Vorn.Engine.Rendering;

namespace Vorn.App;

/// <summary>
/// A review switch for the crash path: <c>VORN_CRASH_AT=N</c> makes drawing frame N throw, from outside every
/// per-component guard, as a broken frame would. The crash report, the terminal line and the crash window can
/// then be seen for real.
/// </summary>
public sealed class CrashDrill : IBackend
{
    public const string Variable = "VORN_CRASH_AT";

    private readonly IBackend _inner;
    private readonly DrillGraphics _graphics;

    public CrashDrill(IBackend inner, long atFrame)
    {
        _inner = inner;
        _graphics = new DrillGraphics(inner.Graphics, atFrame);
    }

    /// <summary>The frame the switch names, or null when it is not set (or not a positive whole number).</summary>
    public static long? RequestedFrame(Func<string, string?> env)
        => long.TryParse(env(Variable), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long n) && n > 0 ? n : null;

    /// <summary><paramref name="backend"/> itself, or wrapped when the switch is set.</summary>
    public static IBackend? Apply(IBackend? backend)
        => backend is not null && RequestedFrame(Environment.GetEnvironmentVariable) is { } n ? new CrashDrill(backend, n) : backend;

    public string Name => _inner.Name;

    public bool IsHeadless => _inner.IsHeadless;

    public IWindowDevice Window => _inner.Window;

    public IGraphicsDevice Graphics => _graphics;

    public IInputDevice Input => _inner.Input;

    public IAudioDevice Audio => _inner.Audio;

    public IPlatformServices Platform => _inner.Platform;

    /// <summary>The backend being drilled (the crash window draws through it).</summary>
    public IBackend Inner => _inner;

    public void Dispose() => _inner.Dispose();

    private sealed class DrillGraphics(IGraphicsDevice inner, long atFrame) : IGraphicsDevice
    {
        private long _frames;

        public int LastDrawCalls => inner.LastDrawCalls;

        public void Render(RenderFrame frame)
        {
            if (++_frames == atFrame)
            {
                throw new InvalidOperationException($"crash drill: frame {atFrame} was asked to fail ({Variable})");
            }

            inner.Render(frame);
        }

        public bool SaveScreenshot(string path) => inner.SaveScreenshot(path);
    }
}
