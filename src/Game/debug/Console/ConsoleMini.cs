using System.Numerics;
using Vorn;
using Vorn.Engine;
using Vorn.Engine.Diagnostics;
using Vorn.Engine.Rendering;
using Vorn.Engine.UI;

namespace OrvoFramework.Console;

/// <summary>
/// The console's badge: frame rate, managed memory, run time and the counts of logs, warnings and errors (each
/// shown as 999 at most), coloured by the worst kind seen. A tap opens the list page; a drag moves it, and on
/// release it slides to the nearest screen edge (0.2 s), then after 3 s fades to 0.4 opacity. Its texts are
/// written in place, so it allocates nothing per frame. Motion and fading run on the unscaled clock.
/// </summary>
public sealed class ConsoleMini : Component, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const int MaxShownCount = 999;
    public const float MoveSpeed = 5f;
    public const float FadeDelaySeconds = 3f;
    public const float FadeStep = 0.01f;
    public const float FadedAlpha = 0.4f;

    public static readonly Color32 colNormal = new(28, 32, 44, 230);
    public static readonly Color32 colLog = new(30, 60, 90, 230);
    public static readonly Color32 colWarring = new(110, 90, 20, 230);
    public static readonly Color32 colError = new(130, 30, 30, 230);

    public Text? txtFps;
    public Text? txtMono;
    public Text? txtTime;
    public Text? txtVersion;
    public Text? txtLog;
    public Text? txtWarring;
    public Text? txtError;
    public Image? imgLogBg;

    private readonly CharLine _line = new(24);
    private RectTransform? _Rect;
    private CanvasGroup? _CanvasGroup;
    private int _Log;
    private int _Warring;
    private int _Error;
    private bool _IsDrag;
    private bool _moving;
    private float _progress;
    private Vector2 _from;
    private Vector2 _to;
    private float _sinceArrived = -1;

    public RuntimeConsole? Owner { get; set; }

    public int LogCount => _Log;

    public int WarningCount => _Warring;

    public int ErrorCount => _Error;

    public float Alpha => _CanvasGroup?.Alpha ?? 1f;

    public Vector2 Position => Rect.AnchoredPosition;

    private RectTransform Rect => _Rect ??= RectTransform.Of(GameObject);

    protected override void Awake()
    {
        _Rect = RectTransform.Of(GameObject);
        _CanvasGroup = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
    }

    protected override void Start()
    {
        if (txtVersion is not null)
        {
            txtVersion.Value = "Ver: " + (typeof(ConsoleMini).Assembly.GetName().Version?.ToString(3) ?? "0");
        }

        ShowCounts();
        MoveToPos(true);
    }

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        if (value && imgLogBg is not null)
        {
            imgLogBg.Color = colNormal;
        }
    }

    public void AddLog(LogType type)
    {
        switch (LogCache.KindOf(type))
        {
            case ConsoleKind.Warning:
                _Warring++;
                break;
            case ConsoleKind.Log:
                _Log++;
                break;
            default:
                _Error++;
                break;
        }

        ShowCounts();
        if (imgLogBg is not null)
        {
            imgLogBg.Color = _Error > 0 ? colError : _Warring > 0 ? colWarring : colLog;
        }
    }

    public void ClearLog()
    {
        _Log = _Warring = _Error = 0;
        ShowCounts();
    }

    public void SetFsp(int fps) => Show(txtFps, _line.Clear().Append("FPS: ").Append(fps));

    public void SetMono(float mono) => Show(txtMono, _line.Clear().Append("Mono: ").Append(mono, 1));

    public void SetTime(double seconds) => Show(txtTime, _line.Clear().Append("Time: ").Append(seconds, 1));

    /// <summary>The text a count shows: the number, or 999 from 999 on.</summary>
    public static int Shown(int count) => Math.Min(count, MaxShownCount);

    public void OnScreenDimensionsChange()
    {
        if (GameObject.ActiveInHierarchy)
        {
            MoveToPos(true);
        }
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (!_IsDrag)
        {
            Owner?.ShowConsoleAll();
        }
    }

    public void OnBeginDrag(PointerEventData data)
    {
        _IsDrag = true;
        _moving = false;
        _sinceArrived = -1;
        SetAlpha(1f);
    }

    public void OnDrag(PointerEventData data)
    {
        if (!_IsDrag)
        {
            return;
        }

        // The badge's centre follows the pointer; the badge is anchored at the canvas centre.
        var canvas = data.CanvasPosition;
        Rect.AnchoredPosition = new Vector2(canvas.X - RectTransform.CanvasWidth / 2, canvas.Y - RectTransform.CanvasHeight / 2);
    }

    public void OnEndDrag(PointerEventData data)
    {
        _IsDrag = false;
        MoveToPos(false);
    }

    /// <summary>Where the badge snaps from <paramref name="position"/> (from the canvas centre): flush with the nearest edge, the other coordinate kept.</summary>
    public static Vector2 SnapTarget(Vector2 position, Vector2 halfSize, Vector2 canvas)
    {
        float left = canvas.X / 2 + position.X, bottom = canvas.Y / 2 + position.Y;
        float dx = MathF.Min(left, canvas.X - left), dy = MathF.Min(bottom, canvas.Y - bottom);
        if (dx < dy)
        {
            return new Vector2(left < canvas.X - left ? halfSize.X - canvas.X / 2 : canvas.X / 2 - halfSize.X, position.Y);
        }

        return new Vector2(position.X, bottom < canvas.Y - bottom ? halfSize.Y - canvas.Y / 2 : canvas.Y / 2 - halfSize.Y);
    }

    /// <summary>Starts the slide to the nearest edge (any running one is replaced); <paramref name="imm"/> has no effect.</summary>
    public void MoveToPos(bool imm)
    {
        _ = imm;
        var half = Rect.Size / 2;
        _from = Rect.AnchoredPosition;
        _to = SnapTarget(_from, half, new Vector2(RectTransform.CanvasWidth, RectTransform.CanvasHeight));
        _progress = 0;
        _moving = true;
        _sinceArrived = -1;
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaSeconds;
        if (_moving)
        {
            _progress += dt * MoveSpeed;
            Rect.AnchoredPosition = Vector2.Lerp(_from, _to, MathF.Min(_progress, 1f));
            if (_progress >= 1f)
            {
                _moving = false;
                _sinceArrived = 0;
            }

            return;
        }

        if (_sinceArrived < 0 || _IsDrag)
        {
            return;
        }

        _sinceArrived += dt;
        if (_sinceArrived >= FadeDelaySeconds && Alpha > FadedAlpha)
        {
            SetAlpha(MathF.Max(FadedAlpha, Alpha - FadeStep));
        }
    }

    private void SetAlpha(float a)
    {
        if (_CanvasGroup is not null)
        {
            _CanvasGroup.Alpha = a;
        }
    }

    private void ShowCounts()
    {
        Show(txtLog, _line.Clear().Append("L ").Append(Shown(_Log)));
        Show(txtWarring, _line.Clear().Append("W ").Append(Shown(_Warring)));
        Show(txtError, _line.Clear().Append("E ").Append(Shown(_Error)));
    }

    private static void Show(Text? text, CharLine line) => text?.SetChars(line.Span);
}
