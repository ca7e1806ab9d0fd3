using System.Globalization;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn;

/// <summary>
/// Lists the playing role's stats in the text labels under it (in scene order): line i is string i (1 to 9)
/// filled with one value. With fewer than nine labels it stops at the last one. A line is rebuilt only when its
/// value or the language changes.
/// </summary>
public sealed class PersonalInfo : Component
{
    public const int LINE_COUNT = 9;

    /// <summary>
    /// Reads line <c>i</c>'s value (1 to 9: hp, bDamageRate, bDurationRate, speedRate, bSpeedRate, bTrackCount,
    /// bCdRate, bScaleRate, appealRadius). The run record gets these stats with the role feature, which installs
    /// its reader here; until then the chosen role's table gives the hit points and the pickup reach, and the
    /// rates are at their start value 0.
    /// </summary>
    public static Func<int, float>? StatReader { get; set; }

    /// <summary>Invariant numbers with percentages written "20%" (the invariant culture writes "20 %").</summary>
    private static readonly NumberFormatInfo StatFormat = MakeStatFormat();

    private readonly List<Text> _infoText = new();
    private readonly float[] _shown = new float[LINE_COUNT];
    private LanguageType _shownLanguage = (LanguageType)(-1);

    protected override void Start()
    {
        _infoText.Clear();
        GameObject.GetComponentsInChildren(_infoText, includeInactive: true);
    }

    protected override void Update() => Refresh();

    public void Refresh()
    {
        var language = MenuStrings.Language;
        bool languageChanged = language != _shownLanguage;
        _shownLanguage = language;
        int count = Math.Min(LINE_COUNT, _infoText.Count);
        for (int i = 0; i < count; i++)
        {
            float value = ReadStat(i + 1);
            if (!languageChanged && value == _shown[i])
            {
                continue;
            }

            _shown[i] = value;
            string format = MenuStrings.Get(i + 1);
            bool isInt = i == 0 || i == 5;
            object shown = isInt ? (int)value : value;
            _infoText[i].Value = string.Format(StatFormat, format, shown);
        }
    }

    private static NumberFormatInfo MakeStatFormat()
    {
        var format = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();
        format.PercentPositivePattern = 1;
        format.PercentNegativePattern = 1;
        return format;
    }

    internal static float ReadStat(int line)
    {
        if (StatReader is { } reader)
        {
            return reader(line);
        }

        var role = TemplateManager.Instance?.GetTemp<RoleTemplate>()?.GetTRoleInfo(DataMng.Instance.RoleSlotData.selectRoleId);
        return line switch
        {
            1 => role?.baseHp ?? 0,
            9 => role?.pickRadius ?? 0f,
            _ => 0f,
        };
    }
}

/// <summary>Shows "LV.{0}" with the playing role's level, rewritten only when the level changes.</summary>
public sealed class LevelTxt : Component
{
    /// <summary>The playing role's level; the role feature installs its reader here (level 1 until then).</summary>
    public static Func<int>? LevelReader { get; set; }

    public Text? LevelText;

    private int _shown = int.MinValue;

    protected override void Start() => LevelText ??= GetComponent<Text>();

    protected override void Update()
    {
        int level = LevelReader?.Invoke() ?? 1;
        if (level == _shown || LevelText is null)
        {
            return;
        }

        _shown = level;
        LevelText.Value = string.Format(CultureInfo.InvariantCulture, "LV.{0}", level);
    }
}
