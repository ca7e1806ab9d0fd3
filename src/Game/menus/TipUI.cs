using System.Numerics;
using Quillmark.EventManager;
using Quillmark.UI;
using Vorn.Engine;
using Vorn.Engine.Text;
using Vorn.Engine.Tweens;
using Vorn.Engine.UI;

namespace Vorn;

/// <summary>
/// The tip: a short message that fades in, stays and fades out by itself, then closes (1.5 s in all: 0.25 s in,
/// 0.75 s shown, 0.5 s out). There is one tip window; a new tip replaces the one on screen. The hold and the
/// fade-out run on scaled game time, so a tip stays on screen while the game is paused; the fade-in runs on real
/// time, so that a tip shown during a pause (the paused result and award windows show some) appears at once
/// instead of waiting invisible for the game to resume. Clicks pass through it to the window below.
/// </summary>
public sealed class TipUI : BaseUI
{
    /// <summary>The string ids of the window's texts.</summary>
    internal static readonly int[] Texts = [];

    public const float FADE_SECONDS = 0.5f;
    public const float HOLD_SECONDS = 0.5f;

    public Text? ShowMsgText;
    public CanvasGroup? ShowPanel;

    /// <summary>The end value of the fade-in's opacity ramp; the opacity is clamped to 1, so the tip is opaque halfway.</summary>
    public float showTime = 2f;

    private TweenHandle tween;
    private float _tweenEnd;

    public TipUI()
    {
        IsPlaySound = false;
        EscapePassesThrough = true;
    }

    public override void Init(object? data)
    {
        base.Init(data);
        if (data is UIOpenEventParams open)
        {
            Init(open.ShowMsg);
        }
    }

    /// <summary>Starts one tip with <paramref name="showmsg"/>, cutting short a tip already running (its close is dropped).</summary>
    public void Init(string showmsg)
    {
        if (tween.IsActive)
        {
            tween.Kill();
            SetAlpha(_tweenEnd);
        }

        if (ShowMsgText is not null)
        {
            ShowMsgText.Value = showmsg ?? string.Empty;
        }

        _tweenEnd = 1f;
        tween = Tween.To(this, static o => ((TipUI)o).GetAlpha(), static (o, v) => ((TipUI)o).SetAlpha(v), showTime, FADE_SECONDS)
            .SetFrom(0f)
            .SetClock(TweenClock.Unscaled)
            .OnComplete(FadeOut);
    }

    private void FadeOut()
    {
        _tweenEnd = 0f;
        tween = Tween.To(this, static o => ((TipUI)o).GetAlpha(), static (o, v) => ((TipUI)o).SetAlpha(v), 0f, FADE_SECONDS)
            .SetFrom(1f)
            .SetDelay(HOLD_SECONDS)
            .OnComplete(() => _ = Close());
    }

    private float GetAlpha() => ShowPanel?.Alpha ?? 0f;

    private void SetAlpha(float value)
    {
        if (ShowPanel is not null)
        {
            ShowPanel.Alpha = value;
        }
    }

    /// <summary>The tip window's template: a dark rounded bar across the middle of the screen.</summary>
    internal static GameObject BuildTemplate()
    {
        var tip = MenuKit.WindowRoot<TipUI>(UIName.TipUI, out var root);
        var panel = MenuKit.Box(root.Transform, "ShowPanel", new Vector2(0.5f, 0.5f), new Vector2(600, 104), new Vector2(0, 160));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        MenuKit.Image(panel, MenuArt.Pill, new Vorn.Engine.Rendering.Color32(14, 10, 28, 235));
        var text = MenuKit.FillLabel(MenuKit.Fill(panel.Transform, "Msg", 36, 10, 36, 10), MenuTheme.BodySize, MenuTheme.TextMain, TextAnchor.MiddleCenter);
        tip.ShowMsgText = text;
        tip.ShowPanel = group;
        return root.GameObject;
    }
}
