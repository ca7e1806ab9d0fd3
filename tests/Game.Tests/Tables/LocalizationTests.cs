/*
 * Checks how StringManager picks its language at start, when that choice is stored, and how label
 * texts follow it. The tables are loaded before each test, because expected texts are read from
 * the string table through TemplateManager.Instance. Tests set the launch count, saved language,
 * device language or command line first and then call StartStrings, since the choice is made as
 * the manager starts in its first frame. Later changes reach the labels through the
 * VornChangeLanguage event.
 */
using Quillmark.EventManager;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Game.Tests.Tables;

public sealed class LocalizationTests : IDisposable
{
    private readonly GameTestEngine _engine = new();

    public LocalizationTests() => _engine.LoadShippedTables();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The frame is what starts the manager; before it, GetStr returns an empty string. Set the
    /// player data and launch options before calling this.
    /// </summary>
    private StringManager StartStrings()
    {
        var strings = new GameObject("strings").AddComponent<StringManager>();
        _engine.Frames(1);
        return strings;
    }

    /// <summary>
    /// Takes expected texts from the table itself, so rewording a string does not break a test. The
    /// id must exist, as a null row would fail at the caller.
    /// </summary>
    private static TStrInfo Row(int id) => TemplateManager.Instance!.GetTemp<VornStringTemplate>()!.GetTStrInfo(id)!;

    /// <summary>
    /// The active state is set before the components are added, so a hidden label has never been
    /// active when its StrId is assigned.
    /// </summary>
    private static (GameObject Go, Text Text, LocalizeTxt Localize) Label(int strId, bool active = true)
    {
        var go = new GameObject("label");
        go.SetActive(active);
        var text = go.AddComponent<Text>();
        var localize = go.AddComponent<LocalizeTxt>();
        localize.StrId = strId;
        return (go, text, localize);
    }

    /// <summary>
    /// A launch count of 0 marks the first launch, where the device decides. The three names with
    /// "Chinese" in them give Chinese, and the other values, the empty one included, give English.
    /// </summary>
    [Theory]
    [InlineData("Chinese", LanguageType.Chinese)]
    [InlineData("ChineseSimplified", LanguageType.Chinese)]
    [InlineData("ChineseTraditional", LanguageType.Chinese)]
    [InlineData("English", LanguageType.English)]
    [InlineData("French", LanguageType.English)]
    [InlineData("chinese", LanguageType.English)] // the search is case-sensitive
    [InlineData("", LanguageType.English)]
    public void The_first_launch_follows_the_device_language_and_keeps_it(string device, LanguageType expected)
    {
        ((Vorn.Engine.Backend.Headless.HeadlessPlatformServices)_engine.Backend.Platform).SystemLanguage = device;

        // The count is raised after the strings start, so a first launch sees 0.
        DataMng.Instance.VornPlayerData.launchGameTimes = 0;

        var strings = StartStrings();

        Assert.Equal(expected, strings.languageType);
        var saved = new VornPlayerData();
        // Reads the choice back from storage into a new object, so a change made only in memory
        // would not pass.
        StorageHelp.Load(ref saved);
        Assert.Equal(expected, DataMng.Instance.VornPlayerData.languageUse);
        Assert.Equal(expected, saved.languageUse);
    }

    /// <summary>
    /// In each case the device names the opposite of the saved language, so a right answer cannot
    /// have come from the device. A count of 1 is already a later launch.
    /// </summary>
    [Theory]
    [InlineData(LanguageType.English, "Chinese", 1)] // the second launch: English picked during the first holds
    [InlineData(LanguageType.Chinese, "English", 1)]
    [InlineData(LanguageType.English, "Chinese", 2)]
    [InlineData(LanguageType.Chinese, "English", 9)]
    public void Later_launches_use_the_saved_choice_whatever_the_device_says(LanguageType saved, string device, int launches)
    {
        ((Vorn.Engine.Backend.Headless.HeadlessPlatformServices)_engine.Backend.Platform).SystemLanguage = device;
        DataMng.Instance.VornPlayerData.launchGameTimes = launches;
        DataMng.Instance.VornPlayerData.languageUse = saved;

        Assert.Equal(saved, StartStrings().languageType);
        Assert.Equal(saved, DataMng.Instance.VornPlayerData.languageUse);
    }

    [Theory]
    [InlineData("en", 1, LanguageType.English)]
    [InlineData("zh", 7, LanguageType.Chinese)]
    public void A_language_named_on_the_command_line_wins_for_that_launch_and_is_not_stored(string lang, int launches, LanguageType expected)
    {
        Application.Launch = Application.Launch with { Language = lang };
        DataMng.Instance.VornPlayerData.launchGameTimes = launches;
        // Saves the opposite of the language on the command line. The start must then use one and
        // leave the other as it was.
        DataMng.Instance.VornPlayerData.languageUse = expected == LanguageType.English ? LanguageType.Chinese : LanguageType.English;

        Assert.Equal(expected, StartStrings().languageType);
        Assert.NotEqual(expected, DataMng.Instance.VornPlayerData.languageUse);
        // The engine's data folder is also the persistent data path, so a save made during the
        // start would show up here.
        Assert.False(File.Exists(Path.Combine(_engine.DataFolder, "VornPlayerData.dat")));
    }

