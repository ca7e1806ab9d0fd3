using Vorn.Engine.Rendering;

namespace Vorn;

/// <summary>
/// The colour-blind palette on the battle's art: the pictures whose colour tells the player something (the drops,
/// the monsters' shots) are recoloured in place, in their atlases, to one safe hue each (<see cref="BattleDisplay"/>:
/// sky-blue gems, yellow coins, orange chests, vermilion enemy shots), their shading kept from the drawing's
/// lightness and the ink outline left dark. Switching back writes the drawn pixels back. The textures are uploaded
/// again by the backend when they change; nothing per frame.
/// </summary>
internal static class ColorBlindArt
{
    // The drops by clip, then every monster weapon's shot (null: the enemy shots' hue).
    private static readonly (string Clip, DropTint? Drop)[] Meaningful =
    [
        ("Item/ExpGem_Small", DropTint.Experience),
        ("Item/ExpGem_Large", DropTint.Experience),
        ("Item/Coin", DropTint.Coin),
        ("Item/CoinBag", DropTint.Coin),
        ("Item/AwardChest", DropTint.Chest),
        .. BulletArt.MonsterKinds.Select(kind => (kind + "/base", (DropTint?)null)),
    ];

    // The drawn pixels of every recoloured frame, by sprite, kept the first time the palette goes on.
    private static readonly Dictionary<Sprite, Color32[]> Drawn = new();
    private static bool _on;

    // The art outlives engine resets; the palette is a setting of one run of the game, so a reset draws it back.
    static ColorBlindArt() => Vorn.Engine.EngineReset.Register(() => Apply(false));

    /// <summary>Whether the art shows the colour-blind palette now.</summary>
    public static bool IsOn => _on;

    /// <summary>The clip names the palette recolours (drops and enemy shots).</summary>
    public static IEnumerable<string> Clips
    {
        get
        {
            foreach (var (clip, _) in Meaningful)
            {
                yield return clip;
            }
        }
    }

    /// <summary>Puts the palette on or off; does nothing when it already is.</summary>
    public static void Apply(bool on)
    {
        if (on == _on)
        {
            return;
        }

        _on = on;
        var touched = new HashSet<Texture2D>();
        foreach (var (name, drop) in Meaningful)
        {
            var clip = name.StartsWith("Item/", StringComparison.Ordinal) ? ArtLibrary.Items[name] : ArtLibrary.Bullets[name];
            var hue = drop is { } kind ? BattleDisplay.Drop(kind, true) : BattleDisplay.EnemyShot(true);
            foreach (var sprite in clip.Frames)
            {
                Recolour(sprite, on ? hue : null);
                touched.Add(sprite.Texture);
            }
        }

        foreach (var texture in touched)
        {
            texture.MarkChanged();
        }
    }

    // Writes the frame in the safe hue (or, for null, as drawn).
    private static void Recolour(Sprite sprite, Color32? hue)
    {
        var tex = sprite.Texture;
        var r = sprite.Rect;
        int x0 = (int)r.X, y0 = (int)r.Y, w = (int)r.Width, h = (int)r.Height;
        if (!Drawn.TryGetValue(sprite, out var drawn))
        {
            drawn = new Color32[w * h];
            for (int y = 0; y < h; y++)
            {
                Array.Copy(tex.Pixels, ((y0 + y) * tex.Width) + x0, drawn, y * w, w);
            }

            Drawn[sprite] = drawn;
        }

        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var c = drawn[(y * w) + x];
                tex.Pixels[((y0 + y) * tex.Width) + x0 + x] = hue is { } safe ? Shade(c, safe) : c;
            }
        }
    }

    /// <summary>A drawn pixel in the safe hue: its lightness kept as shading, dark ink and see-through pixels as they are.</summary>
    internal static Color32 Shade(Color32 c, Color32 safe)
    {
        if (c.A == 0)
        {
            return c;
        }

        float l = ((0.299f * c.R) + (0.587f * c.G) + (0.114f * c.B)) / 255f;
        if (l < 0.16f)
        {
            return c;
        }

        // Mid lightness gives the hue itself; darker shades towards ink, lighter towards white.
        float k = 0.55f + (0.9f * l);
        Color32 shaded = k <= 1f
            ? new Color32((byte)(safe.R * k), (byte)(safe.G * k), (byte)(safe.B * k), c.A)
            : Color32.Lerp(safe, Color32.White, Math.Min(1f, (k - 1f) * 1.6f)).WithAlpha(c.A);
        return shaded;
    }
}
