namespace Vorn;

/// <summary>
/// How the simulator's career spends its coins between runs and which hero it plays, so a career from a fresh
/// save follows the path a steady new player takes:
/// <list type="number">
/// <item>the hero played is the owned one with the most stars (ties: the one whose evolution skill is owned, then
/// the lower role id, so the Warrior is kept until another hero overtakes it);</item>
/// <item>when that hero has the three stars its evolution skill asks for and the skill is not owned, the coins are
/// saved for it and it is bought as soon as they suffice;</item>
/// <item>otherwise every 500 coins buy a roll (a new hero, or a star for an owned one) while any hero has fewer
/// than five stars;</item>
/// <item>the skills earned by play (the ad and death skills) are taken when earned, and the frame-rate and pick-up
/// talents are bought once nothing else is left to buy.</item>
/// </list>
/// </summary>
public static class CareerRule
{
    /// <summary>Spends the save's coins by the rule; returns what was bought, one short word each, in order.</summary>
    public static List<string> Spend(RoleSlotData slot)
    {
        var bought = new List<string>();
        var skills = new List<RoleSkillItemInfo>();
        TemplateManager.Instance?.GetTemp<VornRoleSkillTemplate>()?.GetRoleSkillItemInfoItems(skills);
        for (int guard = 0; guard < 200; guard++)
        {
            int hero = PickHero(slot);
            var evolution = EvolutionSkillOf(skills, hero);
            if (evolution is not null && !slot.CheckSkillUnlock(evolution.id) && slot.GetRoleStar(hero) >= SkillUnlock.NEEDED_STARS)
            {
                if (slot.moneyNum >= evolution.moneyCost && SkillUnlock.UnlockSkill(evolution.id))
                {
                    bought.Add("evolution:" + hero);
                    continue;
                }

                break;
            }

            if (slot.moneyNum >= VornRoleShop._roleRollCost && slot.GetSlotPool().Count > 0)
            {
                if (slot.SpendMoney(VornRoleShop._roleRollCost) && slot.RandomGetRole() is { } drawn)
                {
                    bought.Add("roll:" + drawn.id);
                    continue;
                }

                break;
            }

            bool any = false;
            foreach (var row in skills)
            {
                if (slot.CheckSkillUnlock(row.id) || row.type == SkillUnlock.BULLET)
                {
                    continue;
                }

                bool earned = (row.type == SkillUnlock.AD && slot.playerWatchADTime >= SkillUnlock.NEEDED_ADS)
                    || (row.type == SkillUnlock.DEATH && slot.playerDeathTime >= SkillUnlock.NEEDED_DEATHS);
                bool affordable = (row.type is SkillUnlock.FPS or SkillUnlock.PICK) && slot.GetSlotPool().Count == 0
                    && slot.moneyNum >= row.moneyCost;
                if ((earned || affordable) && SkillUnlock.UnlockSkill(row.id))
                {
                    bought.Add("talent:" + row.id);
                    any = true;
                    break;
                }
            }

            if (!any)
            {
                break;
            }
        }

        return bought;
    }

    /// <summary>The owned hero with the most stars; ties go to an owned evolution skill, then the lower id.</summary>
    public static int PickHero(RoleSlotData slot)
    {
        int best = 1;
        int bestScore = int.MinValue;
        var skills = new List<RoleSkillItemInfo>();
        TemplateManager.Instance?.GetTemp<VornRoleSkillTemplate>()?.GetRoleSkillItemInfoItems(skills);
        foreach (var (id, stars) in slot.PlayerOwn)
        {
            if (stars <= 0)
            {
                continue;
            }

            int score = stars * 10;
            if (EvolutionSkillOf(skills, id) is { } skill && slot.CheckSkillUnlock(skill.id))
            {
                score += 5;
            }

            if (score > bestScore || (score == bestScore && id < best))
            {
                best = id;
                bestScore = score;
            }
        }

        return best;
    }

    private static RoleSkillItemInfo? EvolutionSkillOf(List<RoleSkillItemInfo> skills, int hero)
    {
        var row = TemplateManager.Instance?.GetTemp<RoleTemplate>()?.GetTRoleInfo(hero);
        if (row is null)
        {
            return null;
        }

        foreach (var skill in skills)
        {
            if (skill.type == SkillUnlock.BULLET && skill.bulletType == row.bulletType)
            {
                return skill;
            }
        }

        return null;
    }
}
