/*
 * Builds one demo screen in code: Build creates a canvas, draws three small textures pixel by
 * pixel, then walks down the page placing cards and filling them through the helper methods. Card,
 * Label, Fill and MakeButton each create a child object or an image on a RectTransform, and the
 * larger Build methods combine them into a scroll list, switches, a drop-down, input fields and
 * toggle groups. After the build, changes come from the callbacks attached to the widgets, many of
 * which write to one shared status label, and from GalleryPulse components, which animate the
 * fills each frame. The sprites must exist before the widgets that use them, and the status label
 * before the buttons whose callbacks capture it.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Rendering;
using Vorn.Engine.Text;
using Vorn.Engine.UI;

namespace Vorn;

/// <summary>Builds the screen that shows every UI widget and sample texts in both languages.</summary>
public static class WidgetGallery
{
    /// <summary>
    /// Shared palette. The rich-text strings in Build repeat two of these as hex, #ECA840 for
    /// Accent and #58AAE6 for Cool, so a change here has to be made there too.
    /// </summary>
    private static readonly Color32 Backdrop = new(16, 18, 26);
    private static readonly Color32 Panel = new(28, 32, 44);
    private static readonly Color32 PanelLight = new(40, 46, 62);
    private static readonly Color32 Accent = new(236, 168, 64);
    private static readonly Color32 Cool = new(88, 170, 230);
    private static readonly Color32 Ink = new(232, 234, 242);
    private static readonly Color32 Muted = new(150, 156, 176);

    /// <summary>Fills the current scene with the gallery.</summary>
    public static void Build()
    {
        // Everything else hangs below this object, directly or through a card, so its canvas
        // rectangle is the parent that all page positions start from.
        var root = new GameObject("Gallery");
        root.AddComponent<Canvas>();
        var canvas = RectTransform.Of(root);
        Fill(canvas, Backdrop);

        var sheet = MakeDigitSheet();
        GlyphSheet.Register(sheet);
        var disc = MakeDisc();
        var frame = MakeFrame();

        // Running top edge of the next block, measured from the canvas top and growing more
        // negative downwards. Each step subtracts the block's height plus a gap: the 318-high text
        // card takes 332, which leaves 14 before the next row.
        float y = -24;
        Label(canvas, "Vorn · 控件一览", 44, Ink, new Vector2(32, y), new Vector2(656, 56), bold: true);
        y -= 56;
        Label(canvas, "Widget gallery — every piece of the UI toolkit", 22, Muted, new Vector2(32, y), new Vector2(656, 30));
        y -= 40;

        // Positions inside a card count from the card's own top-left corner, not from the page, so
        // a card can move without touching its contents.
        var texts = Card(canvas, new Vector2(24, y), new Vector2(672, 318));
        Label(texts, "在黑暗降临之前，幸存者们必须守住最后的灯塔。每一波怪物都比上一波更强大，唯有不断升级武器、收集经验，才能坚持到黎明。记住：停下脚步就意味着被吞没！", 24, Ink, new Vector2(20, -14), new Vector2(632, 110));
        Label(texts, "Before the dark falls, the survivors must hold the last lighthouse. Every wave is stronger than the one before; only by upgrading weapons can they last until dawn.", 22, Muted, new Vector2(20, -132), new Vector2(632, 90));
        var rich = Label(texts, "<b>Rich</b> <color=#ECA840>colour</color> <size=34>size</size> <color=#58AAE6>冰冻</color> <color=red>暴击</color> <sprite=1><sprite=2><sprite=8>", 26, Ink, new Vector2(20, -232), new Vector2(440, 76));
        // The sprite tags in this label's text need a glyph sheet to draw from, so the digit sheet
        // is assigned to this label directly.
        rich.Sheet = sheet;
        // The box is 178 by 68 and the label inside it 166 by 60 at (6, -4), which leaves equal
        // margins of 6 at the sides and 4 above and below.
        var fitBox = RectTransform.Create("BestFitBox", texts.Transform).Place(new Vector2(0, 1), new Vector2(178, 68), new Vector2(476, -234));
        Fill(fitBox, PanelLight);
        var fit = Label(fitBox, "最佳适配 Best fit text", 40, Accent, new Vector2(6, -4), new Vector2(166, 60));
        // With best fit on, the size is chosen between MinSize and MaxSize. The upper limit equals
        // the label's starting size of 40, so the text can only shrink to fit its box.
        fit.BestFit = true;
        fit.MinSize = 10;
        fit.MaxSize = 40;
        fit.Alignment = TextAnchor.MiddleCenter;
        y -= 332;

        var scrollCard = Card(canvas, new Vector2(24, y), new Vector2(330, 452));
        Label(scrollCard, "滚动列表 · Scroll view", 22, Muted, new Vector2(16, -10), new Vector2(300, 30));
        BuildScroll(scrollCard);

        // Second column of the same row: the left card ends at 24 + 330 = 354, this one starts at
        // 366 and ends at 696, the same right edge as the 672-wide cards.
        var controls = Card(canvas, new Vector2(366, y), new Vector2(330, 452));
        Label(controls, "进度 · Fills", 22, Muted, new Vector2(16, -10), new Vector2(300, 30));
        var barBack = RectTransform.Create("BarBack", controls.Transform).Place(new Vector2(0, 1), new Vector2(298, 22), new Vector2(16, -48));
        Fill(barBack, PanelLight);
        var bar = RectTransform.Create("Bar", barBack.Transform).Stretch();
        // The 0.4 is only a starting value; GalleryPulse overwrites it on its first Update. The
        // same goes for the radial fill's 0.7 and the "70%" text below.
        var barImage = bar.GameObject.AddComponent(new Image { Color = Accent, Type = ImageType.Filled, FillMethod = FillMethod.Horizontal, FillAmount = 0.4f });
        var radialBack = RectTransform.Create("RadialBack", controls.Transform).Place(new Vector2(0, 1), new Vector2(110, 110), new Vector2(16, -82));
        radialBack.GameObject.AddComponent(new Image { Sprite = disc, Color = PanelLight });
        // The ring is made of stacked discs. The backing is 110 wide, the coloured fill is inset
        // by 6 to 98, and the panel-coloured hole is inset by 22 to 66, so a band 16 wide stays
        // visible. The hole has to come after the fill to cover its middle, and the number after
        // the hole.
        var radial = RectTransform.Create("Radial", radialBack.Transform).Stretch(6, 6, 6, 6);
        var radialImage = radial.GameObject.AddComponent(new Image { Sprite = disc, Color = Cool, Type = ImageType.Filled, FillMethod = FillMethod.Radial360, FillOrigin = 2, FillAmount = 0.7f });
        var hole = RectTransform.Create("Hole", radialBack.Transform).Stretch(22, 22, 22, 22);
        hole.GameObject.AddComponent(new Image { Sprite = disc, Color = Panel, RaycastTarget = false });
        var percent = Label(radialBack, "70%", 22, Ink, Vector2.Zero, new Vector2(110, 110), bold: true);
        percent.Alignment = TextAnchor.MiddleCenter;
        // One component drives the bar, the ring and the number together, so it is added only once
        // all three exist.
        root.AddComponent(new GalleryPulse { Bar = barImage, Radial = radialImage, Percent = percent });

        Label(controls, "开关 · Switch", 22, Muted, new Vector2(142, -80), new Vector2(180, 30));
        BuildSwitch(controls, new Vector2(142, -112), false);
        BuildSwitch(controls, new Vector2(142, -160), true);

        Label(controls, "下拉 · Drop-down", 22, Muted, new Vector2(16, -214), new Vector2(300, 30));
        BuildDropdown(controls, new Vector2(16, -246));
        Label(controls, "输入 · Input", 22, Muted, new Vector2(16, -306), new Vector2(300, 30));
        BuildInput(controls, new Vector2(16, -338), string.Empty, false);
        BuildInput(controls, new Vector2(16, -394), "勇者 Hero", true);
        y -= 466;

        var buttons = Card(canvas, new Vector2(24, y), new Vector2(672, 110));
        var status = Label(buttons, "点击按钮 · Press a button", 22, Muted, new Vector2(20, -12), new Vector2(632, 30));
        MakeButton(buttons, "开始 Start", Accent, new Color32(30, 22, 8), new Vector2(20, -46), () => status.Value = "开始! Started");
        MakeButton(buttons, "设置 Settings", PanelLight, Ink, new Vector2(240, -46), () => status.Value = "设置 Settings opened");
        // The button is built like the others and switched off afterwards. Its callback would put
        // "never" in the status line, which makes it plain if a disabled button ever reacts to a
        // press.
        var disabled = MakeButton(buttons, "禁用 Disabled", PanelLight, Muted, new Vector2(460, -46), () => status.Value = "never");
        disabled.Interactable = false;
        y -= 124;

        // Passing the status label in lets the button inside the faded group report on the same
        // line as the buttons above.
        BuildGroups(canvas, new Vector2(24, y), frame, status);
        y -= 142;

        // Only describes the keys; no key handling is attached here.
        var keys = Label(canvas, "<color=#ECA840>F9</color> 截图 screenshot    <color=#ECA840>F11</color> / <color=#ECA840>Alt+Enter</color> 全屏 fullscreen", 20, Muted, new Vector2(24, y), new Vector2(672, 30));
        keys.Alignment = TextAnchor.MiddleCenter;
    }

    /// <summary>A nine-slice panel holding a faded, locked canvas group, a pair of exclusive toggles and a vertical fill.</summary>
    private static void BuildGroups(RectTransform parent, Vector2 topLeft, Sprite frame, Text status)
    {
        var panel = RectTransform.Create("Groups", parent.Transform).Place(new Vector2(0, 1), new Vector2(672, 128), topLeft);
        // Sliced drawing relies on the Border that MakeFrame sets on the sprite: the corners keep
        // their size while the middle stretches to 672 by 128.
        panel.GameObject.AddComponent(new Image { Sprite = frame, Type = ImageType.Sliced });
        Label(panel, "画布组 · Canvas group", 20, Muted, new Vector2(18, -10), new Vector2(260, 28));

        var faded = RectTransform.Create("Faded", panel.Transform).Place(new Vector2(0, 1), new Vector2(200, 52), new Vector2(18, -52));
        // The group's settings cover what lies beneath it, so the button below starts dimmed and
        // locked without being changed itself. The unlock button is a child of the panel instead,
        // which keeps it outside the lock it controls.
        var group = faded.GameObject.AddComponent(new CanvasGroup { Alpha = 0.4f, Interactable = false });
        faded.GameObject.AddComponent(new Image { Color = Cool });
        faded.GameObject.AddComponent<Button>().OnClick.AddListener(() => status.Value = "画布组 Group button pressed");
        var fadedLabel = Label(faded, "半透明 Faded", 22, Ink, Vector2.Zero, new Vector2(200, 52), bold: true);
        fadedLabel.Alignment = TextAnchor.MiddleCenter;

        MakeButton(panel, "解锁 Unlock", new Color32(52, 60, 82), Ink, new Vector2(230, -52), () =>
        {
            // The group's own Interactable is the only record of the state, so the button works as
            // a switch: the first press gives true and full alpha, the second gives false and 0.4
            // again.
            bool on = !group.Interactable;
            group.Interactable = on;
            group.Alpha = on ? 1f : 0.4f;
        }, width: 150);

        Label(panel, "语言 · Language", 20, Muted, new Vector2(400, -10), new Vector2(200, 28));
        var choices = panel.GameObject.AddComponent<ToggleGroup>();
        BuildRadio(panel, "中文", new Vector2(400, -52), choices, true);
        BuildRadio(panel, "English", new Vector2(400, -90), choices, false);

        // Anchored to the panel's top-right corner, hence the negative x offset. The height of 96
        // with 16 above leaves 16 below in the 128-high panel.
        var meterBack = RectTransform.Create("Meter", panel.Transform).Place(new Vector2(1, 1), new Vector2(22, 96), new Vector2(-18, -16));
        Fill(meterBack, new Color32(20, 23, 32));
        var meter = RectTransform.Create("MeterFill", meterBack.Transform).Stretch(3, 3, 3, 3);
        var meterImage = meter.GameObject.AddComponent(new Image { Color = new Color32(120, 210, 120), Type = ImageType.Filled, FillMethod = FillMethod.Vertical, FillAmount = 0.65f });
        // Only Bar is set, so this instance skips the radial and percent work. The phase of -2.1
        // makes the meter trail the main bar by 2.1 / 1.3, about 1.6 seconds.
        panel.GameObject.AddComponent(new GalleryPulse { Bar = meterImage, Phase = -2.1f });
    }

    private static void BuildRadio(RectTransform parent, string caption, Vector2 at, ToggleGroup group, bool on)
    {
        var row = RectTransform.Create("Radio " + caption, parent.Transform).Place(new Vector2(0, 1), new Vector2(200, 34), at);
        // An invisible image gives the whole 200 by 34 row a surface to press. The box and the
        // mark turn RaycastTarget off so that they don't take the press from the row, where the
        // Toggle sits.
        row.GameObject.AddComponent(new Image { Color = Color32.Clear });
        var box = RectTransform.Create("Box", row.Transform).Place(new Vector2(0, 0.5f), new Vector2(26, 26), new Vector2(0, 0));
        box.GameObject.AddComponent(new Image { Color = PanelLight, RaycastTarget = false });
        var mark = RectTransform.Create("Mark", box.Transform).Stretch(6, 6, 6, 6);
        var markImage = mark.GameObject.AddComponent(new Image { Color = Accent, RaycastTarget = false });
        var toggle = row.GameObject.AddComponent<Toggle>();
        // The mark is assigned before the state so that the toggle already has it when IsOn is
        // set, and the group comes last, when the toggle holds its starting state. The two callers
        // pass one true and one false, so the pair starts with a single choice.
        toggle.Checkmark = markImage;
        toggle.IsOn = on;
        toggle.Group = group;
        var label = Label(row, caption, 22, Ink, new Vector2(38, 0), new Vector2(160, 34));
        label.Alignment = TextAnchor.MiddleLeft;
    }

    private static void BuildScroll(RectTransform card)
    {
        var view = RectTransform.Create("Viewport", card.Transform).Place(new Vector2(0, 1), new Vector2(292, 394), new Vector2(16, -46));
        Fill(view, new Color32(20, 23, 32));
        // Cuts off the rows outside the viewport: the content is 8800 high and only 394 of it
        // shows at once.
        view.GameObject.AddComponent<Mask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        const float Row = 44;
        var content = RectTransform.Create("Content", view.Transform);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // The height must cover every row: 44 times 200 is 8800. The 200 is repeated in the loop
        // below, and the two have to change together or rows fall outside the scrollable range.
        content.SizeDelta = new Vector2(0, Row * 200);
        scroll.Content = content;

        // A thin bar beside the list shows how far down it is.
        var track = RectTransform.Create("Track", card.Transform).Place(new Vector2(0, 1), new Vector2(6, 394), new Vector2(316, -46));
        Fill(track, new Color32(20, 23, 32));
        var thumb = RectTransform.Create("Thumb", track.Transform).Stretch();
        var thumbImage = thumb.GameObject.AddComponent(new Image { Color = Accent, Type = ImageType.Filled, FillMethod = FillMethod.Vertical, FillOrigin = 1, FillAmount = 0.02f });
        // The scroll value is 1 at the top and 0 at the bottom, so it is inverted: 0.25 gives a
        // fill of 0.75. The floor of 0.02 keeps a sliver visible at the very top, where the result
        // would be 0. The bar grows with the position rather than moving along the track.
        scroll.OnValueChanged.AddListener(p => thumbImage.FillAmount = MathF.Max(0.02f, 1f - p.Y));
        for (int i = 1; i <= 200; i++)
        {
            var row = RectTransform.Create("Row " + i, content.Transform);
            row.AnchorMin = new Vector2(0, 1);
            row.AnchorMax = new Vector2(1, 1);
            row.Pivot = new Vector2(0.5f, 1);
            row.SizeDelta = new Vector2(-8, Row - 4);
            // Each row is 40 high in a slot of 44, with 2 free above and below. Row 1 sits at -2,
            // row 2 at -46 and row 200 at -8758, ending at -8798 just inside the content.
            row.AnchoredPosition = new Vector2(0, -(i - 1) * Row - 2);
            row.GameObject.AddComponent(new Image { Color = i % 2 == 0 ? Panel : PanelLight });
            row.GameObject.AddComponent<Button>().PressScale = 0.98f;
            var t = Label(row, $"第 {i} 行 · Row {i}", 22, i % 10 == 0 ? Accent : Ink, new Vector2(14, 0), new Vector2(260, Row - 4));
            t.Alignment = TextAnchor.MiddleLeft;
            t.Wrap = false;
        }
    }

    private static void BuildSwitch(RectTransform parent, Vector2 at, bool on)
    {
        var track = RectTransform.Create("Switch", parent.Transform).Place(new Vector2(0, 1), new Vector2(88, 44), at);
        var trackImage = track.GameObject.AddComponent(new Image { Color = PanelLight });
        // The knob is 36 wide in a track of 88. Off puts it at 4 and on at 48, which leaves the
        // same gap of 4 at either end; a different track or knob width means new numbers in Show
        // as well.
        var knob = RectTransform.Create("Knob", track.Transform).Place(new Vector2(0, 0.5f), new Vector2(36, 36), new Vector2(4, 0));
        knob.GameObject.AddComponent(new Image { Color = Ink, RaycastTarget = false });
        var toggle = track.GameObject.AddComponent<Toggle>();
        toggle.PressScale = 0.96f;
        var label = Label(track, string.Empty, 20, Muted, new Vector2(98, 0), new Vector2(80, 44));
        label.Alignment = TextAnchor.MiddleLeft;
        // The one place that turns the state into looks: knob position, track colour and caption.
        // It serves both as the change listener and for the first drawing.
        void Show(bool value)
        {
            knob.AnchoredPosition = new Vector2(value ? 48 : 4, 0);
            trackImage.Color = value ? Cool : PanelLight;
            label.Value = value ? "开 On" : "关 Off";
            label.Color = value ? Ink : Muted;
        }

        toggle.OnValueChanged.AddListener(Show);
        // Setting the state without notifying doesn't reach the listener, so Show is called by
        // hand on the next line. Without that call the caption would stay empty until the first
        // press.
        toggle.SetIsOnWithoutNotify(on);
        Show(on);
    }

    private static void BuildDropdown(RectTransform parent, Vector2 at)
    {
        var box = RectTransform.Create("Dropdown", parent.Transform).Place(new Vector2(0, 1), new Vector2(298, 48), at);
        box.GameObject.AddComponent(new Image { Color = PanelLight });
        var dropdown = box.GameObject.AddComponent<Dropdown>();
        dropdown.Options.AddRange(new[] { "简单 Easy", "普通 Normal", "困难 Hard", "噩梦 Nightmare" });
        dropdown.RowHeight = 48;
        var caption = Label(box, string.Empty, 24, Ink, new Vector2(16, 0), new Vector2(230, 48));
        caption.Alignment = TextAnchor.MiddleLeft;
        caption.Wrap = false;
        var arrow = Label(box, "▼", 20, Accent, new Vector2(258, 0), new Vector2(30, 48));
        arrow.Alignment = TextAnchor.MiddleCenter;
        dropdown.CaptionText = caption;
        // Indexes count from zero, so 1 selects "普通 Normal". It is set last, after the options and
        // the caption label it depends on.
        dropdown.Value = 1;
    }

    private static void BuildInput(RectTransform parent, Vector2 at, string value, bool focused)
    {
        var box = RectTransform.Create("Input", parent.Transform).Place(new Vector2(0, 1), new Vector2(298, 48), at);
        box.GameObject.AddComponent(new Image { Color = new Color32(20, 23, 32) });
        // The texts don't wrap, so a long entry would run past the 298-wide box; the mask cuts it
        // at the edge.
        box.GameObject.AddComponent<Mask>();
        var field = box.GameObject.AddComponent<InputField>();
        field.PressScale = 1f;
        field.CharacterLimit = 24;
        field.CaretColor = Accent;
        var placeholder = Label(box, "输入名字 · Your name", 22, Muted, new Vector2(14, 0), new Vector2(270, 48));
        placeholder.Alignment = TextAnchor.MiddleLeft;
        placeholder.Wrap = false;
        // Takes exactly the same rectangle and alignment as the placeholder, so typed text appears
        // where the hint stood. Move both together.
        var shown = Label(box, string.Empty, 24, Ink, new Vector2(14, 0), new Vector2(270, 48));
        shown.Alignment = TextAnchor.MiddleLeft;
        shown.Wrap = false;
        field.TextComponent = shown;
        field.Placeholder = placeholder;
        // Assigned after both labels are connected, so that the field has somewhere to show its
        // starting value or the hint.
        field.Text = value;
        if (focused)
        {
            // The caret shows where typing goes; a press anywhere else ends the focus.
            field.Focus();
            var rim = RectTransform.Create("Rim", box.Transform).Place(new Vector2(0, 0), new Vector2(298, 2), Vector2.Zero);
            rim.GameObject.AddComponent(new Image { Color = Accent, RaycastTarget = false });
        }
    }

    /// <summary>
    /// Returns the button so that the caller can adjust it further, as Build does to disable one.
    /// The caption label spans the full button so that centring works for any width.
    /// </summary>
    private static Button MakeButton(RectTransform parent, string caption, Color32 fill, Color32 ink, Vector2 at, Action onClick, float width = 200)
    {
        var rect = RectTransform.Create("Button " + caption, parent.Transform).Place(new Vector2(0, 1), new Vector2(width, 52), at);
        rect.GameObject.AddComponent(new Image { Color = fill });
        var button = rect.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        var t = Label(rect, caption, 24, ink, Vector2.Zero, new Vector2(width, 52), bold: true);
        t.Alignment = TextAnchor.MiddleCenter;
        return button;
    }

    /// <summary>
    /// Returns the card's rectangle for use as the parent of its contents. The stripe takes its
    /// height from the size argument, so it always runs down the whole left edge.
    /// </summary>
    private static RectTransform Card(RectTransform parent, Vector2 topLeft, Vector2 size)
    {
        var card = RectTransform.Create("Card", parent.Transform).Place(new Vector2(0, 1), size, topLeft);
        Fill(card, Panel);
        var stripe = RectTransform.Create("Stripe", card.Transform).Place(new Vector2(0, 1), new Vector2(4, size.Y), Vector2.Zero);
        Fill(stripe, Accent.WithAlpha(180));
        return card;
    }

    /// <summary>
    /// The box is the area the text wraps and aligns in, not a measured size, so it must be large
    /// enough for the text. Callers set alignment, wrapping or best fit on the returned Text.
    /// </summary>
    private static Text Label(RectTransform parent, string text, int size, Color32 color, Vector2 topLeft, Vector2 box, bool bold = false)
    {
        var rect = RectTransform.Create("Text", parent.Transform).Place(new Vector2(0, 1), box, topLeft);
        return rect.GameObject.AddComponent(new Text { Value = text, FontSize = size, Color = color, Bold = bold });
    }

    /// <summary>
    /// Adds a new Image rather than recolouring an existing one, so use it once per rectangle.
    /// </summary>
    private static void Fill(RectTransform rect, Color32 color) => rect.GameObject.AddComponent(new Image { Color = color });

    /// <summary>Ten damage-number digits drawn from a 3×5 pixel font, outlined, warm at 0 and cool at 9.</summary>
    private static GlyphSheet MakeDigitSheet()
    {
        // Rows of each digit, top first; bit 2 is the left column.
        ReadOnlySpan<byte> font =
        [
            7, 5, 5, 5, 7,   2, 6, 2, 2, 7,   7, 1, 7, 4, 7,   7, 1, 3, 1, 7,   5, 5, 7, 1, 1,
            7, 4, 7, 1, 7,   7, 4, 7, 5, 7,   7, 1, 1, 2, 2,   7, 5, 7, 5, 7,   7, 5, 7, 1, 7,
        ];
        // Sizes are in cells of 3 by 3 pixels. The 3 by 5 digit gets a margin of one cell on each
        // side for its outline, giving 5 by 7 cells, or 15 by 21 pixels, and a texture of 150 by
        // 21 for ten digits.
        const int Cell = 3, W = 5 * Cell, H = 7 * Cell;
        var tex = new Texture2D("gallery-digits", W * 10, H);
        var sheet = new GlyphSheet("gallery-digits");
        for (int d = 0; d < 10; d++)
        {
            var ink = Color32.Lerp(new Color32(255, 200, 70), new Color32(255, 90, 60), d / 9f);
            for (int y = 0; y < 7; y++)
            {
                for (int x = 0; x < 5; x++)
                {
                    // Subtracting 1 moves from the padded 5 by 7 grid to the 3 by 5 font, so the
                    // outer ring of cells falls outside the glyph.
                    bool on = IsOn(font, d, x - 1, y - 1);
                    // An unlit cell becomes outline when its left, right, upper or lower neighbour
                    // is lit. Diagonal neighbours don't count, so the outline's outer corners stay
                    // open.
                    bool edge = !on && (IsOn(font, d, x - 2, y - 1) || IsOn(font, d, x, y - 1) || IsOn(font, d, x - 1, y - 2) || IsOn(font, d, x - 1, y));
                    var c = on ? ink : edge ? new Color32(40, 16, 8) : Color32.Clear;
                    for (int py = 0; py < Cell; py++)
                    {
                        for (int px = 0; px < Cell; px++)
                        {
                            // Offsets add up from digit to cell to pixel: digit 2, cell 1, pixel 2
                            // lands at 30 + 3 + 2 = 35 across.
                            tex.SetPixel(d * W + x * Cell + px, y * Cell + py, c);
                        }
                    }
                }
            }

            sheet.Add(new Sprite("digit-" + d, tex, new RectF(d * W, 0, W, H)));
        }

        tex.MarkChanged();
        return sheet;

        // Column x is tested with mask 4, 2 or 1, and row y of a digit sits at digit * 5 + y. The
        // range checks come first because the outline test asks for cells beyond the glyph:
        // without them, row -1 would read the previous digit's last row, or fall before the start
        // of the table for digit 0.
        static bool IsOn(ReadOnlySpan<byte> font, int digit, int x, int y) =>
            x >= 0 && x < 3 && y >= 0 && y < 5 && (font[digit * 5 + y] & (4 >> x)) != 0;
    }

    /// <summary>A smooth white disc, for round fills.</summary>
    private static Sprite MakeDisc()
    {
        const int N = 96;
        var tex = new Texture2D("gallery-disc", N, N) { Smooth = true };
        for (int y = 0; y < N; y++)
        {
            for (int x = 0; x < N; x++)
            {
                float dx = x + 0.5f - N / 2f, dy = y + 0.5f - N / 2f;
                // Alpha is the distance left to the rim, cut to 0..1, which gives a soft edge
                // about one pixel wide. Pixel (0, 47) lies 47.5 from the centre and gets about
                // half alpha, while the corners get 0. The colour stays white so that each Image
                // can set its own.
                float a = Math.Clamp(N / 2f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                tex.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
            }
        }

        tex.MarkChanged();
        return new Sprite("disc", tex, new RectF(0, 0, N, N));
    }

    /// <summary>A rounded frame for nine-slice panels: 8-pixel corners, a light rim and a dark fill.</summary>
    private static Sprite MakeFrame()
    {
        const int N = 24, R = 8;
        var tex = new Texture2D("gallery-frame", N, N) { Smooth = true };
        for (int y = 0; y < N; y++)
        {
            for (int x = 0; x < N; x++)
            {
                // Distance outside the rounded rectangle inset by the corner radius.
                float cx = Math.Clamp(x + 0.5f, R, N - R), cy = Math.Clamp(y + 0.5f, R, N - R);
                // The distance is measured from the inner square spanning 8 to 16, so it is 0 in
                // the middle, straight along the sides and round at the corners. Pixel (0, 0) is
                // 10.6 away and becomes transparent; pixel (0, 12) is 7.5 away and gets half
                // alpha.
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                float alpha = Math.Clamp(R - d, 0f, 1f);
                // The rim starts beyond 5.5. Along a side the first two pixels, at 7.5 and 6.5,
                // are light, and the third, at exactly 5.5, already belongs to the dark fill.
                var c = d > R - 2.5f ? new Color32(120, 132, 170) : new Color32(34, 39, 54);
                tex.SetPixel(x, y, c.WithAlpha((byte)(alpha * 255)));
            }
        }

        tex.MarkChanged();
        // The border equals the corner radius, so slicing leaves the rounded parts unstretched;
        // the remaining 8 by 8 centre is what grows.
        return new Sprite("frame", tex, new RectF(0, 0, N, N)) { Border = (R, R, R, R) };
    }

    /// <summary>Keeps the gallery moving: the bar and the radial fill cycle on the unscaled clock.</summary>
    private sealed class GalleryPulse : Component
    {
        /// <summary>
        /// Starts at a value no percentage can have, so the first frame writes its text even at 0.
        /// </summary>
        private int _shownPercent = -1;
        /// <summary>
        /// Built once per instance, so Update picks a ready string instead of making a new one at
        /// each change.
        /// </summary>
        private readonly string[] _percentLabels = MakeLabels();

        /// <summary>
        /// Each target is optional, and Update leaves out what is null. Percent follows the radial
        /// fill and has no effect without Radial.
        /// </summary>
        public Image? Bar;
        public Image? Radial;
        public Text? Percent;
        public float Phase;

        protected override void Update()
        {
            float t = (float)Time.UnscaledTimeSeconds;
            if (Bar is not null)
            {
                // The sine's -1..1 is mapped to 0..1, the range of a fill. One full swing takes 2π
                // / 1.3, about 4.8 seconds.
                Bar.FillAmount = 0.5f + 0.5f * MathF.Sin(t * 1.3f + Phase);
            }

            if (Radial is not null)
            {
                // A sawtooth with a period of 4 seconds: 3 seconds gives 0.75 and 5 seconds gives
                // 0.25, jumping back to 0 at each full turn.
                float f = t * 0.25f % 1f;
                Radial.FillAmount = f;
                int p = (int)(f * 100);
                // The text is written only when the whole number changes, about 25 times a second,
                // rather than every frame. The cast rounds down and f stays below 1, so the index
                // runs from 0 to 99, within the label array.
                if (p != _shownPercent && Percent is not null)
                {
                    _shownPercent = p;
                    Percent.Value = _percentLabels[p];
                }
            }
        }

        /// <summary>
        /// Static because a field initializer calls it, and those can't use instance members.
        /// </summary>
        private static string[] MakeLabels()
        {
            var labels = new string[101];
            for (int i = 0; i <= 100; i++)
            {
                labels[i] = i + "%";
            }

            return labels;
        }
    }
}
