/*
 * Checks that the menus' texts come from the string table and follow the chosen language, and that
 * role data reaches the main page. Each test boots the whole scene through MenuFixture first,
 * because the string table, the templates and the windows are reached through instances that the
 * boot provides. A language change takes two steps in the label test: SetLanguage switches the
 * table, then a VornChangeLanguage message has the labels read it again.
 */
using Quillmark.UI;
using Vorn.Engine.UI;

namespace Vorn.Game.Tests.Menus;

public sealed class MenuTextTests : IDisposable
{
    private readonly MenuFixture _menu = new();

    public void Dispose() => _menu.Dispose();

    [Fact]
    public void Menu_texts_come_from_the_string_table_in_both_languages_and_a_missing_row_shows_nothing()
    {
        _menu.Boot();
        var strings = StringManager.Instance!;
        strings.SetLanguage((int)LanguageType.Chinese);
        Assert.Equal("该关卡尚未解锁", MenuStrings.Get(5006));
        Assert.Equal("开始游戏", MenuStrings.Get(MenuStrings.Start));
        Assert.Equal("已通关 {0} / {1}", MenuStrings.Get(MenuStrings.StageProgress));
        // An id without a row gives an empty text, not an error or the number itself.
        Assert.Equal("", MenuStrings.Get(987654));
        strings.SetLanguage((int)LanguageType.English);
        Assert.Equal("This stage is still locked", MenuStrings.Get(5006));
        Assert.Equal("Start", MenuStrings.Get(MenuStrings.Start));
        Assert.Equal("Please wait", MenuStrings.Get(MenuStrings.PleaseWait));
        Assert.Equal("", MenuStrings.Get(987654));
    }

    [Fact]
    public void Menu_labels_follow_a_language_change()
    {
        var ui = _menu.Boot();
        var strings = StringManager.Instance!;
        strings.SetLanguage((int)LanguageType.English);
        Quillmark.EventManager.ZelEventManager.Instance.SendEventMessage(ZelEventName.VornChangeLanguage, null);
        var caption = ui.pageTexts[2].GetComponentInChildren<Text>()!;
        Assert.Equal(MenuStrings.Get(MenuStrings.TabMain), caption.Value);
        // Keeps the string itself, because the same Text component is overwritten by the second
        // change.
        string english = caption.Value;

        strings.SetLanguage((int)LanguageType.Chinese);
        Quillmark.EventManager.ZelEventManager.Instance.SendEventMessage(ZelEventName.VornChangeLanguage, null);
        Assert.NotEqual(english, caption.Value);
        Assert.Equal(MenuStrings.Get(MenuStrings.TabMain), caption.Value);
    }

    [Fact]
    public void Personal_info_fills_the_nine_lines_and_stops_at_the_last_label_when_there_are_fewer()
    {
        _menu.Boot();
        PersonalInfo.StatReader = line => line * 1.5f;
        try
        {
            var root = RectTransform.Create("info");
            var texts = new List<Text>();
            // Only four labels are offered for the nine lines, so filling has to stop at the last
            // label without failing.
            for (int i = 0; i < 4; i++)
            {
                texts.Add(RectTransform.Create("l" + i, root.Transform).GameObject.AddComponent<Text>());
            }

            root.GameObject.AddComponent<PersonalInfo>();
            _menu.Frames(2);
            StringManager.Instance!.SetLanguage((int)LanguageType.English);
            // The test sends no language message here; one frame after SetLanguage has to be
            // enough for the lines to change.
            _menu.Frames(1);
            Assert.Equal("HP: 1", texts[0].Value);
            Assert.Equal("Damage bonus: 300%", texts[1].Value);
            Assert.Equal("Move speed bonus: 600%", texts[3].Value);
        }
        finally
        {
            // The reader is static and would otherwise go on feeding made-up numbers to later
            // tests.
            PersonalInfo.StatReader = null;
        }
    }

    [Fact]
    public void The_role_page_shows_the_chosen_role_and_its_stars()
    {
        var ui = _menu.Boot();
        var slot = DataMng.Instance.RoleSlotData;
        slot.PlayerOwn[3] = 4;
        slot.selectRoleId = 3;
        // The main window is already open from the boot, so opening it again is what makes it show
        // the role data changed just above.
        _menu.Run(() => UIHelp.Open(UIName.VornMainUI));
        var role = TemplateManager.Instance!.GetTemp<RoleTemplate>()!.GetTRoleInfo(3)!;
        Assert.Equal(MenuStrings.Get(role.name), ui.pages!.roleName!.Value);
        int lit = ui.pages.roleStars.FindAll(s => s.Color == MenuTheme.Gold).Count;
        Assert.Equal(4, lit);
    }
}
