/*
 * Holds the menu widgets whose content changes with the player's saved data and repaints them from
 * the current role slot. The window builder fills the fields and lists; Refresh then reads the
 * slot, writes the stage, endless and record parts itself, and passes the slot on to RefreshRole
 * and RefreshTalents. Single widgets left null are skipped, but the three talent lists must have
 * equal lengths because one index runs through them.
 */
using Vorn.Engine;
using Vorn.Engine.Rendering;
using Vorn.Engine.UI;

namespace Vorn;

/// <summary>The live parts of the main menu's pages, refreshed each time the menu opens.</summary>
public sealed class MainMenuPages : Component
{
    public const int TALENT_CARDS = 4;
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
    public readonly List<Image> roleStars = new();

    // Talent page
    public readonly List<Text> talentNames = new();
    public readonly List<Text> talentTips = new();
    public readonly List<Text> talentStates = new();

    // Level page
    public readonly List<Image> stageTiles = new();
    public readonly List<GameObject> stageTileLocks = new();
    public MenuLabel? levelProgress;

    // Others page
    public readonly List<MenuLabel> records = new();

    private readonly List<RoleSkillItemInfo> _skills = new();

    public void Refresh()
    {
        var slot = DataMng.Instance.RoleSlotData;
        int cur = slot.CurLevelId;
        int count = VornGameConfig.LevelCount;
        stageName?.Set(5149, cur + 1);
        stageProgress?.Set(MenuStrings.StageProgress, cur, count);
        levelProgress?.Set(MenuStrings.StageProgress, cur, count);
        if (stageBar is not null)
        {
            // The cast keeps the fraction: as integers, 5 / 20 would give 0 and the bar would stay
            // empty.
            stageBar.FillAmount = cur / (float)count;
        }

        // The threshold is inclusive, so progress equal to ENDLESS_NEEDS_LEVEL already opens the
        // mode.
        bool endlessOpen = cur >= VornMainUI.ENDLESS_NEEDS_LEVEL;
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

        // The indexes below are fixed, so RECORD_LINES must not drop under 4: at 3, three labels
        // would pass this check and records[3] would throw.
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
            // Tiles count from 1 while progress counts from 0. With cur = 3, tiles 1 to 3 are
            // violet, tile 4 is gold and tile 5 onward is locked.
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
        // A null anywhere along this chain leaves role null, which blanks the name and description
        // instead of keeping the previous role's text.
        var role = TemplateManager.Instance?.GetTemp<RoleTemplate>()?.GetTRoleInfo(slot.selectRoleId);
        if (roleName is not null)
        {
            roleName.Value = role is null ? "" : MenuStrings.Get(role.name);
        }

        if (roleDesc is not null)
        {
            roleDesc.Value = role is null ? "" : MenuStrings.Get(role.desc);
        }

        int stars = slot.GetRoleStar(slot.selectRoleId);
        for (int i = 0; i < roleStars.Count; i++)
        {
            roleStars[i].Color = i < stars ? MenuTheme.Gold : MenuTheme.LockedDark;
        }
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

            // List.Sort is not stable, so skills with equal sort values can come out in any order
            // among themselves.
            _skills.Sort(static (a, b) => a.sort.CompareTo(b.sort));
        }

        for (int i = 0; i < talentNames.Count; i++)
        {
            // Cards past the last skill are blanked, and skills past the last card are not shown.
            // With 3 skills and 4 cards, the fourth card is cleared.
            var skill = i < _skills.Count ? _skills[i] : null;
            talentNames[i].Value = skill is null ? "" : MenuStrings.Get(skill.nameId);
            talentTips[i].Value = skill is null ? "" : MenuStrings.Get(skill.tipsId);
            bool owned = skill is not null && slot.CheckSkillUnlock(skill.id);
            talentStates[i].Value = skill is null ? "" : MenuStrings.Get(owned ? MenuStrings.Owned : MenuStrings.NotOwned);
            talentStates[i].Color = owned ? new Color32(120, 220, 140) : MenuTheme.TextMuted;
        }
    }
}
