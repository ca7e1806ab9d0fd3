using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Rendering;
using Vorn.Engine.Text;
using Vorn.Engine.UI;

namespace Vorn;

/// <summary>Builds the screen that shows every UI widget and sample texts in both languages.</summary>
public static class WidgetGallery
{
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
        var root = new GameObject("Gallery");
        root.AddComponent<Canvas>();
        var canvas = RectTransform.Of(root);
        Fill(canvas, Backdrop);

        var sheet = MakeDigitSheet();
        GlyphSheet.Register(sheet);

        float y = -28;
        Label(canvas, "Vorn · 控件一览", 44, Ink, new Vector2(32, y), new Vector2(656, 56), bold: true);
        y -= 56;
        Label(canvas, "Widget gallery — every piece of the UI toolkit", 22, Muted, new Vector2(32, y), new Vector2(656, 30));
        y -= 44;

        var texts = Card(canvas, new Vector2(24, y), new Vector2(672, 330));
        Label(texts, "在黑暗降临之前，幸存者们必须守住最后的灯塔。每一波怪物都比上一波更强大，唯有不断升级武器、收集经验，才能坚持到黎明。记住：停下脚步就意味着被吞没！", 24, Ink, new Vector2(20, -16), new Vector2(632, 120));
        Label(texts, "Before the dark falls, the survivors must hold the last lighthouse. Every wave is stronger than the one before; only by upgrading weapons can they last until dawn.", 22, Muted, new Vector2(20, -146), new Vector2(632, 90));
        var rich = Label(texts, "<b>Rich</b> <color=#ECA840>colour</color> <size=34>size</size> <color=red>暴击</color> <sprite=1><sprite=2><sprite=3>", 26, Ink, new Vector2(20, -242), new Vector2(440, 70));
        rich.Sheet = sheet;
        var fitBox = RectTransform.Create("BestFitBox", texts.Transform).Place(new Vector2(0, 1), new Vector2(170, 64), new Vector2(482, -246));
        Fill(fitBox, PanelLight);
        var fit = Label(fitBox, "最佳适配 Best fit text", 40, Accent, new Vector2(6, -4), new Vector2(158, 56));
        fit.BestFit = true;
        fit.MinSize = 10;
        fit.MaxSize = 40;
        fit.Alignment = TextAnchor.MiddleCenter;
        y -= 346;

        var scrollCard = Card(canvas, new Vector2(24, y), new Vector2(330, 420));
        Label(scrollCard, "滚动列表 · Scroll view", 22, Muted, new Vector2(16, -10), new Vector2(300, 30));
        BuildScroll(scrollCard);

        var controls = Card(canvas, new Vector2(366, y), new Vector2(330, 420));
        Label(controls, "进度 · Fills", 22, Muted, new Vector2(16, -10), new Vector2(300, 30));
        var barBack = RectTransform.Create("BarBack", controls.Transform).Place(new Vector2(0, 1), new Vector2(298, 22), new Vector2(16, -52));
        Fill(barBack, PanelLight);
        var bar = RectTransform.Create("Bar", barBack.Transform).Stretch();
        var barImage = bar.GameObject.AddComponent(new Image { Color = Accent, Type = ImageType.Filled, FillMethod = FillMethod.Horizontal, FillAmount = 0.4f });
        var radialBack = RectTransform.Create("RadialBack", controls.Transform).Place(new Vector2(0, 1), new Vector2(110, 110), new Vector2(16, -92));
        Fill(radialBack, PanelLight);
        var radial = RectTransform.Create("Radial", radialBack.Transform).Stretch(8, 8, 8, 8);
        var radialImage = radial.GameObject.AddComponent(new Image { Color = Cool, Type = ImageType.Filled, FillMethod = FillMethod.Radial360, FillAmount = 0.7f });
        var percent = Label(radialBack, "70%", 24, Ink, Vector2.Zero, new Vector2(110, 110));
        percent.Alignment = TextAnchor.MiddleCenter;
        root.AddComponent(new GalleryPulse { Bar = barImage, Radial = radialImage, Percent = percent });

        Label(controls, "开关 · Switch", 22, Muted, new Vector2(142, -100), new Vector2(180, 30));
        BuildSwitch(controls, new Vector2(150, -140));

        Label(controls, "下拉 · Drop-down", 22, Muted, new Vector2(16, -216), new Vector2(300, 30));
        BuildDropdown(controls, new Vector2(16, -250));
        Label(controls, "输入 · Input", 22, Muted, new Vector2(16, -316), new Vector2(300, 30));
        BuildInput(controls, new Vector2(16, -348));
        y -= 436;

