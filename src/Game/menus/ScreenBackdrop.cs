using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Rendering;
using Vorn.Engine.UI;

namespace Vorn;

/// <summary>
/// What a wide window shows around a menu's portrait column: the ground picture of the last stage played (the
/// first before any), dimmed, as one square covering the whole screen. The square follows the screen's width when
/// the window changes shape, and the picture follows the stage when the window opens again.
/// </summary>
public sealed class ScreenBackdrop : Component
{
    /// <summary>How far the ground is darkened behind the menus.</summary>
    public static readonly Color32 Dim = new(70, 64, 92, 255);

    public Image? image;

    private int _seenArea = -1;

    protected override void OnEnable()
    {
        if (image is null)
        {
            return;
        }

        image.Sprite = MapManager.Instance?.CurMapSprite ?? Resources.Load<Sprite>(string.Format(VornGameConfig.MapPathFormat, VornGameConfig.GetLevelMap(1)));
        _seenArea = -1;
        Fit();
    }

    protected override void Update() => Fit();

    private void Fit()
    {
        if (_seenArea == DesignArea.Version || image is null)
        {
            return;
        }

        _seenArea = DesignArea.Version;
        float side = MathF.Max(DesignArea.Width, DesignArea.Height);
        image.RectTransform.SizeDelta = new Vector2(side, side);
    }
}
