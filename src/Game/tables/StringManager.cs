using Vorn.Engine;

namespace Vorn;

public enum LanguageType
{
    Chinese = 0,
    English = 1,
}

/// <summary>
/// The language in use and the lookup of texts by string id. When it starts (after every component has woken, so
/// the tables are loaded) it picks the language: the device's on the first launch, the saved choice afterwards.
/// </summary>
public sealed class StringManager : Component
{
    private static StringManager? _instance;

    private VornStringTemplate? templ;

    static StringManager()
    {
        EngineReset.Register(() => _instance = null);
    }

    public static StringManager? Instance => _instance;

    /// <summary>The language in use; the settings window writes it when the player switches.</summary>
    public LanguageType languageType = LanguageType.English;

    /// <summary>The device language's name in English; tests and platform code may replace the source.</summary>
    internal static Func<string> SystemLanguageSource { get; set; } = () => Application.SystemLanguage;

    protected override void Awake() => _instance = this;

    protected override void Start()
    {
        if (DataMng.Instance.VornPlayerData.launchGameTimes > 1)
        {
            languageType = DataMng.Instance.VornPlayerData.languageUse;
        }
        else
        {
            InitLanguageUse();
        }

        templ = TemplateManager.Instance?.GetTemp<VornStringTemplate>();
        VornEvents.Send(VornEventNames.VornChangeLanguage);
    }

    /// <summary>
    /// The text of <paramref name="id"/> in the current language; null when the table has no such row; "" before
    /// the table is taken or for a language value without texts.
    /// </summary>
    public string? GetStr(int id)
    {
        if (templ is null)
        {
            return "";
        }

        return languageType switch
        {
            LanguageType.English => templ.GetTStrInfo(id)?.strenglish,
            LanguageType.Chinese => templ.GetTStrInfo(id)?.strchinese,
            _ => "",
        };
    }

    /// <summary>Sets the language without telling the texts.</summary>
    public void SetLanguage(int index) => languageType = (LanguageType)index;

    public string GetSystemLanguage() => SystemLanguageSource() ?? "";

    /// <summary>Chinese when the device language's name contains "Chinese" (case as written), English otherwise.</summary>
    public void InitLanguageUse()
        => languageType = GetSystemLanguage().Contains("Chinese", StringComparison.Ordinal) ? LanguageType.Chinese : LanguageType.English;

    /// <summary>Takes the string table now (used where no start phase runs before the texts are asked for).</summary>
    internal void SetTemplate(VornStringTemplate? table) => templ = table;
}

/// <summary>Something that shows a text: the UI text widgets implement it.</summary>
public interface ITextTarget
{
    string Text { set; }
}

/// <summary>
/// A fixed text of a window: shows the string <see cref="StrId"/> in the current language on every text target of
/// its object, each time the object becomes active and whenever the language changes.
/// </summary>
public sealed class LocalizeTxt : Component
{
    private readonly List<ITextTarget> _targets = new();
    private Action<object?>? _onLanguageChanged;

    public int StrId;

    protected override void Awake()
    {
        _onLanguageChanged = _ => RefreshUI();
        VornEvents.Listen(VornEventNames.VornChangeLanguage, _onLanguageChanged);
    }

    protected override void OnEnable() => RefreshUI();

    protected override void OnDestroy()
    {
        // Destroyed objects must not keep receiving the language event.
        if (_onLanguageChanged is not null)
        {
            VornEvents.Unlisten(VornEventNames.VornChangeLanguage, _onLanguageChanged);
        }
    }

    public void RefreshUI()
    {
        if (StringManager.Instance is not { } strings)
        {
            return;
        }

        string text = strings.GetStr(StrId) ?? "";
        _targets.Clear();
        GameObject.GetComponents(_targets);
        foreach (var target in _targets)
        {
            target.Text = text;
        }
    }
}
