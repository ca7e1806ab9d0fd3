namespace Quillmark.EventManager;

/// <summary>Base of every event parameter. Receivers test the actual class and ignore null or other kinds.</summary>
public class BaseEventParams
{
}

/// <summary>The argument of opening a window; strings not given are empty, never null.</summary>
public class UIOpenEventParams : BaseEventParams
{
    public string uiName = string.Empty;
    public string ShowMsg = string.Empty;
    public string ShowTitleMsg = string.Empty;
    public int Param;
    public List<int>? GetCashIDList;
    public object? data;

    public UIOpenEventParams()
    {
    }

    public UIOpenEventParams(string name)
    {
        uiName = name ?? string.Empty;
    }

    public UIOpenEventParams(string name, int param, string showmsg, string showtitlemsg, object? data, List<int>? getCashIDList)
    {
        uiName = name ?? string.Empty;
        Param = param;
        ShowMsg = showmsg ?? string.Empty;
        ShowTitleMsg = showtitlemsg ?? string.Empty;
        this.data = data;
        GetCashIDList = getCashIDList;
    }
}

/// <summary>The argument of closing a window.</summary>
public class UICloseEventParams : BaseEventParams
{
    public string uiName;

    public UICloseEventParams(string name)
    {
        uiName = name ?? string.Empty;
    }
}

/// <summary>Sent with <see cref="ZelEventName.FinishCloseUI"/> after a window has closed.</summary>
public class FinishCloseUIEvent : BaseEventParams
{
    public string CloseUIName;

    public FinishCloseUIEvent(string uiname)
    {
        CloseUIName = uiname ?? string.Empty;
    }
}
