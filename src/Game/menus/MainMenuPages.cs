/*
 * Copies the player's slot record into the widgets of the main menu's pages. MainMenuTemplate
 * fills the public fields and lists while it builds the window; Refresh then reads the current
 * slot from DataMng and writes the stage, endless mode, record, hero, talent and stage grid
 * widgets. Lists that describe the same card or tile are matched by index, so the builder has to
 * add to them in step. Single widgets are null-checked, so a missing one is passed over.
 */
using Vorn.Engine;
using Vorn.Engine.Rendering;
using Vorn.Engine.UI;

namespace Vorn;

/// <summary>The live parts of the main menu's pages, refreshed each time the menu opens.</summary>
public sealed class MainMenuPages : Component
{
    public const int TALENT_CARDS = 4;
    /// <summary>
    /// Has to agree with the four fixed entries Refresh writes: lowering it alone would let the
    /// count check pass and records[3] fall out of range.
    /// </summary>
    public const int RECORD_LINES = 4;

    // Main page
    public MenuLabel? stageName;
    public MenuLabel? stageProgress;
    public Image? stageBar;
    public Image? endlessFace;
    public Image? endlessLip;
    public GameObject? endlessLock;
    public GameObject? endlessNote;

    // Role page
    public Text? roleName;
    public Text? roleDesc;

    /// <summary>The hero's picture (from the role's icon path, or its showcase sprite), and the stand-in figure shown without art.</summary>
    public Image? rolePortrait;
    public GameObject? roleFigure;
    public readonly List<Image> roleStars = new();

    // Talent page
    public readonly List<Text> talentNames = new();
    /// <summary>
    /// The length of talentNames drives the refresh loop, and this list and talentStates are
    /// indexed without a check, so neither may be shorter.
    /// </summary>
    public readonly List<Text> talentTips = new();
    public readonly List<Text> talentStates = new();
    public readonly List<Image> talentIcons = new();

    // Level page
    public readonly List<Image> stageTiles = new();
    public readonly List<GameObject> stageTileLocks = new();
    public MenuLabel? levelProgress;

    // Others page
    public readonly List<MenuLabel> records = new();

    /// <summary>
    /// Working list, refilled by each talent refresh: the run skills in card order.
    /// </summary>
    private readonly List<RoleSkillItemInfo> _skills = new();

    /// <summary>
    /// Stage numbers start at 1 while CurLevelId starts at 0. With CurLevelId 3 the name shows
    /// stage 4, the progress shows 3, tiles 1 to 3 are violet, tile 4 is gold and the later ones
    /// are locked.
    /// </summary>
    public void Refresh()
    {
        var slot = DataMng.Instance.RoleSlotData;
        int cur = slot.CurLevelId;
        int count = VornGameConfig.LevelCount;
        stageName?.Set(MenuStrings.StageNumber, cur + 1);
        stageProgress?.Set(MenuStrings.StageProgress, cur, count);
        levelProgress?.Set(MenuStrings.StageProgress, cur, count);
        if (stageBar is not null)
        {
            // The bar is a sliced pill stretched over the cleared share of its track, so both ends stay round.
            float share = Math.Clamp(cur / (float)count, 0f, 1f);
            // Anchors are fractions of the track: were 5 of 20 stages cleared, the right edge
            // would sit at 0.25.
            stageBar.RectTransform.AnchorMax = new System.Numerics.Vector2(share, 1f);
            stageBar.GameObject.SetActive(share > 0f);
        }

        bool endlessOpen = cur >= VornMainUI.ENDLESS_NEEDS_LEVEL;
        // The button is drawn as a face over a lip, so both change colour together.
        if (endlessFace is not null)
        {
            endlessFace.Color = endlessOpen ? MenuTheme.Teal : MenuTheme.Locked;
        }

        if (endlessLip is not null)
        {
            endlessLip.Color = endlessOpen ? MenuTheme.TealDark : MenuTheme.LockedDark;
        }

        endlessLock?.SetActive(!endlessOpen);
        endlessNote?.SetActive(!endlessOpen);

        if (records.Count >= RECORD_LINES)
        {
            records[0].Set(MenuStrings.RecordKills, slot.playerKillMonsterNum);
            records[1].Set(MenuStrings.RecordDeaths, slot.playerDeathTime);
            records[2].Set(MenuStrings.RecordLongest, slot.playerMaxLifeTime);
            records[3].Set(MenuStrings.RecordAds, slot.playerWatchADTime);
        }

        RefreshRole(slot);
        RefreshTalents(slot);
        for (int i = 0; i < stageTiles.Count; i++)
        {
            int n = i + 1;
            bool locked = n > cur + 1;
            stageTiles[i].Color = locked ? MenuTheme.LockedDark : n == cur + 1 ? MenuTheme.Gold : MenuTheme.Violet;
            if (i < stageTileLocks.Count)
            {
                stageTileLocks[i].SetActive(locked);
            }
        }
    }

