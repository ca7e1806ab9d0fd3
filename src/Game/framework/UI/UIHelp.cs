using Quillmark.EventManager;

namespace Quillmark.UI;

/// <summary>One-line shortcuts to open and close windows by name and to show tips.</summary>
public static class UIHelp
{
    public static BaseUI? Open(string uiName) => UIManager.Instance?.OpenUI(new UIOpenEventParams(uiName));

    public static BaseUI? Open(UIOpenEventParams openParam) => UIManager.Instance?.OpenUI(openParam);

    /// <summary>Starts the close of the open window of that name; nothing when none is open (parked windows included).</summary>
    public static void Close(string uiName)
    {
        var ui = UIManager.Instance?.GetUIByName(uiName);
        if (ui is not null)
        {
            _ = ui.Close();
        }
    }

    /// <summary>Shows <paramref name="msg"/> in the tip window; a tip already on screen is replaced.</summary>
    public static void ShowTip(string msg) => Open(new UIOpenEventParams(UIWindows.TipUI, 0, msg, "", null, null));

    public static void OpenWaiting() => Open(UIWindows.WaitingUI);

    public static void CloseWaiting() => Close(UIWindows.WaitingUI);
}
