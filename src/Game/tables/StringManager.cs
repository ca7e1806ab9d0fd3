using Quillmark.EventManager;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn;

public enum LanguageType
{
    Chinese = 0,
    English = 1,
}

/// <summary>
/// The language in use and the lookup of texts by string id. When it starts (after every component has woken, so
/// the tables are loaded) it picks the language: the device's on the first launch (and stores it as the player's
/// choice), the saved choice afterwards.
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

    protected override void Awake() => _instance = this;

    // The engine starts only components that update; an empty step keeps the start (and so the language pick) running.
    protected override void Update()
    {
    }

    protected override void Start()
    {
        var player = DataMng.Instance.VornPlayerData;
        if (Application.Launch.Language is { } forced)
        {
            // A language named on the command line holds for this launch only; the player's choice stays stored.
            languageType = forced == "zh" ? LanguageType.Chinese : LanguageType.English;
        }
        else if (player.launchGameTimes > 0)
        {
            // The launch count is raised after this start, so any launch after the first sees at least 1 here.
            languageType = player.languageUse;
        }
        else
        {
            InitLanguageUse();

            // Keep what was found: otherwise the next launch would fall back to the stored default and a player on
            // an English device who never opened the settings would see Chinese from the second launch on.
            if (player.languageUse != languageType)
            {
                player.SetLanguageUse(languageType);
            }
        }

        templ = TemplateManager.Instance?.GetTemp<VornStringTemplate>();
        ZelEventManager.Instance.SendEventMessage(ZelEventName.VornChangeLanguage, null);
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

    /// <summary>The device language's name in English (for example Chinese, ChineseSimplified, English), from the platform.</summary>
    public string GetSystemLanguage() => Application.SystemLanguage ?? "";

    /// <summary>Chinese when the device language's name contains "Chinese" (case as written), English otherwise.</summary>
    public void InitLanguageUse()
        => languageType = GetSystemLanguage().Contains("Chinese", StringComparison.Ordinal) ? LanguageType.Chinese : LanguageType.English;
}

/// <summary>
/// A fixed text of a window: shows the string <see cref="StrId"/> in the current language on every UI text of its
/// object (rich or plain), each time the object becomes active and whenever the language changes.
/// </summary>
public sealed class LocalizeTxt : Component
{
    private readonly List<Text> _texts = new();
    private ZelEventHandle? _onLanguageChanged;
    private int _strId;

    /// <summary>The string id shown. Windows built in code set it after adding the component, so a change shows at once.</summary>
    public int StrId
    {
        get => _strId;
        set
        {
            _strId = value;
            if (IsActiveAndEnabled)
            {
                RefreshUI();
            }
        }
    }

    protected override void Awake()
    {
        _onLanguageChanged = _ => RefreshUI();
        ZelEventManager.Instance.RegisterEventMessage(ZelEventName.VornChangeLanguage, _onLanguageChanged);
    }

    protected override void OnEnable() => RefreshUI();

    protected override void OnDestroy()
    {
        // A destroyed text must not keep receiving the language event (its handler would touch a dead object).
        if (_onLanguageChanged is not null)
        {
            ZelEventManager.Instance.UnRegisterEventMessage(ZelEventName.VornChangeLanguage, _onLanguageChanged);
        }
    }

    public void RefreshUI()
    {
        if (StringManager.Instance is not { } strings)
        {
            return;
        }

        string text = strings.GetStr(StrId) ?? "";
        _texts.Clear();
        GameObject.GetComponents(_texts);
        foreach (var target in _texts)
        {
            target.Value = text;
        }
    }
}
