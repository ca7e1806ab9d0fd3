using System.Numerics;
using Quillmark.UI;
using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Engine.UI;
using static Vorn.MenuKit;

namespace Vorn;

/// <summary>
/// The waiting indicator's template (a plain window): a dim cover that takes every touch and three dots that pulse
/// on real time, so they move during a pause too. Escape does nothing while it is up.
/// </summary>
internal static class WaitingTemplate
{
    /// <summary>The string ids of the window's texts.</summary>
    internal static readonly int[] Texts =
    [
        MenuStrings.PleaseWait,
    ];

    public static GameObject Build()
    {
        var ui = WindowRoot<BaseUI>(UIName.WaitingUI, out var root);
        ui.IsPlaySound = false;
        Image(Fill(root.Transform, "Cover"), null, MenuTheme.Backdrop, raycast: true);
        var panel = Box(root.Transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(320, 150), Vector2.Zero);
        Image(panel, MenuArt.Panel, MenuTheme.PanelFill.WithAlpha(255));
        Image(Fill(panel.Transform, "Line"), MenuArt.PanelLine, MenuTheme.PanelLine);
        Label(panel.Transform, "Text", new Vector2(0.5f, 1f), new Vector2(300, 50), new Vector2(0, -20), MenuTheme.BodySize, MenuTheme.TextMain, strId: MenuStrings.PleaseWait);
        for (int i = 0; i < 3; i++)
        {
            var dot = Box(panel.Transform, "Dot" + i, new Vector2(0.5f, 0f), new Vector2(22, 22), new Vector2((i - 1) * 40, 30));
            Image(dot, MenuArt.Circle, MenuTheme.Gold);
            dot.GameObject.AddComponent<CanvasGroup>();
            var controller = new AnimatorController("dot");
            float start = i * 0.2f;
            controller.AddState("Pulse", new PropertyClip("pulse", loop: true, lengthSeconds: 0.9f)
                .AddCurve(AnimatedProperty.Alpha, new Keyframe(0, 0.25f), new Keyframe(start, 0.25f), new Keyframe(start + 0.2f, 1f), new Keyframe(start + 0.45f, 0.25f)));
            var animator = dot.GameObject.AddComponent<Animator>();
            animator.UnscaledTime = true;
            animator.Controller = controller;
        }

        return root.GameObject;
    }
}
