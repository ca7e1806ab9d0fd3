/*
 * Builds and fills the run summary that a battle window embeds. The static Build methods create
 * the parts and store them in the views' fields, and Show later writes a RunFigures into them, so
 * a view has something to show only after Build. RunSummaryView hands each weapon figure to a
 * WeaponRowView, which looks up the icon and name itself. Rows are switched on or off by the
 * figures, and the row layout then restacks what is left. Parts that were not built stay null and
 * are skipped.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Rendering;
using Vorn.Engine.Text;
using Vorn.Engine.UI;
using static Vorn.MenuKit;

namespace Vorn;

/// <summary>
/// The run's figures in a window: time, kills, level, the endless pay (hidden in stage runs), the held weapons with
/// their levels and a bar of the damage each dealt, and optionally the monster kinds that hurt the hero lately.
/// </summary>
public sealed class RunSummaryView : Component
{
    /// <summary>
    /// Weapons past the fifth get no row; RunFigures.Current sorts by damage, so those left out
    /// dealt the least or tied for it.
    /// </summary>
    public const int WeaponRows = 5;

    public Text? timeText;
    public Text? killText;
    public Text? levelText;
    public Text? coinText;
    /// <summary>
    /// The whole row, caption included, so hiding it leaves no lone caption behind.
    /// </summary>
    public GameObject? coinRow;
    public Text? noDamageText;
    public readonly WeaponRowView?[] weapons = new WeaponRowView?[WeaponRows];
    /// <summary>
    /// Stays null when Build was called without hurters, as do the text slots in hurters.
    /// </summary>
    public GameObject? hurtRoot;
    public readonly Text?[] hurters = new Text?[RunFigures.TopHurterCount];

    /// <summary>The figures last shown.</summary>
    public RunFigures? Shown { get; private set; }

    /// <summary>
    /// Set by Build; until then Arrange does nothing.
    /// </summary>
    private RowLayout? _rows;

    /// <summary>Stacks the shown parts from the top down, so nothing lies over anything whatever the counts; hidden ones take no room.</summary>
    public void Arrange() => _rows?.Arrange();

    /// <summary>How tall the shown parts are, from the view's top to the bottom of the last one.</summary>
    public float ShownHeight()
    {
        // The height is read from the root's own size, so the stack is brought up to date with the
        // rows now active before reading it.
        Arrange();
        return RectTransform.Of(GameObject).SizeDelta.Y;
    }

    /// <summary>
    /// Can be called again with new figures, as each call sets both the texts and which rows are
    /// active. withHurters shows the list only if the view was also built with it.
    /// </summary>
    public void Show(RunFigures s, bool withHurters)
    {
        Shown = s;
        Set(timeText, BattleStrings.RunTime(s.Seconds));
        Set(killText, NumberText.Of(s.Kills));
        Set(levelText, NumberText.Of(s.Level));
        coinRow?.SetActive(s.Endless);
        Set(coinText, NumberText.Of(s.Coins));
        // Becomes true once a shown weapon has dealt damage; it stays false with no weapons held,
        // so the no-damage line appears then too.
        bool any = false;
        for (int i = 0; i < WeaponRows; i++)
        {
            if (weapons[i] is not { } row)
            {
                continue;
            }

            bool on = i < s.Weapons.Count;
            row.GameObject.SetActive(on);
            if (on)
            {
                row.Show(s.Weapons[i]);
                any |= s.Weapons[i].Damage > 0;
            }
        }

        noDamageText?.GameObject.SetActive(!any);
        hurtRoot?.SetActive(withHurters && s.Hurters.Count > 0);
        // Has to follow the switching of rows above, since hidden ones take no room. The hurter
        // texts below sit at fixed places inside their box and do not affect the stack.
        Arrange();
        for (int i = 0; i < hurters.Length; i++)
        {
            if (hurters[i] is not { } text)
            {
                continue;
            }

            // With fewer than three hurters the spare lines are hidden, but the box keeps its full
            // height.
            bool on = withHurters && i < s.Hurters.Count;
            text.GameObject.SetActive(on);
            if (on)
            {
                text.Value = s.Hurters[i].Name + "  " + NumberText.Of(s.Hurters[i].Damage);
            }
        }
    }

    private static void Set(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }

    /// <summary>Builds the view into <paramref name="parent"/> from its top, <paramref name="width"/> wide; returns the view.</summary>
    public static RunSummaryView Build(Transform parent, float width, float top, bool withHurters)
    {
        var root = Rows(parent, "Summary", BattleFrame.Top, width, new Vector2(0, top), 0);
        var view = root.GameObject.AddComponent<RunSummaryView>();
        view._rows = root.GameObject.GetComponent<RowLayout>();
        view.timeText = BattleFrame.FigureRow(root.Transform, "Time", Vector2.Zero, width, BattleStrings.Time);
        view.killText = BattleFrame.FigureRow(root.Transform, "Kills", Vector2.Zero, width, BattleStrings.Kills);
        view.levelText = BattleFrame.FigureRow(root.Transform, "Level", Vector2.Zero, width, BattleStrings.Level);
        view.coinText = BattleFrame.FigureRow(root.Transform, "Coins", Vector2.Zero, width, BattleStrings.Coins);
        view.coinText.Color = MenuTheme.GoldLight;
        // FigureRow returns the value text, whose parent is the row holding the caption as well.
        view.coinRow = view.coinText.Transform.Parent!.GameObject;

        Gap(root.Transform, 10);
        Label(root.Transform, "WeaponsHead", BattleFrame.Top, new Vector2(width, 40), Vector2.Zero, MenuTheme.BodySize, MenuTheme.Gold, TextAnchor.MiddleLeft,
            BattleStrings.DamageByWeapon, bold: true);
        Gap(root.Transform, 4);
        for (int i = 0; i < WeaponRows; i++)
        {
            // The offset is zero because the row layout places the rows.
            view.weapons[i] = WeaponRowView.Build(root.Transform, i, Vector2.Zero, width);
        }

        view.noDamageText = Label(root.Transform, "NoDamage", BattleFrame.Top, new Vector2(width, 42), Vector2.Zero, MenuTheme.SmallSize, MenuTheme.TextMuted,
            TextAnchor.MiddleLeft, BattleStrings.NoDamage);

        if (withHurters)
        {
            // Its own room above it (6) is part of it, so a hidden list leaves none.
            var hurt = Box(root.Transform, "Hurt", BattleFrame.Top, new Vector2(width, 6 + 42 + (RunFigures.TopHurterCount * 38)), Vector2.Zero);
            view.hurtRoot = hurt.GameObject;
            Label(hurt.Transform, "Head", BattleFrame.Top, new Vector2(width, 40), new Vector2(0, -6), MenuTheme.BodySize, new Color32(255, 120, 110, 255),
                TextAnchor.MiddleLeft, BattleStrings.HurtBy, bold: true);
            for (int i = 0; i < view.hurters.Length; i++)
            {
                // The heading takes the first 48 (6 of room and 42), so the lines start at -48,
                // -86 and -124; the last ends at 160 inside a box 162 tall.
                view.hurters[i] = Label(hurt.Transform, "Hurter" + i, BattleFrame.Top, new Vector2(width, 36), new Vector2(0, -48 - (i * 38)), MenuTheme.SmallSize,
                    MenuTheme.TextMain, TextAnchor.MiddleLeft);
            }
        }

        // Gives the view a valid stack before the first Show.
        view.Arrange();
        return view;
    }
}

/// <summary>One weapon of the summary: icon, name, level, and a bar of its damage.</summary>
public sealed class WeaponRowView : Component
{
    public Image? icon;
    public Text? nameText;
    public Text? levelText;
    public Image? bar;
    public Text? damageText;

    public void Show(WeaponFigure w)
    {
        // May be null when no table row is found; the icon is then cleared and the kind's own name
        // is shown.
        var row = ItemInfoPanel.WeaponRow(w.Kind, w.Level);
        if (icon is not null)
        {
            icon.Sprite = row is null || string.IsNullOrEmpty(row.icon) ? null : Resources.Load<Sprite>(row.icon);
        }

        if (nameText is not null)
        {
            nameText.Value = row is null ? w.Kind.ToString() : BattleStrings.Get(row.name);
        }

        if (levelText is not null)
        {
            // From BulletPowerLevel up the evolved text replaces the plain level text.
            levelText.Value = BattleStrings.Format(w.Level >= BulletDefines.BulletPowerLevel ? BattleStrings.WeaponEvolved : BattleStrings.WeaponLevel, w.Level);
        }

        if (bar is not null)
        {
            // A share from 0 to 1 of the best weapon's damage: 300 against a best of 600 fills
            // half the bar.
            bar.FillAmount = w.Bar;
        }

        if (damageText is not null)
        {
            damageText.Value = w.Damage.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public static WeaponRowView Build(Transform parent, int index, Vector2 offset, float width)
    {
        // 64 tall with 2 of room below, so stacked rows keep apart.
        var root = Box(parent, "Weapon" + index, BattleFrame.Top, new Vector2(width, 66), offset);
        var view = root.GameObject.AddComponent<WeaponRowView>();
        // Moved up by 1 to centre on the 64 in use rather than on the full 66; the bar does the
        // same.
        var back = Box(root.Transform, "IconBack", BattleFrame.Left, new Vector2(50, 50), new Vector2(0, 1));
        Image(back, MenuArt.Circle, MenuTheme.VioletDark);
        view.icon = Image(Fill(back.Transform, "Icon", 6, 6, 6, 6), null, Color32.White);
        view.icon.PreserveAspect = true;
        // Name and level each a line tall at the smallest text size.
        view.nameText = Label(root.Transform, "Name", BattleFrame.TopLeft, new Vector2(width * 0.5f, 32), new Vector2(60, 0), MenuTheme.SmallSize, MenuTheme.TextMain,
            TextAnchor.MiddleLeft, bold: true);
        view.levelText = Label(root.Transform, "Level", BattleFrame.TopLeft, new Vector2(width * 0.5f, 32), new Vector2(60, -32), 20, MenuTheme.TextMuted, TextAnchor.MiddleLeft);
        // What is left after the 60 icon column, the name's half and a gap of 8: a width of 560
        // gives 560 - 60 - 280 - 8 = 212.
        float barWidth = width - 60 - (width * 0.5f) - 8;
        var barBack = Box(root.Transform, "Bar", BattleFrame.Right, new Vector2(barWidth, 34), new Vector2(0, 1));
        Image(barBack, MenuArt.Pill, MenuTheme.LockedDark);
        var fill = Image(Fill(barBack.Transform, "Fill", 3, 3, 3, 3), MenuArt.Pill, MenuTheme.Teal);
        // FillAmount, set in Show, only takes effect on an image of the filled type.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        view.bar = fill;
        view.damageText = FillLabel(Fill(barBack.Transform, "Damage", 10, 0, 10, 0), 20, MenuTheme.TextMain, TextAnchor.MiddleRight, bold: true);
        return view;
    }
}
