namespace Quillmark.EventManager;

/// <summary>Event names of the framework itself.</summary>
public static class ZelEventName
{
    /// <summary>Sent by the window manager once a window has been hidden and parked, with <see cref="FinishCloseUIEvent"/>.</summary>
    public static readonly string FinishCloseUI = "finishCloseUI";
}
