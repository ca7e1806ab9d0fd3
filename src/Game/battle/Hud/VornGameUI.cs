using System.Numerics;
using Quillmark.UI;
using Vorn.Engine;
using static Vorn.MenuKit;

namespace Vorn;

/// <summary>
/// The battle HUD window. It holds the joystick's touch area, which covers the whole screen under every other
/// battle widget, and the stick itself (a ring and a knob), shown only while a drag lasts.
/// </summary>
public sealed class VornGameUI : BaseUI
{
    public JoyStick? joyStick;

    public static void Register() => Resources.RegisterPrefab(UIName.TemplatePath(UIName.VornGameUI), BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var ui = WindowRoot<VornGameUI>(UIName.VornGameUI, out var root);
        ui.IsPlaySound = false;
        ui.IsShowBanner = false;

        var area = Fill(root.Transform, "JoyStickArea");
        // Invisible, but it must take touches so drags reach the joystick.
        Image(area, null, new Engine.Rendering.Color32(0, 0, 0, 0), raycast: true);

        var show = Box(area.Transform, "JoyStickShow", Vector2.Zero, new Vector2(150, 150), Vector2.Zero);
        show.Pivot = new Vector2(0.5f, 0.5f);
        Image(show, MenuArt.Circle, new Engine.Rendering.Color32(255, 255, 255, 46));
        var ring = Fill(show.Transform, "Ring", 6, 6, 6, 6);
        Image(ring, MenuArt.Circle, new Engine.Rendering.Color32(20, 16, 34, 90));
        var core = Box(show.Transform, "Core", new Vector2(0.5f, 0.5f), new Vector2(64, 64), Vector2.Zero);
        Image(core, MenuArt.Circle, new Engine.Rendering.Color32(244, 241, 232, 200));

        var stick = area.GameObject.AddComponent<JoyStick>();
        stick.joyStickShow = show.GameObject;
        stick.joyStickShowRectTrans = show;
        stick.coreRectTrans = core;
        ui.joyStick = stick;
        return root.GameObject;
    }
}
