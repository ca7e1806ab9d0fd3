using System.Globalization;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace OrvoFramework.Console;

/// <summary>The bar under the list: row badges on or off, and the detail panel of the expanded row with copy and close.</summary>
public sealed class ConsoleBottom : Component
{
    public ConsoleAll? consoleAll;
    public Toggle? togMono;
    public Toggle? togFps;
    public GameObject? goLogFull;
    public Image? imgLogType;
    public Text? txtContent;
    public Text? txtTime;
    public Text? txtMono;
    public Text? txtFps;
    public Text? txtScene;
    public Button? btnCopy;
    public Button? btnClose;

    private LogCache? _LogCache;
    private bool _hooked;

    public LogCache? Shown => _LogCache;

    /// <summary>The text the copy button puts on the clipboard: the message, a line break and the stack trace.</summary>
    public static string CopyText(LogCache row) => row.log.condition + "\n" + row.log.stackTrace;

    protected override void Awake() => Hook();

    public void Hook()
    {
        if (_hooked)
        {
            return;
        }

        _hooked = true;
        togMono?.OnValueChanged.AddListener(v => consoleAll?.ShowMono(v));
        togFps?.OnValueChanged.AddListener(v => consoleAll?.ShowFps(v));
        btnCopy?.OnClick.AddListener(OnClickCopy);
        btnClose?.OnClick.AddListener(OnClickClose);
    }

    public void ShowFullLog(LogCache row)
    {
        _LogCache = row;
        goLogFull?.SetActive(true);
        if (txtContent is not null)
        {
            // The message is shown as written (its own colour tags apply); the trace follows in a smaller size.
            txtContent.Value = "<b>" + row.log.condition + "</b>\n<size=16>" + row.log.stackTrace + "</size>";
        }

        if (txtScene is not null)
        {
            txtScene.Value = "Scene " + row.scene;
        }

        if (txtTime is not null)
        {
            txtTime.Value = "Time " + row.time.ToString("0.00", CultureInfo.InvariantCulture);
        }

        if (txtMono is not null)
        {
            txtMono.Value = "Mono " + row.mono.ToString("0.0", CultureInfo.InvariantCulture);
        }

        if (txtFps is not null)
        {
            txtFps.Value = "FPS " + row.fps.ToString(CultureInfo.InvariantCulture);
        }

        if (imgLogType is not null)
        {
            imgLogType.Color = LogView.ColourOf(row.Kind);
        }
    }

    public void HideFullLog()
    {
        _LogCache = null;
        goLogFull?.SetActive(false);
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>Puts the shown row's message and stack trace on the system clipboard; nothing when no row is shown.</summary>
    public void OnClickCopy()
    {
        if (_LogCache is not null && EngineHost.Current is { } host)
        {
            host.Backend.Platform.SetClipboard(CopyText(_LogCache));
        }
    }

    public void OnClickClose()
    {
        consoleAll?.ResetAllLogViewBg();
        HideFullLog();
    }
}
