/*
 * Checks the rates a run starts with by writing the slot first and initialising the role data
 * after it, then reading the result. Start does this for the talent and skill tests, which look at
 * Data or at the weapon the role already holds once Init returns. The frame-rate tests skip Start:
 * they put the skill in the slot and feed frame times straight to the skill manager, which passes
 * its factor on to Data. xUnit builds a new instance, and so a new fixture, for each case.
 */
using Vorn.Engine;
using Vorn.Game.Tests.Core;

namespace Vorn.Game.Tests.Weapons;

/// <summary>What the hero's talent and the owned skills add at a run start, and the frame-rate skill.</summary>
public sealed class SkillTests : IDisposable
{
    private readonly FlowFixture _f = new();

    public SkillTests()
    {
        _f.Frames(1);
    }

    public void Dispose() => _f.Dispose();

    private static RoleData Data => DataMng.Instance.RoleData;

    /// <summary>
    /// The star row for the role at the star count the slot holds now, so expected values follow
    /// the table instead of being written out. The last match wins, and Last throws when there is
    /// none.
    /// </summary>
    private TRoleStarInfo Star(int role) => TemplateManager.Instance!.GetTemp<RoleStarTemplate>()!.Rows.Last(r => r.roleType == role && r.starNum == _f.Slot.GetRoleStar(role));

    /// <summary>
    /// Ownership and skills go into the slot before Init, because the tests read their effect right
    /// after it. The skill list is replaced, so a call without skills leaves the talent as the only
    /// extra.
    /// </summary>
    private void Start(RoleType role, params int[] skills)
    {
        _f.Slot.PlayerOwn[(int)role] = 1;
        _f.Slot.PlayerOwnSkill.Clear();
        _f.Slot.PlayerOwnSkill.AddRange(skills);
        _f.Run(() => Assert.True(Data.Init((int)role)));
    }

    [Fact]
    public void A_warrior_with_the_ad_skill_starts_with_the_talents_experience_and_the_skills_money()
    {
        Start(RoleType.Warrior, 14);
        Assert.Equal(0.2f, Data.expRate, 5);
        Assert.Equal(0.4f, Data.moneyRate, 5);
        Assert.False(Data.autoPick);
    }

    public static TheoryData<int[], float, int> CoinCases => new()
    {
        // skills, the hero's pick rate, coins one gain of 100 brings
        { [], 0f, 100 },
        { [14], 0f, 140 },      // the skill's money rate
        { [14], 0.5f, 190 },    // and the hero's on top: the two add
    };

    [Theory]
    [MemberData(nameof(CoinCases))]
    public void The_coin_rates_of_hero_and_skill_show_in_the_coins_gained(int[] skills, float pickRate, int gained)
    {
        Start(RoleType.Warrior, skills);
        Data.pickRate = pickRate;
        int before = _f.Slot.moneyNum;

        // The rates are summed before they scale the gain: 100 × (1 + 0.4 + 0.5) = 190, where
        // applying one after the other would give 210.
        _f.Run(() => _f.Slot.AddMoney(100));

        Assert.Equal(before + gained, _f.Slot.moneyNum);
    }

    [Fact]
    public void The_mages_talent_lands_on_top_of_its_star_rates_and_survives_the_weapon_rate_reset()
    {
        Start(RoleType.Mage, 15);
        var star = Star(2);
        // The cooldown rate takes the star row's value with its sign turned, so the talent's 0.2
        // is subtracted as well; the other rates add up.
        Assert.Equal(-star.cdRate - 0.2f, Data.bCdRate, 5);
        Assert.Equal(star.attackRate + 0.5f, Data.bDamageRate, 5);
        Assert.Equal(0.3f, Data.bScaleRate, 5);
        Assert.Equal(star.speedRate + 2f, Data.speedRate, 5); // the death skill
    }

