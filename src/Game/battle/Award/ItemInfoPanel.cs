using Vorn.Engine;
using Vorn.Engine.Rendering;
using Vorn.Engine.UI;

namespace Vorn;

/// <summary>
/// One award card: its icon, title, description and stars (times taken of the most allowed), the "new" badge for an
/// award not taken yet, and for an evolution the evolved weapon's name in place of the rest.
/// </summary>
public sealed class ItemInfoPanel : Component
{
    public int AwardID;
    public AwardInfo? awardInfo;

    /// <summary>The value passed to the award when it is taken.</summary>
    public float AwardValue;

    public Text? AwardTips;
    public Text? AwardTittle;
    public Text? powerText;
    public Text? keyText;
    public Button? SelectButton;
    public GameObject? NewLockIcon;
    public StarRow? starUI;
    public GameObject? powerImg;
    public Image? icon;
    public Image? frame;

    /// <summary>Told when the card's select button is clicked.</summary>
    public Action<ItemInfoPanel>? OnSelect;

    private bool _bound;

    /// <summary>True while power mode (an evolution card) is on.</summary>
    public bool IsPowerMode { get; private set; }

    /// <summary>True when the stars are on show (every type but healing, money and the small damage boost).</summary>
    public bool ShowsStars => starUI is { } s && s.GameObject.ActiveSelf;

    /// <summary>Shows award <paramref name="Id"/> on this card.</summary>
    public void SetItemId(int Id)
    {
        if (!_bound && SelectButton is not null)
        {
            _bound = true;
            SelectButton.OnClick.AddListener(() => OnSelect?.Invoke(this));
        }

        AwardID = Id;
        var manager = AwardManager.Instance;
        awardInfo = manager?.GetAwardInfo(Id);
        if (awardInfo is not { } row)
        {
            VornDebug.Error("ItemInfoPanel: no award " + Id);
            return;
        }

        int num = manager!.GetWeaponStarNum(Id);
        NewLockIcon?.SetActive(num <= 0);
        AwardValue = row.value;
        SetText(AwardTittle, BattleStrings.Get(row.awardName));
        if (icon is not null)
        {
            icon.Sprite = string.IsNullOrEmpty(row.image) ? null : Resources.Load<Sprite>(row.image);
        }

        var kind = (BulletType)(int)row.value;
        switch ((AwardType)row.type)
        {
            case AwardType.AT_BulletObtain:
                {
                    var held = DataMng.Instance.RoleData.GetBullet(kind);
                    var weapon = WeaponRow(kind, held is null ? 1 : held.level + 1);
                    string desc = weapon is null ? "" : BattleStrings.Get(weapon.desc);
                    if (held is null && weapon is not null)
                    {
                        desc = SafeFormat(desc, BattleStrings.Get(weapon.name));
                    }

                    SetText(AwardTips, desc);
                    SetPowerMode(false);
                    break;
                }

            case AwardType.AT_BulletPower:
                {
                    // The card names the weapon the award turns this one into: its evolved row.
                    var evolved = WeaponRow(kind, BulletDefines.BulletPowerLevel);
                    SetText(powerText, evolved is null ? "" : BattleStrings.Get(evolved.name));
                    SetText(AwardTips, evolved is null ? "" : BattleStrings.Get(evolved.desc));
                    SetPowerMode(true);
                    break;
                }

            default:
                SetText(AwardTips, BattleStrings.Get(row.desc));
                SetPowerMode(false);
                break;
        }

        if (starUI is not null)
        {
            bool hidden = IsPowerMode || (AwardType)row.type is AwardType.AT_HP or AwardType.AT_GetMoney or AwardType.AT_AttackLowAdd;
            starUI.GameObject.SetActive(!hidden);
            if (!hidden)
            {
                starUI.Show(row.maxGetNum, num);
            }
        }
    }

    /// <summary>Marks the card chosen by the keys or the pad.</summary>
    public void SetHighlighted(bool on)
    {
        if (frame is not null)
        {
            frame.Color = on ? MenuTheme.GoldLight : new Color32(104, 88, 160, 255);
        }
    }

    /// <summary>Power on shows the evolution's name and mark and hides the title and stars; off the reverse.</summary>
    private void SetPowerMode(bool on)
    {
        IsPowerMode = on;
        powerText?.GameObject.SetActive(on);
        powerImg?.SetActive(on);
        AwardTittle?.GameObject.SetActive(!on);
    }

    /// <summary>The weapon row of (<paramref name="kind"/>, <paramref name="level"/>), or null without a log line when there is none.</summary>
    internal static TBulletInfo? WeaponRow(BulletType kind, int level)
    {
        var index = BulletManager.Instance;
        var table = TemplateManager.Instance?.GetTemp<BulletTemplate>();
        if (index is null || table is null)
        {
            return null;
        }

        if (index.bulletInfoDic.Count == 0)
        {
            index.Init();
        }

        return index.bulletInfoDic.TryGetValue(kind, out var levels) && levels.TryGetValue(level, out int id) ? table.GetTBulletInfo(id) : null;
    }

    private static string SafeFormat(string format, string arg)
    {
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, arg);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }
}

/// <summary>A row of stars: <see cref="Show"/> lights <c>count</c> of <c>max</c> (at most <see cref="Capacity"/> drawn).</summary>
public sealed class StarRow : Component
{
    public const int Capacity = 9;

    public readonly Image?[] stars = new Image?[Capacity];

    public int Max { get; private set; }

    public int Count { get; private set; }

    public void Show(int max, int count)
    {
        Max = max;
        Count = count;
        int drawn = Math.Min(max, Capacity);
        for (int i = 0; i < Capacity; i++)
        {
            if (stars[i] is not { } star)
            {
                continue;
            }

            star.GameObject.SetActive(i < drawn);
            star.Color = i < count ? MenuTheme.Gold : MenuTheme.StarEmpty;
        }
    }
}