    private void RefreshRole(RoleSlotData slot)
    {
        var role = TemplateManager.Instance?.GetTemp<RoleTemplate>()?.GetTRoleInfo(slot.selectRoleId);
        if (roleName is not null)
        {
            roleName.Value = role is null ? "" : MenuStrings.Get(role.name);
        }

        if (roleDesc is not null)
        {
            roleDesc.Value = role is null ? "" : MenuStrings.Get(role.desc);
        }

        var picture = role is null ? null : RolePicture(role);
        if (rolePortrait is not null)
        {
            rolePortrait.Sprite = picture;
            rolePortrait.GameObject.SetActive(picture is not null);
        }

        roleFigure?.SetActive(picture is null);

        int stars = slot.GetRoleStar(slot.selectRoleId);
        for (int i = 0; i < roleStars.Count; i++)
        {
            roleStars[i].Color = i < stars ? MenuTheme.Gold : MenuTheme.StarEmpty;
        }
    }

    /// <summary>The role's picture by path: its icon sprite, else its sprite in the hero showcase atlas; null without art.</summary>
    public static Sprite? RolePicture(TRoleInfo role)
    {
        // An icon path that is set but does not load falls through to the atlas.
        if (!string.IsNullOrEmpty(role.icon) && Resources.Load<Sprite>(role.icon) is { } icon)
        {
            return icon;
        }

        return string.IsNullOrEmpty(role.info) ? null : Quillmark.ZelResManager.Instance.LoadSprite("Role_ShowA/" + role.info);
    }

    private void RefreshTalents(RoleSlotData slot)
    {
        _skills.Clear();
        var table = TemplateManager.Instance?.GetTemp<VornRoleSkillTemplate>();
        if (table is not null)
        {
            var all = new List<RoleSkillItemInfo>();
            table.GetRoleSkillItemInfoItems(all);
            foreach (var s in all)
            {
                // The run skills (not the weapon evolutions), in their list order.
                if (s.bulletType == 0)
                {
                    _skills.Add(s);
                }
            }

            // List.Sort is not stable, so skills with equal sort values may come out in either
            // order.
            _skills.Sort(static (a, b) => a.sort.CompareTo(b.sort));
        }

        for (int i = 0; i < talentNames.Count; i++)
        {
            // Cards beyond the last skill get a null skill, which empties their texts; skills
            // beyond the last card are not shown.
            var skill = i < _skills.Count ? _skills[i] : null;
            talentNames[i].Value = skill is null ? "" : MenuStrings.Get(skill.nameId);
            talentTips[i].Value = skill is null ? "" : MenuStrings.Get(skill.tipsId);
            bool owned = skill is not null && slot.CheckSkillUnlock(skill.id);
            talentStates[i].Value = skill is null ? "" : MenuStrings.Get(owned ? MenuStrings.Owned : MenuStrings.NotOwned);
            talentStates[i].Color = owned ? new Color32(120, 220, 140) : MenuTheme.TextMuted;
            if (i < talentIcons.Count)
            {
                SkillUnlock.ShowIcon(talentIcons[i], skill);
            }
        }
    }
}
