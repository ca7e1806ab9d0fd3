/*
 * Supplies fixed colours to the drawing code: single Color32 values for flat marks and Ramp
 * triples for shapes that shade themselves. A PixelCanvas shape given a ramp picks one of its
 * three shades for each pixel, while one given a single colour blends that colour as it stands.
 * The fields are read-only and built from literals, so none depends on another and their order is
 * free.
 */
using Vorn.Engine.Rendering;

namespace Vorn;

/// <summary>
/// The one palette every generated picture draws from: a dark ink for outlines and a few three-shade ramps per
/// material, so heroes, monsters, bullets and UI read as one set.
/// </summary>
internal static class Palette
{
    public static readonly Color32 Ink = Color32.FromHex(0x1A1424);
    /// <summary>
    /// Alpha 90 lets the picture below show through. It is also under the 128 that
    /// PixelCanvas.Outline and Glow count as solid, so a later outline overwrites the shadow pixels
    /// touching a figure, and the shadow starts no halo.
    /// </summary>
    public static readonly Color32 Shadow = new(10, 8, 20, 90);
    public static readonly Color32 EyeWhite = Color32.FromHex(0xF4F1E8);
    /// <summary>
    /// Same value as Ink but held separately, so changing one leaves the other alone.
    /// </summary>
    public static readonly Color32 Pupil = Color32.FromHex(0x1A1424);

    /// <summary>
    /// Arguments run dark, mid, light. Ramp never compares brightness, so a swapped pair would
    /// light a shape from the wrong side.
    /// </summary>
    public static readonly Ramp Skin = Ramp.Of(0xC07850, 0xE8A878, 0xFFD0A0);
    public static readonly Ramp SkinDark = Ramp.Of(0x7A4A30, 0xA86C48, 0xC88C60);
    public static readonly Ramp Steel = Ramp.Of(0x586078, 0x98A4B8, 0xDCE4F0);
    public static readonly Ramp Gold = Ramp.Of(0xA86818, 0xE8B030, 0xFFE880);
    public static readonly Ramp Red = Ramp.Of(0x80202C, 0xC83838, 0xF07058);
    public static readonly Ramp Crimson = Ramp.Of(0x501020, 0x902038, 0xC84058);
    public static readonly Ramp Orange = Ramp.Of(0xA04818, 0xE07C28, 0xFFB850);
    public static readonly Ramp Yellow = Ramp.Of(0xB08820, 0xF0D040, 0xFFF49C);
    public static readonly Ramp Green = Ramp.Of(0x2C6830, 0x50A040, 0x98D860);
    public static readonly Ramp Lime = Ramp.Of(0x508C20, 0x8CCC30, 0xCCF070);
    public static readonly Ramp Teal = Ramp.Of(0x1C6068, 0x30A0A0, 0x78E0D0);
    public static readonly Ramp Blue = Ramp.Of(0x283C88, 0x4070D0, 0x80B0F8);
    public static readonly Ramp Navy = Ramp.Of(0x181C48, 0x283478, 0x4858A8);
    public static readonly Ramp Ice = Ramp.Of(0x5898C8, 0x98D8F0, 0xE8FCFF);
    public static readonly Ramp Purple = Ramp.Of(0x402060, 0x7040A0, 0xA878D8);
    public static readonly Ramp Violet = Ramp.Of(0x602878, 0xA048B8, 0xE088F0);
    public static readonly Ramp Brown = Ramp.Of(0x4C2C1C, 0x7C4C2C, 0xAC7448);
    public static readonly Ramp Leather = Ramp.Of(0x603820, 0x905830, 0xC08048);
    public static readonly Ramp Bone = Ramp.Of(0x9C9078, 0xD8D0B8, 0xFAF6E8);
    public static readonly Ramp Stone = Ramp.Of(0x484450, 0x747080, 0xA8A4B0);
    public static readonly Ramp Charcoal = Ramp.Of(0x201C28, 0x383444, 0x585468);
    public static readonly Ramp White = Ramp.Of(0xB8C0D0, 0xE8ECF4, 0xFFFFFF);
    public static readonly Ramp Pink = Ramp.Of(0xA84870, 0xE07898, 0xFFB0C8);
    public static readonly Ramp Fire = Ramp.Of(0xC83010, 0xF88020, 0xFFE060);
    public static readonly Ramp BlueFire = Ramp.Of(0x3050D0, 0x60A8F8, 0xE0F8FF);
    public static readonly Ramp Hellfire = Ramp.Of(0x601040, 0xB02060, 0xF86890);
    public static readonly Ramp GreenFire = Ramp.Of(0x1C7830, 0x48D048, 0xD0FF90);
    public static readonly Ramp Poison = Ramp.Of(0x387020, 0x68B830, 0xB8F060);
    public static readonly Ramp Ghost = Ramp.Of(0x8090B8, 0xC0CCE8, 0xF4F8FF);
    public static readonly Ramp Shade = Ramp.Of(0x180C28, 0x301848, 0x583078);

    /// <summary>
    /// Replaces the alpha instead of scaling it: A(Shadow, 200) has alpha 200, not 90 * 200 / 255.
    /// </summary>
    public static Color32 A(Color32 c, byte alpha) => c.WithAlpha(alpha);
}
