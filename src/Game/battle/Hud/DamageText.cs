using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Rendering;
using Vorn.Engine.Text;
using Vorn.Engine.UI;

namespace Vorn;

/// <summary>
/// One floating damage number: a row of digit glyphs from the damage sheet, its size by the hit's size class. It
/// fades out over <see cref="SHOW_TIME"/> seconds of real time while rising 2.2 units over the same span of battle
/// time (so it hangs still during a pause), and goes back to the HUD's idle numbers after 2.5 s of real time.
/// Stepped by the HUD; no tweens or timers of its own, so showing one allocates nothing.
/// </summary>
public sealed class DamageText : Component
{
    public const float SHOW_TIME = 2f;
    public const float LIFE_TIME = 2.5f;
    public const float RISE_UNITS = 2.2f;

    /// <summary>
    /// A number rising over the hero's body (within this many units of its middle) shows at
    /// <see cref="OverHeroAlpha"/> of its alpha: a crowd's numbers must not bury the hero they are around.
    /// </summary>
    public const float OverHeroRadius = 1.1f;

    public const float OverHeroAlpha = 0.3f;

    /// <summary>Glyph height in design units per size class (1, 2, 3).</summary>
    public static readonly float[] sizeDic = [36f, 48f, 60f];

    public readonly Image?[] digits = new Image?[HudMath.MaxDigits];
    public RectTransform? rect;

    private readonly int[] _glyphs = new int[HudMath.MaxDigits];
    private Vector2 _world;
    private float _risen;
    private float _age;

    /// <summary>The HUD that owns this number; it takes it back on <see cref="Despawn"/>.</summary>
    public VornGameUI? owner;

    public int GlyphCount { get; private set; }

    public int SizeClass { get; private set; }

    public float Alpha { get; private set; } = 1f;

    public bool IsShowing { get; private set; }

    /// <summary>The glyph index of digit <paramref name="i"/> of the number on show.</summary>
    public int Glyph(int i) => _glyphs[i];

    /// <summary>Shows <paramref name="damage"/> at <paramref name="worldPosition"/>, restarting its fade and rise.</summary>
    public void ShowValue(int damage, Vector2 worldPosition)
    {
        GlyphCount = HudMath.DamageGlyphs(damage, _glyphs, out int sizeClass);
        SizeClass = Math.Clamp(sizeClass, 1, 3);
        var sheet = GlyphSheet.Find(ArtRegistry.DamageSheetName);
        // The digits are pictures, not a text, so they follow the player's text size here.
        float h = sizeDic[SizeClass - 1] * ScreenLayout.TextScale;
        // Glyph boxes overlap by their outline, so the digits of a number read as one outlined word.
        float w = h * UiArt.DigitWidth / UiArt.DigitHeight;
        float advance = h * UiArt.DigitAdvance / UiArt.DigitHeight;
        float start = -(((GlyphCount - 1) * advance) + w) / 2f;
        for (int i = 0; i < digits.Length; i++)
        {
            if (digits[i] is not { } image)
            {
                continue;
            }

            bool on = i < GlyphCount;
            image.Enabled = on;
            if (on)
            {
                image.Sprite = sheet?.Get(_glyphs[i]);
                image.RectTransform.SizeDelta = new Vector2(w, h);
                image.RectTransform.AnchoredPosition = new Vector2(start + (i * advance) + (w / 2f), 0f);
            }
        }

        _world = worldPosition;
        _risen = 0f;
        _age = 0f;
        SetAlpha(1f);
        IsShowing = true;
        Place();
    }

    /// <summary>
    /// One frame: fade on real time, rise on battle time, back to the idle numbers when its life is over; faint while
    /// over the hero's middle at <paramref name="hero"/>.
    /// </summary>
    public void Step(float unscaledDelta, float scaledDelta, Vector2 hero)
    {
        if (!IsShowing)
        {
            return;
        }

        _age += unscaledDelta;
        if (_risen < RISE_UNITS)
        {
            _risen = MathF.Min(RISE_UNITS, _risen + (RISE_UNITS * scaledDelta / SHOW_TIME));
        }

        float alpha = MathF.Max(0f, 1f - (_age / SHOW_TIME));
        if (Vector2.DistanceSquared(_world + new Vector2(0f, _risen), hero) < OverHeroRadius * OverHeroRadius)
        {
            alpha *= OverHeroAlpha;
        }

        SetAlpha(alpha);
        if (_age >= LIFE_TIME)
        {
            Despawn();
            return;
        }

        Place();
    }

    /// <summary>Hides the number, puts its alpha back to 1 and returns it to its HUD's idle numbers.</summary>
    public void Despawn()
    {
        bool was = IsShowing;
        IsShowing = false;
        GameObject.SetActive(false);
        SetAlpha(1f);
        if (was)
        {
            owner?.ReturnDamageText(this);
        }
    }

    private void Place()
    {
        if (rect is not null)
        {
            rect.AnchoredPosition = UIUtility.WorldToCanvas(_world + new Vector2(0f, _risen));
        }
    }

    private void SetAlpha(float alpha)
    {
        Alpha = alpha;
        for (int i = 0; i < digits.Length; i++)
        {
            if (digits[i] is { } image)
            {
                var c = image.Color;
                image.Color = new Color32(c.R, c.G, c.B, (byte)(alpha * 255f));
            }
        }
    }
}
