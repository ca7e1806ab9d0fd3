using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Rendering;
using Vorn.Engine.UI;

namespace Vorn;

/// <summary>
/// A layer of UI drawn <see cref="Scale"/> times larger that still covers its parent exactly: its parts are laid
/// out in a rectangle 1 / scale of the parent's size and the rectangle is scaled back up, so parts anchored to an
/// edge stay on that edge at any scale. The HUD's figures live on one, sized by the player's text size.
/// </summary>
public sealed class ScaledLayer : Component
{
    private float _applied = -1f;
    private int _seenArea = -1;

    /// <summary>Where the scale comes from each frame; null keeps <see cref="Scale"/> as set.</summary>
    public Func<float>? Source { get; set; }

    public float Scale { get; set; } = 1f;

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (Source is { } source)
        {
            Scale = source();
        }

        float k = float.IsFinite(Scale) && Scale > 0.1f ? Scale : 1f;
        if (k == _applied && _seenArea == DesignArea.Version)
        {
            return;
        }

        _applied = k;
        _seenArea = DesignArea.Version;
        var rect = RectTransform.Of(GameObject);
        var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        var size = parent?.Size ?? new Vector2(DesignArea.Width, DesignArea.Height);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size * (1f / k - 1f);
        rect.AnchoredPosition = Vector2.Zero;
        Transform.LocalScale = new Vector3(k, k, 1f);
    }
}
