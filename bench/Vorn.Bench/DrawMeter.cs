using Vorn.Engine;
using Vorn.Engine.Backend.Headless;

namespace Vorn.Bench;

/// <summary>
/// The drawing's share of a headless benchmark frame: the backend stand-in writes every vertex the desktop backend
/// uploads (so the frame's time holds the drawing's whole CPU side, as a window's does), and this sums per
/// measured frame the render phase's lists, the vertex work and the draw calls. <c>VORN_BENCH_VERTICES=0</c> leaves
/// the vertices unwritten (the draw calls are still counted).
/// </summary>
internal sealed class DrawMeter
{
    private readonly HeadlessGraphics _graphics;
    private double _lists, _vertices;
    private long _calls;
    private int _most, _frames;

    public DrawMeter(HeadlessBackend backend)
    {
        _graphics = backend.HeadlessGraphics;
        _graphics.BuildVertices = Environment.GetEnvironmentVariable("VORN_BENCH_VERTICES") != "0";
    }

    /// <summary>After each measured frame.</summary>
    public void Frame(EngineHost host)
    {
        double vertices = _graphics.LastSubmitSeconds;
        _lists += host.LastTimings.DrawSeconds - vertices;
        _vertices += vertices;
        _calls += _graphics.LastDrawCalls;
        _most = Math.Max(_most, _graphics.LastDrawCalls);
        _frames++;
    }

    /// <summary>The drawing's CPU time a measured frame: the world and HUD lists and the vertex work.</summary>
    public double MsPerFrame => (_lists + _vertices) * 1000 / Math.Max(1, _frames);

    /// <summary>The per-frame means, for the row's notes.</summary>
    public string Describe(int monsters)
    {
        int n = Math.Max(1, _frames);
        string what = _graphics.BuildVertices ? "vertices" : "vertices (not written)";
        return $"(at {monsters:N0}, drawing: world and HUD lists {_lists * 1000 / n:F3} ms, {what} {_vertices * 1000 / n:F3} ms, together {(_lists + _vertices) * 1000 / n:F3} ms; draw calls {_calls / (double)n:F2} a frame, at most {_most})";
    }
}