    [Fact]
    public void Texts_come_in_the_current_language_and_a_missing_row_gives_none()
    {
        var strings = new GameObject("strings").AddComponent<StringManager>();
        Assert.Equal("", strings.GetStr(5001));
        _engine.Frames(1);

        // Set by hand after the start, so the test does not depend on which language the start
        // picked.
        strings.languageType = LanguageType.English;
        Assert.Equal(Row(5001).strenglish, strings.GetStr(5001));
        strings.SetLanguage((int)LanguageType.Chinese);
        Assert.Equal(Row(5001).strchinese, strings.GetStr(5001));
        // Makes sure the row really differs between the languages; otherwise the two checks above
        // could pass without a switch.
        Assert.NotEqual(strings.GetStr(5001), Row(5001).strenglish);
        Assert.Null(strings.GetStr(424242));
        // The two empty results differ: a missing row gives null, while an existing row under
        // language number 7 gives an empty string.
        strings.SetLanguage(7);
        Assert.Equal("", strings.GetStr(5001));
    }

    [Fact]
    public void Switching_the_language_updates_shown_texts_at_once_and_hidden_ones_when_shown()
    {
        DataMng.Instance.VornPlayerData.launchGameTimes = 5;
        DataMng.Instance.VornPlayerData.languageUse = LanguageType.Chinese;
        var strings = StartStrings();
        var shown = Label(5003);
        var hidden = Label(5004, active: false);
        Assert.Equal(Row(5003).strchinese, shown.Text.Value);

        // What the settings window does.
        strings.languageType = LanguageType.English;
        DataMng.Instance.VornPlayerData.SetLanguageUse(LanguageType.English);
        // No frame runs between this event and the next check, so the shown label has to change
        // during the call itself.
        ZelEventManager.Instance.SendEventMessage(ZelEventName.VornChangeLanguage, null);

        Assert.Equal(Row(5003).strenglish, shown.Text.Value);
        // The hidden label picks up the new language on activation, with no further event sent.
        hidden.Go.SetActive(true);
        Assert.Equal(Row(5004).strenglish, hidden.Text.Value);
        var saved = new VornPlayerData();
        StorageHelp.Load(ref saved);
        Assert.Equal(LanguageType.English, saved.languageUse);
    }

    [Fact]
    public void The_start_tells_texts_made_before_it()
    {
        DataMng.Instance.VornPlayerData.launchGameTimes = 3;
        DataMng.Instance.VornPlayerData.languageUse = LanguageType.English;
        new GameObject("strings").AddComponent<StringManager>();
        var early = Label(1001);
        // The manager exists but has not started, so the label has no text yet. The frame below
        // starts it, and the label must fill in without being touched again.
        Assert.Equal("", early.Text.Value);

        _engine.Frames(1);

        Assert.Equal(Row(1001).strenglish, early.Text.Value);
    }

    [Fact]
    public void A_destroyed_text_stops_listening()
    {
        StartStrings();
        var label = Label(5001);
        // Counted after the label was made, so its handler is included; the last check expects
        // exactly one fewer.
        int listening = ZelEventManager.Instance.HandlerCount(ZelEventName.VornChangeLanguage);

        GameObject.Destroy(label.Go);
        // Runs a frame after the destroy call, before the event goes out and the handlers are
        // counted.
        _engine.Frames(1);
        ZelEventManager.Instance.SendEventMessage(ZelEventName.VornChangeLanguage, null);

        Assert.Equal(listening - 1, ZelEventManager.Instance.HandlerCount(ZelEventName.VornChangeLanguage));
    }

    /// <summary>Every monster of the shipped table, elites and bosses included.</summary>
    public static TheoryData<int> MonsterIds()
    {
        // xUnit reads this static member without a test instance, so it needs an engine of its
        // own. Only the ids are kept, and they stay valid after the engine is disposed.
        using var engine = new GameTestEngine();
        engine.LoadShippedTables();
        var data = new TheoryData<int>();
        foreach (var row in TemplateManager.Instance!.GetTemp<MonsterTemplate>()!.Rows)
        {
            data.Add(row.id);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(MonsterIds))]
    public void Every_monster_has_its_own_name_in_both_languages(int id)
    {
        var strings = StartStrings();
        strings.languageType = LanguageType.Chinese;
        string zh = BattleStrings.MonsterName(id);
        strings.languageType = LanguageType.English;
        string en = BattleStrings.MonsterName(id);

        // One or more Chinese characters and nothing else, so a digit, space or Latin letter
        // fails.
        Assert.Matches(@"^\p{IsCJKUnifiedIdeographs}+$", zh);
        // A capital followed by at least one letter, space or apostrophe.
        Assert.Matches(@"^[A-Z][A-Za-z' ]+$", en);
        Assert.DoesNotMatch(@"\d", en); // no "Elite 18" placeholders
        // The English name is held in two places, and this keeps the string lookup and the monster
        // table in step.
        Assert.Equal(TemplateManager.Instance!.GetTemp<MonsterTemplate>()!.GetMonsterInfo(id)!.name, en);
    }
}
