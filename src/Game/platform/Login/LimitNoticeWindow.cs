using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Rendering;

namespace Vorn;

/// <summary>
/// The limitation module's notice on the desktop: why play stopped, and one way on, quitting the game. It stays
/// over everything and takes every touch; there is nothing to dismiss.
/// </summary>
public sealed class LimitNoticeWindow : ILimitNotice
{
    /// <summary>The notice on screen, if any.</summary>
    public static GameObject? Shown { get; private set; }

    static LimitNoticeWindow()
    {
        EngineReset.Register(() => Shown = null);
    }

    public static string MessageFor(int code) => code == AntiAddictionCodes.PeriodRestrict
        ? PlatformScreens.Str(5209, "Playing is not allowed at this time of day.")
        : PlatformScreens.Str(5208, "Today's play time is used up. Time for a break.");

    public void Show(int code, Action onQuit)
    {
        if (EngineObject.IsAlive(Shown))
        {
            GameObject.Destroy(Shown);
        }

        var root = PlatformScreens.Root("LimitNotice", new Vector2(620, 440), out var panel);
        PlatformScreens.Label(PlatformScreens.At(panel.Transform, "Message", 40, 50, 540, 200), MessageFor(code), 32, PlatformScreens.Ink);
        PlatformScreens.Button(panel.Transform, "Quit", PlatformScreens.Str(5210, "Quit game"), 160, 300, 300, 100, PlatformScreens.Gold, new Color32(26, 20, 36), onQuit);
        Shown = root.GameObject;
    }
}
