/*
 * Shows one LogCache in a list row and reports taps on it to ConsoleAll. Awake hooks the button
 * once, and SetLog may then be called again and again to give the row another message. SetLog
 * leaves the background and the visibility of the badges as they were, so whoever fills a row must
 * set those through their own methods. Steps whose target field is null are skipped.
 */
using Vorn;
using Vorn.Engine;
using Vorn.Engine.Rendering;
using Vorn.Engine.UI;

namespace OrvoFramework.Console;

/// <summary>One row object of the console's list: kind mark, message, and the frame-rate and memory badges.</summary>
public sealed class LogView : Component
{
    public static readonly Color32 ColItemBlack = new(56, 56, 56);
    public static readonly Color32 ColItemWhite = new(75, 75, 75);
    public static readonly Color32 ColItemBlue = new(44, 93, 135);

    public Button? btnContent;
    public Image? background;
    public Text? txtContent;
    public Image? imgType;
    public GameObject? imgFrame;
    public Text? txtFps;
    public GameObject? imgMono;
    public Text? txtMono;

    private readonly CharLine _line = new(16);
    private LogCache? _Cache;
    private bool _hooked;

    public ConsoleAll? Console { get; set; }

    public LogCache? logCache => _Cache;

    protected override void Awake()
    {
        if (!_hooked && btnContent is not null)
        {
            // Keeps a second Awake from adding a second listener, which would report each tap
            // twice.
            _hooked = true;
            btnContent.OnClick.AddListener(() =>
            {
                // Reads the field at the time of the tap, so a refilled row opens the message it
                // shows now, not its first one.
                if (_Cache is not null)
                {
                    Console?.ShowFullLog(this, _Cache.index);
                }
            });
        }
    }

    public void SetLog(LogCache row)
    {
        _Cache = row;
        if (txtContent is not null)
        {
            txtContent.Value = row.FirstLine;
        }

        SetLogType(row.Kind);
        if (txtFps is not null)
        {
            txtFps.SetChars(_line.Clear().Append(row.fps).Span);
        }

        if (txtMono is not null)
        {
            txtMono.SetChars(_line.Clear().Append(row.mono, 1).Span);
        }
    }

    public void SetLogType(ConsoleKind kind)
    {
        if (imgType is not null)
        {
            imgType.Color = ColourOf(kind);
        }
    }

    /// <summary>
    /// Kinds other than Log and Warning count as errors, as in ConsoleMini.AddLog.
    /// </summary>
    public static Color32 ColourOf(ConsoleKind kind) => kind switch
    {
        ConsoleKind.Log => DebugUi.LogColor,
        ConsoleKind.Warning => DebugUi.WarningColor,
        _ => DebugUi.ErrorColor,
    };

    public void ShowFps(bool v) => imgFrame?.SetActive(v);

    public void ShowMono(bool v) => imgMono?.SetActive(v);

    public void SetBgColor(int index)
    {
        if (background is not null)
        {
            // Odd indexes get the lighter grey: rows 0, 1, 2 are dark, light, dark.
            background.Color = index % 2 == 1 ? ColItemWhite : ColItemBlack;
        }
    }

    /// <summary>
    /// Replaces the stripe colour until SetBgColor is called again.
    /// </summary>
    public void SetFullBgColor()
    {
        if (background is not null)
        {
            background.Color = ColItemBlue;
        }
    }

    /// <summary>True when the message contains <paramref name="str"/> in any letter case.</summary>
    public bool Check(string str) => _Cache is not null && _Cache.log.condition.Contains(str, StringComparison.OrdinalIgnoreCase);
}
