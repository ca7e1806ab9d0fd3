using Vorn.Engine;
using Vorn.Engine.Input;
using Vorn.Engine.Rendering;
using Vorn.Engine.UI;

namespace Vorn;

/// <summary>
/// The performance overlay (F3): a graph of the last seconds of frame times, the frame's update, physics and draw
/// split (averaged over a quarter second), the battle's counts of monsters, bullets and drops and the draw calls
/// of the last frame. Reads the host's <see cref="EngineHost.LastTimings"/>; writes its texts in place and draws
/// the graph straight into the UI list, so it allocates nothing per frame.
/// </summary>
public sealed class PerfOverlay : Component
{
    public const Key ToggleKey = Key.F3;
    public const float TextSeconds = 0.25f;

    public GameObject? panel;
    public FrameGraph? graph;
    public Text? txtFrame;
    public Text? txtSplit;
    public Text? txtCounts;

    private readonly CharLine _line = new(96);
    private double _sumUpdate;
    private double _sumPhysics;
    private double _sumDraw;
    private double _sumTotal;
    private float _maxTotal;
    private int _frames;
    private double _windowStart = -1;

    public bool IsShown => panel is not null && panel.ActiveSelf;

    public void SetShown(bool value) => panel?.SetActive(value);

    protected override void Update()
    {
        if (InputSystem.GetKeyPressed(ToggleKey))
        {
            SetShown(!IsShown);
        }

        if (!IsShown || EngineHost.Current is not { } host)
        {
            return;
        }

        var t = host.LastTimings;
        graph?.Push(t.TotalSeconds);
        _sumUpdate += t.UpdateSeconds;
        _sumPhysics += t.PhysicsSeconds;
        _sumDraw += t.DrawSeconds;
        _sumTotal += t.TotalSeconds;
        _maxTotal = MathF.Max(_maxTotal, t.TotalSeconds);
        _frames++;

        double now = Time.UnscaledTimeSeconds;
        if (_windowStart < 0)
        {
            _windowStart = now;
        }

        double span = now - _windowStart;
        if (span >= TextSeconds || txtFrame is { Chars.Length: 0 })
        {
            WriteTexts(span);
        }

        txtCounts?.SetChars(_line.Clear()
            .Append("monsters ").Append(BattleStats.MonsterCount)
            .Append("   bullets ").Append(BattleStats.BulletCount)
            .Append("   drops ").Append(BattleStats.DropCount)
            .Append("   draw calls ").Append(host.Backend.Graphics.LastDrawCalls).Span);
    }

    private void WriteTexts(double span)
    {
        int n = Math.Max(1, _frames);
        double fps = span > 0 ? _frames / span : 0;
        txtFrame?.SetChars(_line.Clear()
            .Append("FPS ").Append(fps, 0)
            .Append("   frame ").Append(_sumTotal / n * 1000, 2).Append(" ms")
            .Append("   max ").Append(_maxTotal * 1000.0, 2).Append(" ms").Span);
        txtSplit?.SetChars(_line.Clear()
            .Append("update ").Append(_sumUpdate / n * 1000, 2)
            .Append("   physics ").Append(_sumPhysics / n * 1000, 2)
            .Append("   draw ").Append(_sumDraw / n * 1000, 2).Append(" ms").Span);
        _sumUpdate = _sumPhysics = _sumDraw = _sumTotal = 0;
        _maxTotal = 0;
        _frames = 0;
        _windowStart = Time.UnscaledTimeSeconds;
    }
}

/// <summary>
/// A bar graph of the last frames' times: one bar per frame, newest at the right, green under one 60 Hz frame,
/// yellow under two, red above; faint lines mark 16.7 ms and 33.3 ms. The samples sit in a fixed ring.
/// </summary>
public sealed class FrameGraph : Graphic
{
    public const float FullScaleSeconds = 0.05f;

    private static readonly Color32 Good = new(80, 200, 110, 230);
    private static readonly Color32 Slow = new(230, 200, 60, 230);
    private static readonly Color32 Bad = new(235, 70, 70, 240);
    private static readonly Color32 Line = new(255, 255, 255, 60);
    private static readonly Color32 Back = new(0, 0, 0, 150);

    private float[] _samples = new float[300];
    private int _head;
    private int _count;

    public FrameGraph()
    {
        RaycastTarget = false;
    }

    /// <summary>How many frames the graph holds (the last ones pushed); setting it empties the graph.</summary>
    public int Capacity
    {
        get => _samples.Length;
        set
        {
            _samples = new float[Math.Max(2, value)];
            _head = 0;
            _count = 0;
        }
    }

    public int Count => _count;

    public void Push(float seconds)
    {
        _samples[_head] = seconds;
        _head = (_head + 1) % _samples.Length;
        _count = Math.Min(_count + 1, _samples.Length);
    }

    /// <summary>The <paramref name="age"/>-th newest sample (0 is the last pushed).</summary>
    public float Sample(int age) => _samples[(_head - 1 - age + _samples.Length * 2) % _samples.Length];

    protected override void Populate(ref UiDrawContext context)
    {
        var rect = RectTransform.CanvasRect;
        int white = Texture2D.WhitePixel.Id;
        var source = new RectF(0, 0, 1, 1);
        context.AddCanvasQuad(rect, white, source, Back.Fade(context.Alpha));
        float barWidth = rect.Width / _samples.Length;
        for (int age = 0; age < _count; age++)
        {
            float s = Sample(age);
            float h = MathF.Min(1f, s / FullScaleSeconds) * rect.Height;
            var color = s <= 1f / 60f + 0.0005f ? Good : s <= 2f / 60f + 0.0005f ? Slow : Bad;
            float x = rect.XMax - (age + 1) * barWidth;
            context.AddCanvasQuad(new RectF(x, rect.Y, MathF.Max(1f, barWidth - 0.5f), MathF.Max(1f, h)), white, source, color.Fade(context.Alpha));
        }

        for (int k = 1; k <= 2; k++)
        {
            float y = rect.Y + k / 60f / FullScaleSeconds * rect.Height;
            context.AddCanvasQuad(new RectF(rect.X, y, rect.Width, 1.5f), white, source, Line.Fade(context.Alpha));
        }
    }
}