        var buttons = Card(canvas, new Vector2(24, y), new Vector2(672, 110));
        var status = Label(buttons, "点击按钮 · Press a button", 22, Muted, new Vector2(20, -12), new Vector2(632, 30));
        MakeButton(buttons, "开始 Start", Accent, new Color32(30, 22, 8), new Vector2(20, -48), () => status.Value = "开始! Started");
        MakeButton(buttons, "设置 Settings", PanelLight, Ink, new Vector2(240, -48), () => status.Value = "设置 Settings opened");
        var disabled = MakeButton(buttons, "禁用 Disabled", PanelLight, Muted, new Vector2(460, -48), () => status.Value = "never");
        disabled.Interactable = false;
    }

    private static void BuildScroll(RectTransform card)
    {
        var view = RectTransform.Create("Viewport", card.Transform).Place(new Vector2(0, 1), new Vector2(298, 362), new Vector2(16, -46));
        Fill(view, new Color32(20, 23, 32));
        view.GameObject.AddComponent<Mask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        const float Row = 44;
        var content = RectTransform.Create("Content", view.Transform);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, Row * 200);
        scroll.Content = content;
        for (int i = 1; i <= 200; i++)
        {
            var row = RectTransform.Create("Row " + i, content.Transform);
            row.AnchorMin = new Vector2(0, 1);
            row.AnchorMax = new Vector2(1, 1);
            row.Pivot = new Vector2(0.5f, 1);
            row.SizeDelta = new Vector2(-8, Row - 4);
            row.AnchoredPosition = new Vector2(0, -(i - 1) * Row - 2);
            row.GameObject.AddComponent(new Image { Color = i % 2 == 0 ? Panel : PanelLight });
            row.GameObject.AddComponent<Button>().PressScale = 0.98f;
            var t = Label(row, $"第 {i} 行 · Row {i}", 22, i % 10 == 0 ? Accent : Ink, new Vector2(14, 0), new Vector2(260, Row - 4));
            t.Alignment = TextAnchor.MiddleLeft;
            t.Wrap = false;
        }
    }

    private static void BuildSwitch(RectTransform parent, Vector2 at)
    {
        var track = RectTransform.Create("Switch", parent.Transform).Place(new Vector2(0, 1), new Vector2(96, 48), at);
        var trackImage = track.GameObject.AddComponent(new Image { Color = PanelLight });
        var knob = RectTransform.Create("Knob", track.Transform).Place(new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(4, 0));
        knob.GameObject.AddComponent(new Image { Color = Ink, RaycastTarget = false });
        var toggle = track.GameObject.AddComponent<Toggle>();
        toggle.PressScale = 0.96f;
        var label = Label(track, "关 Off", 20, Muted, new Vector2(104, 0), new Vector2(80, 48));
        label.Alignment = TextAnchor.MiddleLeft;
        toggle.OnValueChanged.AddListener(on =>
        {
            knob.AnchoredPosition = new Vector2(on ? 52 : 4, 0);
            trackImage.Color = on ? Cool : PanelLight;
            label.Value = on ? "开 On" : "关 Off";
        });
    }

    private static void BuildDropdown(RectTransform parent, Vector2 at)
    {
        var box = RectTransform.Create("Dropdown", parent.Transform).Place(new Vector2(0, 1), new Vector2(298, 52), at);
        box.GameObject.AddComponent(new Image { Color = PanelLight });
        var dropdown = box.GameObject.AddComponent<Dropdown>();
        dropdown.Options.AddRange(new[] { "简单 Easy", "普通 Normal", "困难 Hard", "噩梦 Nightmare" });
        dropdown.RowHeight = 52;
        var caption = Label(box, string.Empty, 24, Ink, new Vector2(16, 0), new Vector2(230, 52));
        caption.Alignment = TextAnchor.MiddleLeft;
        caption.Wrap = false;
        var arrow = Label(box, "▼", 20, Accent, new Vector2(258, 0), new Vector2(30, 52));
        arrow.Alignment = TextAnchor.MiddleCenter;
        dropdown.CaptionText = caption;
        dropdown.Value = 1;
    }

    private static void BuildInput(RectTransform parent, Vector2 at)
    {
        var box = RectTransform.Create("Input", parent.Transform).Place(new Vector2(0, 1), new Vector2(298, 52), at);
        box.GameObject.AddComponent(new Image { Color = new Color32(20, 23, 32) });
        box.GameObject.AddComponent<Mask>();
        var field = box.GameObject.AddComponent<InputField>();
        field.PressScale = 1f;
        field.CharacterLimit = 24;
        field.CaretColor = Accent;
        var placeholder = Label(box, "输入名字 · Your name", 22, Muted, new Vector2(14, 0), new Vector2(270, 52));
        placeholder.Alignment = TextAnchor.MiddleLeft;
        placeholder.Wrap = false;
        var value = Label(box, string.Empty, 24, Ink, new Vector2(14, 0), new Vector2(270, 52));
        value.Alignment = TextAnchor.MiddleLeft;
        value.Wrap = false;
        field.TextComponent = value;
        field.Placeholder = placeholder;
    }

    private static Button MakeButton(RectTransform parent, string caption, Color32 fill, Color32 ink, Vector2 at, Action onClick)
    {
        var rect = RectTransform.Create("Button " + caption, parent.Transform).Place(new Vector2(0, 1), new Vector2(200, 52), at);
        rect.GameObject.AddComponent(new Image { Color = fill });
        var button = rect.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        var t = Label(rect, caption, 24, ink, Vector2.Zero, new Vector2(200, 52), bold: true);
        t.Alignment = TextAnchor.MiddleCenter;
        return button;
    }

    private static RectTransform Card(RectTransform parent, Vector2 topLeft, Vector2 size)
    {
        var card = RectTransform.Create("Card", parent.Transform).Place(new Vector2(0, 1), size, topLeft);
        Fill(card, Panel);
        var stripe = RectTransform.Create("Stripe", card.Transform).Place(new Vector2(0, 1), new Vector2(4, size.Y), Vector2.Zero);
        Fill(stripe, Accent.WithAlpha(180));
        return card;
    }

    private static Text Label(RectTransform parent, string text, int size, Color32 color, Vector2 topLeft, Vector2 box, bool bold = false)
    {
        var rect = RectTransform.Create("Text", parent.Transform).Place(new Vector2(0, 1), box, topLeft);
        return rect.GameObject.AddComponent(new Text { Value = text, FontSize = size, Color = color, Bold = bold });
    }

    private static void Fill(RectTransform rect, Color32 color) => rect.GameObject.AddComponent(new Image { Color = color });

    /// <summary>A sheet of ten digit-like glyphs drawn in code: coloured bars with a notch per digit.</summary>
    private static GlyphSheet MakeDigitSheet()
    {
        const int W = 12, H = 16;
        var pixels = new Color32[W * 10 * H];
        var tex = new Texture2D("gallery-digits", W * 10, H, pixels);
        var sheet = new GlyphSheet("gallery-digits");
        for (int d = 0; d < 10; d++)
        {
            var c = Color32.Lerp(new Color32(255, 120, 60), new Color32(120, 220, 255), d / 9f);
            for (int y = 0; y < H; y++)
            {
                for (int x = 0; x < W; x++)
                {
                    bool border = x == 0 || y == 0 || x == W - 1 || y == H - 1;
                    bool notch = y >= 2 && y < 2 + d + 1 && x >= 4 && x < 8;
                    tex.SetPixel(d * W + x, y, border ? Color32.White : notch ? Color32.Clear : c);
                }
            }

            sheet.Add(new Sprite("digit-" + d, tex, new RectF(d * W, 0, W, H)));
        }

        tex.MarkChanged();
        return sheet;
    }

    /// <summary>Keeps the gallery moving: the bar and the radial fill cycle on the unscaled clock.</summary>
    private sealed class GalleryPulse : Component
    {
        private int _shownPercent = -1;
        private readonly string[] _percentLabels = MakeLabels();

        public Image? Bar;
        public Image? Radial;
        public Text? Percent;

        protected override void Update()
        {
            float t = (float)Time.UnscaledTimeSeconds;
            if (Bar is not null)
            {
                Bar.FillAmount = 0.5f + 0.5f * MathF.Sin(t * 1.3f);
            }

            if (Radial is not null)
            {
                float f = t * 0.25f % 1f;
                Radial.FillAmount = f;
                int p = (int)(f * 100);
                if (p != _shownPercent && Percent is not null)
                {
                    _shownPercent = p;
                    Percent.Value = _percentLabels[p];
                }
            }
        }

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
