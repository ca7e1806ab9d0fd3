/*
 * Checks the window catalog against the templates, the string table and the UIName constants, then
 * takes a test-only window through its whole life. Problems is the shared checker: it builds an
 * entry's template and yields one line per fault. One test runs it over the catalog, another feeds
 * it broken entries to prove that it reports them, and a third expects nothing from it for the
 * scratch window. WindowCatalog is static, so an entry added by a test has to be removed again.
 */
using System.Numerics;
using System.Reflection;
using Quillmark.UI;
using Vorn.Engine;
using Vorn.Engine.Input;
using Vorn.Engine.UI;

namespace Vorn.Game.Tests.Menus;

/// <summary>
/// The window list: every entry's template and parts build, the texts a template shows are the ones its entry
/// lists, and each listed text exists in both languages; a window added from the tests alone opens, draws and closes.
/// </summary>
public sealed class WindowCatalogTests : IDisposable
{
    private const string ScratchName = "ScratchTestUI";
    private const int ScratchTitle = 9990;
    private const int ScratchBody = 9991;

    private readonly MenuFixture _menu = new();

    public void Dispose() => _menu.Dispose();

    [Fact]
    public void Every_listed_window_builds_and_shows_only_listed_texts_that_exist_in_both_languages()
    {
        // Problems reports an entry whose template path loads nothing, so the battle windows have
        // to be registered before the catalog is walked.
        BattleWindows.Register();
        _menu.Boot();

        // ToList runs the lazy checks once and gathers the faults of all entries, so a failure
        // lists them together instead of stopping at the first.
        var problems = WindowCatalog.All.SelectMany(Problems).ToList();

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_check_names_an_unlisted_text_a_text_missing_from_the_table_and_a_template_without_a_window()
    {
        _menu.Boot();
        // Shows 9111 (a real text) and 9991 without listing them; lists 9989, which the table lacks.
        var unlisted = new WindowEntry("BrokenTestUI", () => ScratchWindow.Build("BrokenTestUI", MenuStrings.LearnTalent), [MenuStrings.Back, 9989]);
        var bare = new WindowEntry("BareTestUI", () => new GameObject("BareTestUI"), []);
        // Registers the templates only, without adding the entries to WindowCatalog, so there is
        // nothing to remove from it afterwards.
        UIWindows.Register(unlisted.Name, unlisted.Template);
        UIWindows.Register(bare.Name, bare.Template);

        var found = Problems(unlisted).Concat(Problems(bare)).ToList();

        Assert.Contains(found, p => p.Contains("BrokenTestUI shows text 9111", StringComparison.Ordinal));
        Assert.Contains(found, p => p.Contains("BrokenTestUI shows text 9991", StringComparison.Ordinal));
        Assert.Contains(found, p => p.Contains("BrokenTestUI lists text 9989", StringComparison.Ordinal));
        Assert.Contains(found, p => p.Contains("BareTestUI", StringComparison.Ordinal) && p.Contains("no BaseUI", StringComparison.Ordinal));
        // Exactly four: two unlisted texts, one missing from the table and one template without
        // BaseUI. Text 9991 counts once, because only listed ids are looked up in the table. Back
        // is both shown and listed, so it adds nothing.
        Assert.Equal(4, found.Count);
    }

    [Fact]
    public void Every_window_name_has_exactly_one_entry()
    {
        var names = typeof(UIName).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (string)f.GetValue(null)!).ToList();
        var listed = WindowCatalog.All.Select(e => e.Name).ToList();

        Assert.Equal(listed.Distinct().Count(), listed.Count);
        // One direction only: each UIName constant needs an entry, but an entry may have a name
        // that is no constant, as the scratch window does.
        Assert.Empty(names.Except(listed));
    }

    [Fact]
    public void A_window_added_from_the_tests_opens_draws_follows_the_language_and_closes_on_escape()
    {
        var entry = new WindowEntry(ScratchName, () => ScratchWindow.Build(ScratchName, ScratchTitle), [ScratchTitle, ScratchBody, MenuStrings.Back]);
        WindowCatalog.Add(entry);
        try
        {
            _menu.Boot();
            AddText(ScratchTitle, "草稿", "Scratch pad");
            AddText(ScratchBody, "只为测试", "For tests only");
            Assert.Empty(Problems(entry));
            var graphics = _menu.Game.Backend.HeadlessGraphics;
            int menuOnly = graphics.LastUiCommands;

            var ui = _menu.Run(() => UIHelp.Open(ScratchName));
            _menu.Frames(30);

            var window = Assert.IsType<ScratchWindow>(ui);
            Assert.Equal(ScratchName, _menu.Ui.GetTopUIName());
            Assert.Equal("Scratch pad", window.Title!.Value);
            int withWindow = graphics.LastUiCommands;
            Assert.True(withWindow > menuOnly, $"{withWindow} UI commands with the window, {menuOnly} without");

            // The language is set before the event is sent, so a label that rereads its text on
            // the event finds Chinese already chosen.
            _menu.Run(() => StringManager.Instance!.SetLanguage((int)LanguageType.Chinese));
            _menu.Run(() => Quillmark.EventManager.ZelEventManager.Instance.SendEventMessage(ZelEventName.VornChangeLanguage, null));
            Assert.Equal("草稿", window.Title.Value);

            var input = _menu.Game.Backend.ScriptedInput;
            input.Enqueue(f => f.KeysDown[(int)Key.Escape] = true);
            input.Enqueue(f => f.KeysDown[(int)Key.Escape] = false);
            _menu.Frames(30);

            Assert.Equal(UIName.VornMainUI, _menu.Ui.GetTopUIName());
            Assert.Contains(_menu.Ui.Parked, w => w.uiName == ScratchName);
            Assert.True(graphics.LastUiCommands < withWindow, $"{graphics.LastUiCommands} UI commands after the close, {withWindow} before");
        }
        finally
        {
            // Runs after a failed assert too; otherwise the scratch entry would stay in the static
            // catalog for later tests.
            WindowCatalog.Remove(entry);
        }

        Assert.Null(WindowCatalog.Named(ScratchName));
    }