    /// <summary>
    /// The zeros are expectations too: they catch a talent that also changes a rate beyond its own.
    /// </summary>
    public static TheoryData<RoleType, BulletType, float, float, int, float, float> WeaponTalentCases => new()
    {
        // role, its first weapon, weapon speed rate, scale rate, extra tracks, damage rate, cooldown rate
        { RoleType.Alchemist, BulletType.Poison, 0f, 0.5f, 1, 0f, 0f },
        { RoleType.Captain, BulletType.ShellBlast, 0f, 0f, 1, 0f, 0f },
        { RoleType.Archer, BulletType.Arrow, 0.2f, 0f, 2, 0f, 0f },
        { RoleType.BlackWizard, BulletType.BlackShadow, 0.5f, 0f, 1, 0f, 0f },
        { RoleType.FearLord, BulletType.FearEddy, 0f, 0.5f, 0, 0f, 0f },
        { RoleType.Raymen, BulletType.FlashChain, 0f, 0f, 0, 0.5f, 0.2f },
        { RoleType.DevilMask, BulletType.DevilFire, 0.5f, 0f, 0, 0f, 0f },
        { RoleType.StrengthMan, BulletType.Axe, 0.25f, 0.25f, 0, 0.25f, 0f },
        { RoleType.BaYi, BulletType.Boar, 0.25f, 0.25f, 1, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(WeaponTalentCases))]
    public void A_talent_naming_a_weapon_changes_the_first_weapon_the_role_gained(RoleType role, BulletType kind, float speed, float scale, int tracks, float damage, float cd)
    {
        Start(role);
        var w = Data.GetBullet(kind);
        Assert.NotNull(w);
        Assert.Equal(1, w!.level);
        Assert.Equal(speed, w.speedRate, 5);
        Assert.Equal(scale, w.scaleRate, 5);
        Assert.Equal(tracks, w.trackCountAdd);
        Assert.Equal(damage, w.damageRate, 5);
        Assert.Equal(cd, w.cdRate, 5);

        // A level-up keeps what the talent gave.
        Data.StarUpBullet(kind, -1);
        // Fetched again instead of reusing w, so the check holds whether a level-up changes the
        // record or replaces it.
        Assert.Equal(tracks, Data.GetBullet(kind)!.trackCountAdd);
    }

    [Fact]
    public void The_frost_kings_talent_raises_the_frost_rays_effect_only_when_it_holds_one()
    {
        Start(RoleType.FrostKing);
        Assert.Equal(0.5f, Data.pickRate, 5);
        Assert.Equal(0.5f, Data.GetBullet(BulletType.FrostRay)!.buffRate, 5);

        // The operation itself, on a record holding no frost ray: the rates change, no weapon is made.
        var bare = new RoleData { type = (int)RoleType.FrostKing };
        new RoleTalentManager(bare).AddRoleTalent();
        Assert.Equal(0.5f, bare.pickRate, 5);
        Assert.Null(bare.GetBullet(BulletType.FrostRay));
    }

    /// <summary>
    /// The fractions pin the rounding to nearest: 59.94 reads as 60 and earns nothing, while
    /// cutting it to 59 would earn 0.5.
    /// </summary>
    public static TheoryData<float, float> FpsCases => new()
    {
        // frames per second (read as a whole number), damage factor added
        { 45f, 0.5f },
        { 25f, 1f },
        { 8f, 2f },
        { 60f, 0f },
        { 144f, 0f },
        { 59f, 0.5f },
        { 59.94f, 0f },
        { 29.4f, 1f },
        { 9.4f, 2f },
    };

    [Theory]
    [MemberData(nameof(FpsCases))]
    public void The_frame_rate_skill_adds_to_the_damage_factor_by_the_smoothed_frame_rate(float fps, float bonus)
    {
        _f.Slot.PlayerOwnSkill.Add(VornRoleSkillManager.FpsSkillId);
        var skills = VornRoleSkillManager.Instance!;
        // 200 steps cover more than a second even at 144 frames per second (about 1.39 s), so the
        // last second holds only frames of the tested length.
        for (int i = 0; i < 200; i++)
        {
            skills.UpdateFpsAttack(1f / fps);
        }

        Assert.Equal(bonus, skills.SkillFPSAttack);
        Assert.Equal(bonus, Data.attackRateTemp);
    }

    [Fact]
    public void A_single_slow_frame_does_not_read_as_a_slow_device_and_a_pause_or_a_missing_skill_gives_nothing()
    {
        var skills = VornRoleSkillManager.Instance!;
        _f.Slot.PlayerOwnSkill.Add(VornRoleSkillManager.FpsSkillId);
        for (int i = 0; i < 100; i++)
        {
            skills.UpdateFpsAttack(1f / 60f);
        }

        // The half-second frame leaves room for 30 frames of 1/60 s in the same second, hence 31
        // and a factor of 0.5. Judged alone it would read as 2 frames per second and give 2.
        skills.UpdateFpsAttack(0.5f);
        Assert.Equal(0.5f, skills.SkillFPSAttack); // 31 frames in the last second
        skills.UpdateFpsAttack(1f / 60f);

        // Slower than the engine's clamp could ever show: measured on real time, it still counts.
        for (int i = 0; i < 40; i++)
        {
            skills.UpdateFpsAttack(0.25f);
        }

        Assert.Equal(2f, skills.SkillFPSAttack);
        // The step passed in stays 0.25 s, so the zero time scale alone brings the factor in Data
        // down to 0. The scale is static and has to go back to 1 before the missing skill is
        // checked, or the pause could explain that zero.
        Time.TimeScale = 0f;
        skills.UpdateFpsAttack(0.25f);
        Assert.Equal(0f, Data.attackRateTemp);
        Time.TimeScale = 1f;

        _f.Slot.PlayerOwnSkill.Clear();
        skills.UpdateFpsAttack(0.25f);
        Assert.Equal(0f, skills.SkillFPSAttack);
    }
}
