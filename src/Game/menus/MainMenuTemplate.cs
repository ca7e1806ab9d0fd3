/*
 * Builds the main menu's object tree and hands the parts that change later to two components.
 * VornMainUI receives the pages, tabs, scroll view and buttons it drives, while MainMenuPages
 * receives the labels and images it refreshes from the player's record. Build makes the root, the
 * clipped column and the empty page boxes first, then one method per page fills the box at its
 * index, and the top bar and tab bar are added beside the pages. Texts with a fixed string id are
 * given it here; texts that depend on the record stay empty until a refresh.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Rendering;
using Vorn.Engine.Text;
using Vorn.Engine.UI;
using static Vorn.MenuKit;

namespace Vorn;

/// <summary>
/// The main menu's window template: the wide background, five pages of 720×1130 above the tab bar, the money
/// and the settings and ad-free buttons at the top, and the five tabs at the bottom.
/// </summary>
internal static class MainMenuTemplate
{
    /// <summary>The string ids of the window's texts.</summary>
    internal static readonly int[] Texts =
    [
        MenuStrings.Start,
        MenuStrings.Endless,
        MenuStrings.TabTalent,
        MenuStrings.TabRole,
        MenuStrings.TabMain,
        MenuStrings.TabLevel,
        MenuStrings.TabOthers,
        MenuStrings.ChooseStage,
        MenuStrings.RoleShop,
        MenuStrings.LearnTalent,
        MenuStrings.Settings,
        MenuStrings.Rank,
        MenuStrings.AdFree,
        MenuStrings.Achievements,
        MenuStrings.HeroStats,
        MenuStrings.MoreGames,
        MenuStrings.Subtitle,
        MenuStrings.EndlessLocked,
        MenuStrings.EndlessNeedsStages,
        MenuStrings.TalentsIntro,
        MenuStrings.StagesIntro,
        MenuStrings.Records,
        MenuStrings.RecordKills,
        MenuStrings.RecordDeaths,
        MenuStrings.RecordLongest,
        MenuStrings.RecordAds,
        MenuStrings.Owned,
        MenuStrings.NotOwned,
        MenuStrings.StageNumber,
        MenuStrings.StageProgress,
    ];

    /// <summary>
    /// Anchor points as fractions of the parent, x from the left and y from the bottom. Offsets
    /// used with Top are therefore negative to go down, and those used with Bottom positive to go
    /// up.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f);

    /// <summary>
    /// The three tab arrays are read with the page index, in the order talent, role, main, level,
    /// others. Build fills the pages in that same order, so moving a tab means changing the arrays,
    /// the page calls and MainPageType together.
    /// </summary>
    private static readonly int[] TabCaptions = [MenuStrings.TabTalent, MenuStrings.TabRole, MenuStrings.TabMain, MenuStrings.TabLevel, MenuStrings.TabOthers];
    /// <summary>
    /// Sprite names looked up under "UI/"; where one does not load, the entry of TabIcons at the
    /// same index stays.
    /// </summary>
    private static readonly string[] ArtTabIcons = ["Tab_Talent", "Tab_Role", "Tab_Main", "Tab_Level", "Tab_Others"];
    private static readonly string[] TabIcons = [MenuArt.IconTalent, MenuArt.IconRole, MenuArt.IconMain, MenuArt.IconLevel, MenuArt.IconOthers];

    /// <summary>
    /// The order matters: the page methods index ui.pageItems and write into the MainMenuPages
    /// component, so both have to exist before the first of them runs.
    /// </summary>
    public static GameObject Build()
    {
        var ui = WindowRoot<VornMainUI>(UIName.VornMainUI, out var screen);
        ui.EscapeCloses = false;
        AddMainMenuAnimator(screen.GameObject);
        var pages = screen.GameObject.AddComponent<MainMenuPages>();
        ui.pages = pages;

        // A wide window shows the portrait menu in the middle, on the dimmed ground; the column clips the sliding
        // background picture to itself.
        GroundBackdrop(screen);
        var root = Column(screen);
        root.GameObject.AddComponent<Mask>();
        // At 1500 units the picture is wider than a 720-unit page, which leaves room to slide it.
        // It starts at the position VornMainUI computes for the Main page, matching the tab that
        // is built as selected.
        var bg = Box(root.Transform, "Bg", Left, new Vector2(1500, 1280), new Vector2(VornMainUI.BackgroundX(MainPageType.Main), 0));
        Image(bg, MenuArt.Background, Color32.White);
        ui.bgTrans = bg;

        var pageRoot = Fill(root.Transform, "Pages");
        pageRoot.GameObject.AddComponent<Mask>();
        ui.MainUIPanel = pageRoot.GameObject;
        // PAGE_COUNT has to stay at five unless the calls below and the tab arrays change too:
        // fewer pages would make pageItems[4] fail, and more would run past the end of the arrays.
        for (int i = 0; i < VornMainUI.PAGE_COUNT; i++)
        {
            // The boxes are created at one and the same spot, so they overlap until VornMainUI
            // places or hides them.
            var page = Box(pageRoot.Transform, "Page" + i + "_" + (MainPageType)i, Centre, new Vector2(720, 1130), new Vector2(0, VornMainUI.PAGE_Y));
            ui.pageItems.Add(page.GameObject);
        }

        BuildTalentPage(ui, pages, ui.pageItems[0].Transform);
        BuildRolePage(ui, pages, ui.pageItems[1].Transform);
        BuildMainPage(ui, pages, ui.pageItems[2].Transform);
        BuildLevelPage(ui, pages, ui.pageItems[3].Transform);
        BuildOthersPage(ui, pages, ui.pageItems[4].Transform);
        // Both bars hang on the column and not on the Pages object, so its mask does not cut them
        // and they stay when the page changes.
        BuildTopBar(ui, root.Transform);
        BuildTabBar(ui, root.Transform);
        return screen.GameObject;
    }

    /// <summary>The window animations, with a short push as "Enter" (the leave animation) so the close that follows still fades.</summary>
    private static void AddMainMenuAnimator(GameObject root)
    {
        var controller = WindowAnimations();
        var animator = root.AddComponent<Vorn.Engine.Animation.Animator>();
        animator.Controller = controller;
    }

    /// <summary>
    /// An introId of 0 means no intro line. The intro runs from 206 to 250 units below the page's
    /// top, and the rows of the talent and others pages start at 250, so a taller intro would run
    /// into them.
    /// </summary>
    private static void Header(Transform page, int strId, int introId = 0)
    {
        Label(page, "Header", Top, new Vector2(660, 70), new Vector2(0, -140), MenuTheme.HeadSize + 8, MenuTheme.GoldLight, strId: strId, bold: true);
        if (introId != 0)
        {
            Label(page, "Intro", Top, new Vector2(640, 44), new Vector2(0, -206), MenuTheme.BodySize, MenuTheme.TextMuted, strId: introId);
        }
    }

    private static void BuildMainPage(VornMainUI ui, MainMenuPages pages, Transform page)
    {
        // The shadow is the same word, added before the title so that it lies beneath, 5 units to
        // the right and 7 lower. Any change of text, size or font has to be made to both labels.
        Label(page, "TitleShadow", Top, new Vector2(680, 140), new Vector2(5, -163), 120, MenuTheme.GoldDark, bold: true).Value = "VORN";
        Label(page, "Title", Top, new Vector2(680, 140), new Vector2(0, -156), 120, MenuTheme.Gold, bold: true).Value = "VORN";
        Label(page, "Subtitle", Top, new Vector2(660, 50), new Vector2(0, -296), 30, MenuTheme.TextMuted, strId: MenuStrings.Subtitle);

        var card = Panel(page, "StageCard", Centre, new Vector2(560, 230), new Vector2(0, 10));
        var name = Label(card.Transform, "StageName", Top, new Vector2(520, 76), new Vector2(0, -26), 54, MenuTheme.TextMain, bold: true);
        // The label gets no string id because its text carries a number: MainMenuPages.Refresh
        // sets the id and the number through this MenuLabel.
        pages.stageName = name.GameObject.AddComponent<MenuLabel>();
        var progress = Label(card.Transform, "Progress", Top, new Vector2(520, 40), new Vector2(0, -108), MenuTheme.BodySize, MenuTheme.TextMuted);
        pages.stageProgress = progress.GameObject.AddComponent<MenuLabel>();
        var barBack = Box(card.Transform, "Bar", Bottom, new Vector2(460, 24), new Vector2(0, 40));
        Image(barBack, MenuArt.Pill, MenuTheme.LockedDark);
        // Fills the whole track as built; Refresh pulls in its right anchor, so half the stages
        // cleared leaves 230 of the 460 units.
        pages.stageBar = Image(Fill(barBack.Transform, "Fill"), MenuArt.Pill, MenuTheme.Gold);

        var start = Button(page, "StartBtn", Bottom, new Vector2(520, 128), new Vector2(0, 300), MenuTheme.Gold, MenuTheme.GoldDark,
            MenuStrings.Start, MenuTheme.Ink, MenuArt.IconMain, 48);
        // One button on each page carries FocusFirst; on this page it is Start.
        start.FocusFirst = true;
        // The listener drops what OnClickStartGame returns, so nothing here waits for it or sees
        // its result.
        start.OnClick.AddListener(() => _ = ui.OnClickStartGame());

        var endless = Button(page, "EndlessBtn", Bottom, new Vector2(520, 100), new Vector2(0, 164), MenuTheme.Teal, MenuTheme.TealDark,
            MenuStrings.Endless, MenuTheme.TextMain, MenuArt.IconInfinity, 38);
        // The click stays connected while endless mode is locked, because the refresh only changes
        // colours and shows the lock and the note. Whether a game starts is decided in
        // OnClickEndlessGame.
        endless.OnClick.AddListener(() => _ = ui.OnClickEndlessGame());
        // "Face" and "Lip" are the names of children that the Button helper makes. Renaming them
        // there would make Find return null and break the build of this page.
        pages.endlessFace = endless.Transform.Find("Face")!.GameObject.GetComponent<Image>();
        pages.endlessLip = endless.Transform.Find("Lip")!.GameObject.GetComponent<Image>();
        var lockIcon = Box(endless.Transform.Find("Face")!, "Lock", new Vector2(1f, 0.5f), new Vector2(48, 48), new Vector2(-26, 0));
        Image(lockIcon, MenuArt.Lock, MenuTheme.TextMuted).PreserveAspect = true;
        pages.endlessLock = lockIcon.GameObject;
        // Ends 152 units above the page's bottom, 12 below the button's lower edge at 164. It is
        // shown and hidden together with the lock icon.
        var note = Label(page, "EndlessNote", Bottom, new Vector2(520, 34), new Vector2(0, 118), MenuTheme.SmallSize, MenuTheme.TextMuted, strId: MenuStrings.EndlessLocked);
        pages.endlessNote = note.GameObject;
    }

    private static void BuildRolePage(VornMainUI ui, MainMenuPages pages, Transform page)
    {
        Header(page, MenuStrings.TabRole);
        // Rows places its children itself, which is why the panels inside are given a zero offset.
        var rows = Rows(page, "Rows", Top, 640, new Vector2(0, -232), 18).Transform;
        var card = Panel(rows, "HeroCard", Top, new Vector2(640, 270), Vector2.Zero);
        var portrait = Box(card.Transform, "Portrait", Left, new Vector2(196, 196), new Vector2(28, 0));
        Image(portrait, MenuArt.Panel, MenuTheme.VioletDark);
        // The figure and the picture share the portrait box, and a refresh shows one of the two:
        // the figure when the role has no sprite, the picture otherwise.
        var figure = Image(Fill(portrait.Transform, "Figure", 40, 36, 40, 44), MenuArt.IconRole, MenuTheme.TextMuted);
        figure.PreserveAspect = true;
        pages.roleFigure = figure.GameObject;
        var picture = Image(Fill(portrait.Transform, "Picture", 12, 12, 12, 12), null, Color32.White);
        picture.PreserveAspect = true;
        pages.rolePortrait = picture;
        pages.roleName = Label(card.Transform, "Name", TopLeft, new Vector2(370, 60), new Vector2(250, -34), 44, MenuTheme.TextMain, TextAnchor.MiddleLeft, bold: true);
        var stars = Box(card.Transform, "Stars", TopLeft, new Vector2(370, 44), new Vector2(250, -100));
        // Each star is 40 wide and starts 48 after the one before. Seven stars end at 6 × 48 + 40
        // = 328 of the box's 370 units; an eighth would end at 376, past its edge.
        for (int i = 0; i < RoleSlotData.ROLE_MAX_STAR; i++)
        {
            pages.roleStars.Add(Image(Box(stars.Transform, "Star" + i, Left, new Vector2(40, 40), new Vector2(i * 48, 0)), MenuArt.Star, MenuTheme.Gold));
        }

        var desc = Label(card.Transform, "Desc", TopLeft, new Vector2(360, 104), new Vector2(250, -150), 24, MenuTheme.TextMuted, TextAnchor.UpperLeft);
        pages.roleDesc = desc;

        var stats = Panel(rows, "Stats", Top, new Vector2(640, 384), Vector2.Zero, MenuTheme.PanelDeep);
        Label(stats.Transform, "Title", Top, new Vector2(600, 48), new Vector2(0, -14), 30, MenuTheme.GoldLight, strId: MenuStrings.HeroStats, bold: true);
        var lines = Rows(stats.Transform, "PersonalInfo", Top, 580, new Vector2(0, -58), 1);
        // A line takes 34 units and the gap 1, so nine lines need 9 × 34 + 8 = 314 of the 326
        // units left under the title; a tenth would not fit in this panel.
        for (int i = 0; i < PersonalInfo.LINE_COUNT; i++)
        {
            Label(lines.Transform, "Line" + (i + 1), TopLeft, new Vector2(580, 34), Vector2.Zero, 24, i % 2 == 0 ? MenuTheme.TextMain : new Color32(220, 214, 240), TextAnchor.MiddleLeft);
        }

        // Nothing hands the labels to PersonalInfo, so add it only after the lines exist, and keep
        // their names, Line1 onwards, and their parent in step with that component.
        lines.GameObject.AddComponent<PersonalInfo>();

        var shop = Button(page, "ShopBtn", Bottom, new Vector2(460, 104), new Vector2(0, 66), MenuTheme.Gold, MenuTheme.GoldDark,
            MenuStrings.RoleShop, MenuTheme.Ink, MenuArt.IconRole, 36);
        shop.FocusFirst = true;
        shop.OnClick.AddListener(ui.OnClickShop);
    }

    private static void BuildTalentPage(VornMainUI ui, MainMenuPages pages, Transform page)
    {
        Header(page, MenuStrings.TabTalent, MenuStrings.TalentsIntro);
        var cards = Rows(page, "Cards", Top, 640, new Vector2(0, -250), 6).Transform;
        // Four cards of 172 with three gaps of 6 take 706 units and end at 956 below the page's
        // top. The learn button begins at 1130 − 66 − 104 = 960, so only 4 units are spare for a
        // taller or further card.
        for (int i = 0; i < MainMenuPages.TALENT_CARDS; i++)
        {
            var card = Panel(cards, "Talent" + i, Top, new Vector2(640, 172), Vector2.Zero);
            // The badge sits in the name's row so the tip can use the card's width: four lines of the smallest text.
            var badge = Box(card.Transform, "Badge", TopLeft, new Vector2(44, 44), new Vector2(20, -12));
            Image(badge, MenuArt.Circle, MenuTheme.VioletDark);
            var icon = Image(Fill(badge.Transform, "Icon", 6, 6, 6, 6), MenuArt.IconTalent, MenuTheme.GoldLight);
            icon.PreserveAspect = true;
            // Each pass adds one entry to each of the four talent lists, which keeps index i on
            // the same card in all of them when RefreshTalents writes to it.
            pages.talentIcons.Add(icon);
            pages.talentNames.Add(Label(card.Transform, "Name", TopLeft, new Vector2(380, 44), new Vector2(100, -12), 30, MenuTheme.GoldLight, TextAnchor.MiddleLeft, bold: true));
            pages.talentStates.Add(Label(card.Transform, "State", new Vector2(1, 1), new Vector2(150, 44), new Vector2(-20, -12), 24, MenuTheme.TextMuted, TextAnchor.MiddleRight));
            // The tip's box ends exactly on the card's lower edge, 46 + 126 = 172, so a longer tip
            // needs a taller card.
            pages.talentTips.Add(Label(card.Transform, "Tip", TopLeft, new Vector2(604, 126), new Vector2(20, -46), 21, MenuTheme.TextMuted, TextAnchor.UpperLeft));
        }

        var learn = Button(page, "LearnBtn", Bottom, new Vector2(460, 104), new Vector2(0, 66), MenuTheme.Violet, MenuTheme.VioletDark,
            MenuStrings.LearnTalent, MenuTheme.TextMain, MenuArt.IconTalent, 36);
        learn.FocusFirst = true;
        learn.OnClick.AddListener(ui.OnClickSkillLearn);
    }

    private static void BuildLevelPage(VornMainUI ui, MainMenuPages pages, Transform page)
    {
        Header(page, MenuStrings.TabLevel, MenuStrings.StagesIntro);
        var panel = Panel(page, "Overview", Top, new Vector2(640, 560), new Vector2(0, -266), MenuTheme.PanelDeep);
        var grid = Box(panel.Transform, "Grid", Centre, new Vector2(560, 504), Vector2.Zero);
        // The cells fill the box exactly: 5 × 96 + 4 × 20 = 560 across, and five rows give 5 × 88
        // + 4 × 16 = 504 down. That is room for 25 stages; with more, the box and the panel have
        // to grow.
        var layout = grid.GameObject.AddComponent<GridLayout>();
        layout.Columns = 5;
        layout.CellSize = new Vector2(96, 88);
        layout.Spacing = new Vector2(20, 16);
        // Counts from 1 because n is the number shown; the tile of stage n lands at index n − 1,
        // which is how Refresh finds it again.
        for (int n = 1; n <= VornGameConfig.LevelCount; n++)
        {
            var tile = RectTransform.Create("Stage" + n, grid.Transform);
            tile.SizeDelta = layout.CellSize;
            // The tiles only display progress and take no clicks of their own; choosing a stage
            // goes through the button under the grid.
            pages.stageTiles.Add(Image(tile, MenuArt.Button, MenuTheme.Violet));
            Label(tile.Transform, "Num", Centre, new Vector2(90, 60), Vector2.Zero, 34, MenuTheme.TextMain, bold: true).Value = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var lockRect = Box(tile.Transform, "Lock", new Vector2(1, 0), new Vector2(30, 30), new Vector2(-4, 4));
            Image(lockRect, MenuArt.Lock, MenuTheme.TextMuted).PreserveAspect = true;
            // Added in the same pass as the tile, so both lists share an index and the refresh can
            // lock tile and icon together.
            pages.stageTileLocks.Add(lockRect.GameObject);
        }

        var progress = Label(page, "Progress", Bottom, new Vector2(600, 44), new Vector2(0, 212), 28, MenuTheme.TextMain);
        // Refresh gives this label the same progress text as the one on the main page.
        pages.levelProgress = progress.GameObject.AddComponent<MenuLabel>();
        var choose = Button(page, "StageBtn", Bottom, new Vector2(460, 104), new Vector2(0, 86), MenuTheme.Gold, MenuTheme.GoldDark,
            MenuStrings.ChooseStage, MenuTheme.Ink, MenuArt.IconLevel, 36);
        choose.FocusFirst = true;
        choose.OnClick.AddListener(ui.OnClickStage);
    }

    private static void BuildOthersPage(VornMainUI ui, MainMenuPages pages, Transform page)
    {
        Header(page, MenuStrings.TabOthers);
        // The buttons and, below them, the player's record; a hidden button (the leaderboard's, on the desktop) takes no room.
        var rows = Rows(page, "Rows", Top, 600, new Vector2(0, -250), 14).Transform;
        // With all five buttons the column takes 5 × 108, the extra gap of 8, the record panel's
        // 232 and six gaps of 14, 864 in all. It ends at 1114 of the page's 1130 units, so another
        // button would not fit without shrinking something.
        var settings = Button(rows, "SettingsBtn", Top, new Vector2(560, 108), Vector2.Zero, MenuTheme.Violet, MenuTheme.VioletDark,
            MenuStrings.Settings, MenuTheme.TextMain, MenuArt.IconSettings, 36);
        settings.FocusFirst = true;
        settings.OnClick.AddListener(ui.OnClickOpenSettingUI);
        var achieve = Button(rows, "AchievementBtn", Top, new Vector2(560, 108), Vector2.Zero, MenuTheme.Violet, MenuTheme.VioletDark,
            MenuStrings.Achievements, MenuTheme.TextMain, MenuArt.IconAchieve, 36);
        achieve.OnClick.AddListener(ui.OnClickAchievement);
        var adFree = Button(rows, "AdFreeBtn", Top, new Vector2(560, 108), Vector2.Zero, MenuTheme.Teal, MenuTheme.TealDark,
            MenuStrings.AdFree, MenuTheme.TextMain, MenuArt.IconAdFree, 36);
        adFree.OnClick.AddListener(ui.OnClickAddFree);
        var others = Button(rows, "OthersBtn", Top, new Vector2(560, 108), Vector2.Zero, MenuTheme.Violet, MenuTheme.VioletDark,
            MenuStrings.MoreGames, MenuTheme.TextMain, MenuArt.IconOthers, 36);
        others.OnClick.AddListener(ui.OnClickOthers);
        var rank = Button(rows, "RankBtn", Top, new Vector2(560, 108), Vector2.Zero, MenuTheme.Violet, MenuTheme.VioletDark,
            MenuStrings.Rank, MenuTheme.TextMain, MenuArt.IconRank, 36);
        rank.OnClick.AddListener(ui.OnClickRank);
        // Handed to VornMainUI so that it can hide the button; the rows below then move up.
        ui.rankBtn = rank;

        // Together with the normal spacing on both sides this sets the record panel 14 + 8 + 14 =
        // 36 units below the last button.
        Gap(rows, 8);
        var records = Panel(rows, "Records", Top, new Vector2(600, 232), Vector2.Zero, MenuTheme.PanelDeep);
        Label(records.Transform, "Title", Top, new Vector2(560, 44), new Vector2(0, -12), 28, MenuTheme.GoldLight, strId: MenuStrings.Records, bold: true);
        var lines = Rows(records.Transform, "Lines", Top, 520, new Vector2(0, -62), 2).Transform;
        // The order of the lines is their meaning: Refresh writes kills, deaths, longest life and
        // watched ads to indexes 0 to 3.
        for (int i = 0; i < MainMenuPages.RECORD_LINES; i++)
        {
            var line = Label(lines, "Record" + i, TopLeft, new Vector2(520, 38), Vector2.Zero, 24, MenuTheme.TextMain, TextAnchor.MiddleLeft);
            pages.records.Add(line.GameObject.AddComponent<MenuLabel>());
        }
    }

    private static void BuildTopBar(VornMainUI ui, Transform root)
    {
        var bar = Box(root, "TopBar", Top, new Vector2(720, 120), Vector2.Zero);
        var money = Box(bar.Transform, "Money", Left, new Vector2(240, 64), new Vector2(24, 0));
        Image(money, MenuArt.Pill, MenuTheme.PanelDeep);
        // A translucent gold layer over the dark pill. Sliced drawing keeps the round ends in
        // shape at this width.
        Image(Fill(money.Transform, "Line"), MenuArt.Pill, new Color32(240, 188, 60, 90)).Type = ImageType.Sliced;
        Image(Box(money.Transform, "Coin", Left, new Vector2(52, 52), new Vector2(6, 0)), MenuArt.Coin, Color32.White);
        var amount = Label(money.Transform, "MoneyNum", Left, new Vector2(166, 52), new Vector2(66, 0), 32, MenuTheme.GoldLight, TextAnchor.MiddleLeft, bold: true);
        // The panel component is given its label directly, so the amount is its job and not that
        // of MainMenuPages.
        money.GameObject.AddComponent<MoneyInfoPanel>().MoneyNum = amount;

        // No listener is added to the two icon buttons here; they are passed to VornMainUI as
        // fields. The first covers 24 to 100 units from the right edge and the second starts at
        // 116, which leaves 16 between them.
        ui.settingBtn = IconButton(bar.Transform, "SettingBtn", new Vector2(1, 0.5f), 76, new Vector2(-24, 0), MenuArt.IconSettings, MenuTheme.Violet, MenuTheme.VioletDark);
        ui.adFreeBtn = IconButton(bar.Transform, "AdFreeBtn", new Vector2(1, 0.5f), 76, new Vector2(-116, 0), MenuArt.IconAdFree, MenuTheme.Teal, MenuTheme.TealDark);
    }

    private static void BuildTabBar(VornMainUI ui, Transform root)
    {
        // Wider than the 720-unit view by 10 on each side and sunk by 8, so the panel's side and
        // lower edges fall outside it. Its raycast flag makes the bar itself catch presses that
        // miss a tab.
        var barBack = Box(root, "TabBarBg", Bottom, new Vector2(740, 160), new Vector2(0, -8));
        Image(barBack, MenuArt.Panel, MenuTheme.TabBar, raycast: true);
        Image(Box(barBack.Transform, "Edge", Top, new Vector2(700, 3), new Vector2(0, -2)), null, new Color32(240, 188, 60, 70));

        // Taller than the 160-unit bar because the selected tab's icon is raised by 80, and the
        // mask on this view would otherwise cut it off.
        var view = Box(root, "TabScroll", Bottom, new Vector2(720, 260), Vector2.Zero);
        view.GameObject.AddComponent<Mask>();
        var content = RectTransform.Create("Content", view.Transform);
        // Anchored to the view's left edge over its full height, with the pivot in the lower left
        // corner: the height follows the view and added width extends to the right.
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = Vector2.Zero;
        // One tab is wide and the others narrow, so the total stays the same whichever is
        // selected. Were they 200 and 100 wide, five tabs would need 4 × 100 + 200 = 600.
        content.SizeDelta = new Vector2(VornMainUI.TabSize.X * (VornMainUI.PAGE_COUNT - 1) + VornMainUI.SelectedTabSize.X, 0);
        content.GameObject.AddComponent<RowLayout>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.Content = content;
        scroll.Viewport = view;
        scroll.MovementType = ScrollMovement.Clamped;
        ui.tapScroll = scroll;

        for (int i = 0; i < VornMainUI.PAGE_COUNT; i++)
        {
            // The window is built with the Main tab already open: size, caption, text alpha and
            // icon height below follow from this flag and have to agree with each other.
            bool selected = i == (int)MainPageType.Main;
            var tab = RectTransform.Create("Tab" + i, content.Transform);
            tab.SizeDelta = selected ? VornMainUI.SelectedTabSize : VornMainUI.TabSize;
            var bgImage = Image(Fill(tab.Transform, "Bg", 5, 10, 5, 6), MenuArt.Panel, new Color32(46, 34, 84, 230), raycast: true);

            // Holds the highlight and the text under one object, so that switching it on or off
            // changes the whole look of a selected tab.
            var caption = Fill(tab.Transform, "Caption");
            Image(Fill(caption.Transform, "Hl", 5, 10, 5, 6), MenuArt.Panel, MenuTheme.Gold);
            Image(Fill(caption.Transform, "HlLip", 5, 112, 5, 6), MenuArt.Panel, new Color32(255, 255, 255, 40));
            var text = Label(caption.Transform, "Text", Bottom, new Vector2(VornMainUI.SelectedTabSize.X - 24, 44), new Vector2(0, 18), 30, MenuTheme.Ink, strId: TabCaptions[i], bold: true);
            // An unselected tab's text is transparent as well as inactive. Activating the caption
            // is therefore not enough to show it; the alpha has to be raised too.
            text.Color = text.Color.WithAlpha(selected ? (byte)255 : (byte)0);
            caption.GameObject.SetActive(selected);

            var icon = Box(tab.Transform, "Icon", Centre, new Vector2(96, 96), new Vector2(0, selected ? 80 : 0));
            // Three stacked circles make the badge: a base, a faint gold ring, and an inner disc
            // inset by 4 units so that the ring remains visible as a thin rim.
            Image(icon, MenuArt.Circle, MenuTheme.TabBar);
            Image(Fill(icon.Transform, "Ring"), MenuArt.Circle, new Color32(240, 188, 60, 40));
            Image(Fill(icon.Transform, "Inner", 4, 4, 4, 4), MenuArt.Circle, MenuTheme.TabBar);
            // The drawn tab icon of the game's art when there is one, else the menu kit's own.
            var glyph = Image(Fill(icon.Transform, "Glyph", 16, 16, 16, 16), TabIcons[i], MenuTheme.TextMain);
            glyph.PreserveAspect = true;
            if (Quillmark.ZelResManager.Instance.LoadSprite("UI/" + ArtTabIcons[i]) is { } drawn)
            {
                // The drawn icon is a finished picture: Simple draws it whole instead of in
                // slices, and white keeps the glyph's tint from colouring it.
                glyph.Sprite = drawn;
                glyph.Type = ImageType.Simple;
                glyph.Color = Color32.White;
            }

            var button = tab.GameObject.AddComponent<Button>();
            // The background is the graphic that catches the press, since it was made with raycast
            // on. A PressScale of 1 keeps the tab at its size while pressed.
            button.TargetGraphic = bgImage;
            button.PressScale = 1f;
            // The four lists grow together, so index i means the same tab in each, and the same
            // page in pageItems.
            ui.pageTabs.Add(tab.GameObject);
            ui.pageIcons.Add(icon.GameObject);
            ui.pageTexts.Add(caption.GameObject);
            ui.tabButtons.Add(button);
        }

        // Scrolls to the middle of the Main tab's share of the row. As the third of five it gives
        // (2 + 0.5) / 5 = 0.5, the centre.
        scroll.HorizontalNormalizedPosition = ((int)MainPageType.Main + 0.5f) / VornMainUI.PAGE_COUNT;
    }
}