    [Fact]
    public void A_second_window_of_a_listed_name_is_refused_and_the_shipped_ones_cannot_be_removed()
    {
        var main = WindowCatalog.Named(UIName.VornMainUI)!;

        // The copy differs from the shipped entry in its Strings, yet it is refused: the name
        // alone decides.
        Assert.Throws<ArgumentException>(() => WindowCatalog.Add(main with { Strings = [] }));
        WindowCatalog.Remove(main);

        Assert.Same(main, WindowCatalog.Named(UIName.VornMainUI));
    }

    /// <summary>What is wrong with the entry's window, one line each; empty when nothing is.</summary>
    private static IEnumerable<string> Problems(WindowEntry entry)
    {
        var prefab = Resources.Load<Prefab>(UIWindows.TemplatePath(entry.Name));
        if (prefab is null)
        {
            yield return entry.Name + " has no template registered";
            yield break;
        }

        var go = prefab.Instantiate();
        // A missing BaseUI does not end the check, so the parts and texts of such a template are
        // still examined.
        if (go.GetComponent<BaseUI>() is null)
        {
            yield return entry.Name + "'s template has no BaseUI on its root";
        }

        foreach (var part in entry.Parts)
        {
            if (Resources.Load<Prefab>(part.Path)?.Instantiate() is null)
            {
                yield return entry.Name + "'s part " + part.Path + " does not build";
            }
        }

        var shown = new SortedSet<int>();
        var labels = new List<MenuLabel>();
        go.GetComponentsInChildren(labels, includeInactive: true);
        shown.UnionWith(labels.Select(l => l.StrId));
        var localized = new List<LocalizeTxt>();
        go.GetComponentsInChildren(localized, includeInactive: true);
        shown.UnionWith(localized.Select(l => l.StrId));
        // Id 0 is dropped, so a label whose StrId is 0 needs no listing.
        shown.Remove(0);
        // A listed text that the fresh template does not show is no fault; only the reverse is
        // reported.
        foreach (int id in shown.Except(entry.Strings))
        {
            yield return $"{entry.Name} shows text {id}, which its entry does not list";
        }

        var table = TemplateManager.Instance!.GetTemp<VornStringTemplate>()!;
        foreach (int id in entry.Strings)
        {
            if (table.GetTStrInfo(id) is not { } row || string.IsNullOrWhiteSpace(row.strchinese) || string.IsNullOrWhiteSpace(row.strenglish))
            {
                yield return $"{entry.Name} lists text {id}, which the string table lacks in Chinese or English";
            }
        }

        // As the last step of an iterator, this runs only when the caller reads the sequence to
        // its end, as ToList does.
        GameObject.Destroy(go);
    }

    /// <summary>A row of the string table added as a new window's rows would be, kept in id order.</summary>
    private static void AddText(int id, string chinese, string english)
    {
        var table = TemplateManager.Instance!.GetTemp<VornStringTemplate>()!;
        var row = new TStrInfo { _Id = id, _Strchinese = chinese, _Strenglish = english };
        table._TStrInfoItems = [.. table._TStrInfoItems.Append(row).OrderBy(r => r._Id)];
    }

    /// <summary>A window the game does not have: the menus' frame, a title and one line of text.</summary>
    private sealed class ScratchWindow : BaseUI
    {
        public Text? Title;

        public static GameObject Build(string name, int titleId)
        {
            var ui = WindowFrame.Build<ScratchWindow>(name, titleId, new Vector2(560, 420), out var panel, out var back);
            back.OnClick.AddListener(() => UIHelp.Close(name));
            // Follows the child names that WindowFrame gives its title. If one of them changes,
            // Find returns nothing and building the window throws here.
            ui.Title = ui.Transform.Find("Panel")!.Find("Ribbon")!.Find("Title")!.Find("Label")!.GameObject.GetComponent<Text>();
            MenuKit.Label(panel.Transform, "Body", WindowFrame.Centre, new Vector2(480, 80), Vector2.Zero, MenuTheme.BodySize, MenuTheme.TextMain, strId: ScratchBody);
            return ui.GameObject;
        }
    }
}
