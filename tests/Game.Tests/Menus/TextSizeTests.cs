/*
 * Opens windows in menus and in battle and compares each text's laid-out size with its box. Use
 * sets language and text size through the live singletons, so it runs after a fixture has started
 * the game. Collect then gathers overflowing texts into a list that is asserted empty at the end,
 * so one failure names them all. AssertApart adds a second check where parts sit close together:
 * what they show must not overlap.
 */
using Quillmark.UI;
using Vorn.Engine.Rendering;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Tests.Battle;

namespace Vorn.Game.Tests.Menus;

/// <summary>
/// Every window laid out at each text size in both languages, in the portrait screen and a wide one: every text
/// shown stays inside its rectangle. Layout only (rectangles and text lines); no graphics device.
/// </summary>
public sealed class TextSizeTests
{
    public static readonly TheoryData<int, LanguageType> Sizes = new()
    {
        { 100, LanguageType.English }, { 100, LanguageType.Chinese },
        { 150, LanguageType.English }, { 150, LanguageType.Chinese },
    };

    // Every window opened outside a run but the tip (shown below with its longest texts) and the sponsored break
    // (the ad service opens it, with an ad of its own).
    private static readonly string[] MenuWindows = WindowCatalog.All
        .Where(e => !e.InBattle && e.Name != UIName.TipUI && e.Name != UIName.VornAdBreakUI)
        .Select(e => e.Name)
        .ToArray();

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Menu_window_texts_stay_inside_their_boxes(int percent, LanguageType language)
    {
        using var menu = new MenuFixture();
        menu.Boot();
        Use(percent, language);
        var overflows = new List<string>();
        foreach (var name in MenuWindows)
        {
            menu.Run(() => UIHelp.Open(name));
            menu.Frames(40);
            var window = menu.Ui.GetUIByName(name);
            Collect(window, name, overflows);
            if (window is VornMainUI main)
            {
                // The window was already collected as it opened; this goes through its pages one
                // by one, with the page in the reported name.
                for (int page = 0; page < VornMainUI.PAGE_COUNT; page++)
                {
                    menu.Run(() => main.OnClickTab((MainPageType)page));
                    menu.Frames(70);
                    Collect(main, name + "#" + (MainPageType)page, overflows);
                }
            }
            else if (window is VornSettingsUI settings)
            {
                menu.Run(() => settings.keysTab!.OnClick.Invoke());
                menu.Frames(2);
                Collect(settings, name + "#keys", overflows);
            }

            // Each other window is closed before the next opens, while the main window stays open.
            if (name != UIName.VornMainUI)
            {
                menu.Run(() => UIHelp.Close(name));
                menu.Frames(20);
            }
        }

        // The tips: the longest of the menus' own.
        foreach (int id in new[] { MenuStrings.EndlessNeedsStages, MenuStrings.StageLocked })
        {
            menu.Run(() => UIHelp.ShowTip(MenuStrings.Get(id)));
            // The tip is measured a few frames after it is shown, while its window still holds
            // this text.
            menu.Frames(5);
            Collect(menu.Ui.GetUIByName(UIName.TipUI), UIName.TipUI + "#" + id, overflows);
        }

        Assert.True(overflows.Count == 0, $"{overflows.Count} texts overflow at {percent}% in {language}:\n" + string.Join("\n", overflows));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Battle_window_texts_stay_inside_their_boxes_on_a_wide_screen(int percent, LanguageType language)
    {
        using var b = new BattleWindowFixture();
        Use(percent, language);
        (b.F.Engine.Backend.HeadlessWindow.Width, b.F.Engine.Backend.HeadlessWindow.Height) = (1920, 1080);
        var overflows = new List<string>();
        // Names of the windows looked at, compared at the end with the run's own list.
        var visited = new List<string>();
        void Look(BaseUI? window, string name)
        {
            visited.Add(name);
            Collect(window, name, overflows);
        }

        // The window size was changed after Use, so frames run before anything is measured.
        b.F.Frames(2);
        Look(b.Hud, UIName.VornGameUI);
        // The design area keeps a height of 1280, so its width is 1920 * 1280 / 1080 = 2275.6,
        // rounded to 2276.
        Assert.Equal(2276, DesignArea.Width);

        // Ten experience points are enough to bring up the award choice.
        b.F.Run(() => BattleWindowFixture.Data.AddExp(10));
        b.F.Frames(2);
        Look(b.F.Windows.GetUIByName(UIName.VornAwardSelect), UIName.VornAwardSelect);
        // The keys' hint under the cards stays clear of the reroll button and its count.
        AssertApart(b.F.Windows.GetUIByName(UIName.VornAwardSelect)!.Transform.Find("Panel")!, "Cards/Hint", "ResetBtn", "ReviveCount");
        // An award has to be chosen before going on, so that the pause window is opened from a
        // running game.
        b.F.Run(() => ((VornAwardPanel)b.F.Windows.GetUIByName(UIName.VornAwardSelect)!).Choose(0));
        b.F.Frames(2);

        b.F.Run(() => { VornPauseUI.OpenPause(); });
        b.F.Frames(2);
        Look(b.F.Windows.GetUIByName(UIName.VornPauseUI), UIName.VornPauseUI);
        // Here without the settings window, so the quit button stands alone under the resume button.
        AssertApart(b.F.Windows.GetUIByName(UIName.VornPauseUI)!.Transform.Find("Panel")!, "Actions/ResumeBtn", "Actions/More/QuitBtn");
        b.F.Run(() => UIHelp.Close(UIName.VornPauseUI));
        // Closing the window is followed by an explicit resume, so the next step starts from a
        // running game; the success window below gets the same treatment.
        b.F.Run(() => GameManager.Instance!.ResumeGame());
        b.F.Frames(2);

        b.F.Run(() => LevelManager.Instance!.LevelFinish(true));
        b.F.Frames(2);
        Look(b.F.Windows.GetUIByName(UIName.VornLevelSuccessUI), UIName.VornLevelSuccessUI);
        b.F.Run(() => UIHelp.Close(UIName.VornLevelSuccessUI));
        b.F.Run(() => GameManager.Instance!.ResumeGame());
        b.F.Frames(2);

        // Damage far beyond the hero's health ends the run in defeat, so this step comes last.
        b.F.Run(() => BattleWindowFixture.Data.Gethur(100000));
        b.F.Frames(2);
        Look(b.F.Windows.GetUIByName(UIName.VornLevelFailUI), UIName.VornLevelFailUI);

        Assert.True(overflows.Count == 0, $"{overflows.Count} texts overflow at {percent}% in {language}:\n" + string.Join("\n", overflows));
        // A window added to the run's list is looked at here too, or this fails.
        Assert.Equal(BattleWindows.Entries.Select(e => e.Name).Order(), visited.Order());
    }

    /// <summary>
    /// The narrow and the wide design area. A window height of 1280 matches the design height, so
    /// window width and design width are the same number.
    /// </summary>
    [Theory]
    [InlineData(720)]
    [InlineData(2276)]
    public void The_hud_s_figures_keep_apart_at_the_largest_text_size(int areaWidth)
    {
        using var b = new BattleWindowFixture();
        Use(150, LanguageType.English);
        (b.F.Engine.Backend.HeadlessWindow.Width, b.F.Engine.Backend.HeadlessWindow.Height) = (areaWidth, 1280);
        // 59 minutes and 59 seconds, one second short of the hour, so the clock shows its minutes
        // and seconds in full.
        b.F.Run(() => LevelManager.Instance!.LevelRunTime = 3599f);
        b.F.Frames(2);
        Assert.Equal(areaWidth, DesignArea.Width);
        var band = b.Hud.Transform.Find("HudLayer")!.Find("TopBand")!;
        // Nine parts, checked in all 36 pairs.
        AssertApart(band, "RoleLevel", "LevelText", "Progress", "Time", "Kills/Icon", "Kills/Value", "Coins/Icon", "Coins/Value", "SettingBtn");
        var screen = band.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(screen.X >= -0.5f && screen.XMax <= areaWidth + 0.5f, $"the band runs off the screen: {screen.X:0} to {screen.XMax:0}");
        // The band is 150 high at scale 1. The 1.5 passed in is the 150 percent text size set
        // above as a factor.
        Assert.Equal(ScreenLayout.HudScaleFor(1.5f, areaWidth) * 150f, screen.Height, 1);
    }

    // What the named parts show on screen overlaps nowhere: a text's laid-out lines where its alignment puts them in its
    // box, any other part's rectangle.
    private static void AssertApart(Transform parent, params string[] names)
    {
        var rects = names.Select(n => (n, Shown(parent.Find(n)!))).ToList();
        for (int i = 0; i < rects.Count; i++)
        {
            // Starting after i compares each pair once and never a part with itself.
            for (int j = i + 1; j < rects.Count; j++)
            {
                Assert.False(rects[i].Item2.Overlaps(rects[j].Item2), $"{rects[i].n} {rects[i].Item2} and {rects[j].n} {rects[j].Item2} overlap");
            }
        }
    }

    private static RectF Shown(Transform part)
    {
        var rect = part.GameObject.GetComponent<RectTransform>()!;
        var box = rect.ScreenRect;
        if (part.GameObject.GetComponent<Text>() is not { } text)
        {
            return box;
        }

        // The layout is measured in canvas units, so it is scaled to match ScreenRect.
        var used = text.Layout.UsedSize * rect.CanvasScale;
        // Alignment counts through three columns, then three rows. A value of 5 gives h = 2 and v
        // = 1: right edge, middle height. With a box 100 wide and text 60 wide, x moves by 40 * 2
        // * 0.5 = 40.
        int h = (int)text.Alignment % 3, v = (int)text.Alignment / 3;
        float x = box.X + ((box.Width - used.X) * h * 0.5f);
        float y = box.Y + ((box.Height - used.Y) * v * 0.5f);
        return new RectF(x, y, used.X, used.Y);
    }

    /// <summary>
    /// The language is set before the event goes out, so listeners that refresh their texts read
    /// the new one. The text size goes into the live settings object and takes effect through
    /// Apply.
    /// </summary>
    private static void Use(int percent, LanguageType language)
    {
        StringManager.Instance!.SetLanguage((int)language);
        Quillmark.EventManager.ZelEventManager.Instance.SendEventMessage(ZelEventName.VornChangeLanguage, null);
        var d = DataMng.Instance.VornPlayerData.desktop;
        d.textSize = percent;
        ScreenLayout.Apply(d, inRun: false);
    }

    /// <summary>
    /// A window that did not open fails at once instead of passing with nothing to measure.
    /// </summary>
    internal static void Collect(BaseUI? window, string name, List<string> overflows)
    {
        Assert.NotNull(window);
        var texts = new List<Text>();
        window.GameObject.GetComponentsInChildren(texts);
        foreach (var text in texts)
        {
            // Skips texts the player cannot see: inactive, empty or fully transparent.
            if (!text.IsActiveAndEnabled || text.Chars.Length == 0 || text.Color.A == 0)
            {
                continue;
            }

            var layout = text.Layout;
            var box = text.RectTransform.Size;
            // Both sizes are in the text's own units, so no scale is needed. One unit of slack
            // absorbs rounding: in a box 100 wide, 100.8 passes and 101.5 is reported.
            if (layout.UsedSize.X > box.X + 1f || layout.UsedSize.Y > box.Y + 1f)
            {
                overflows.Add($"{name}/{PathOf(text.Transform)} \"{text.Value}\" {layout.UsedSize.X:0}x{layout.UsedSize.Y:0} at {layout.UsedFontSize} in {box.X:0}x{box.Y:0}");
            }
        }
    }

    private static string PathOf(Transform t)
    {
        var parts = new List<string>();
        // Climbs until it meets the object carrying the window component, which is left out
        // because the caller already prints the window's name. Names are gathered from the inside
        // out and then reversed, giving for example Panel/Cards/Hint.
        for (var p = t; p is not null && p.GameObject.GetComponent<BaseUI>() is null; p = p.Parent)
        {
            parts.Add(p.GameObject.Name);
        }

        parts.Reverse();
        return string.Join("/", parts);
    }
}
