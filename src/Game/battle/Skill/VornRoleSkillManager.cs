using Vorn.Engine;

namespace Vorn;

/// <summary>The kinds of permanent skill.</summary>
public enum VornSkillType
{
    BULLET = 0,
    FPS = 1,
    AD = 2,
    DEATH = 3,
    PICK = 4,
}

/// <summary>
/// The run side of the permanent skills: at every run start each owned skill adds its bonus (through a table of
/// operations by skill type, in the order the skills were gained), and every frame the frame-rate skill turns a
/// frame rate measured over the last second into an extra weapon damage factor. Buying and earning skills is the talent panel's.
/// </summary>
public sealed class VornRoleSkillManager : Component
{
    /// <summary>Id of the frame-rate skill.</summary>
    public const int FpsSkillId = 1;

    /// <summary>The frame rate is the number of frames in the last this-many seconds, divided by their time.</summary>
    public const float WindowSeconds = 1f;

    private const int WindowFrames = 512;

    private static VornRoleSkillManager? _instance;

    /// <summary>What each skill type does to the role's run record when a run starts.</summary>
    public static readonly IReadOnlyDictionary<VornSkillType, Action<RoleData>> SkillOperations = new Dictionary<VornSkillType, Action<RoleData>>
    {
        // An owned weapon skill allows that weapon's evolve award; it adds nothing here.
        [VornSkillType.BULLET] = static _ => { },
        [VornSkillType.FPS] = static _ => { },
        [VornSkillType.AD] = static r => r.moneyRate += 0.4f,
        [VornSkillType.DEATH] = static r => r.speedRate += 2f,
        [VornSkillType.PICK] = static r => r.autoPick = true,
    };

    public VornRoleSkillTemplate? _templ;
    public readonly List<RoleSkillItemInfo> _infos = new();

    /// <summary>The frame-rate skill's bonus this frame (0, 0.5, 1 or 2).</summary>
    public float SkillFPSAttack;

    private readonly float[] _frames = new float[WindowFrames];
    private int _frameNext;
    private int _frameCount;
    private float _smoothedFps;

    static VornRoleSkillManager()
    {
        EngineReset.Register(() => _instance = null);
    }

    public static VornRoleSkillManager? Instance => _instance;

    /// <summary>
    /// The frame rate the bonus was read from: frames of the last second over their time, rounded to a whole number
    /// (so a 59.94 Hz display counts as 60); 0 before the first measured frame.
    /// </summary>
    public float SmoothedFps => _smoothedFps;

    /// <summary>The bonus for a frame rate: 2 under 10, 1 under 30, 0.5 under 60, else 0.</summary>
    public static float FpsBonus(float fps) => fps < 10f ? 2f : fps < 30f ? 1f : fps < 60f ? 0.5f : 0f;

    /// <summary>The talent of the role, then the owned skills: what a run start adds on top of the reset rates.</summary>
    public static void ApplyRunBonuses(RoleData data)
    {
        new RoleTalentManager(data).AddRoleTalent();
        if (_instance is { } manager)
        {
            manager.AddRoleSkillRate(data);
        }
        else
        {
            AddRoleSkillRate(data, TemplateManager.Instance?.GetTemp<VornRoleSkillTemplate>());
        }
    }

    /// <summary>Applies every owned skill, in the order they were gained.</summary>
    public void AddRoleSkillRate() => AddRoleSkillRate(DataMng.Instance.RoleData);

    public void AddRoleSkillRate(RoleData data) => AddRoleSkillRate(data, _templ ?? TemplateManager.Instance?.GetTemp<VornRoleSkillTemplate>());

    /// <summary>Runs the operation of skill type <paramref name="type"/> on the playing role; an unknown type is logged.</summary>
    public void AddRoleSkill(VornSkillType type) => AddRoleSkill(DataMng.Instance.RoleData, type);

    public bool IsUnlockedSkill(int id) => DataMng.Instance.RoleSlotData.PlayerOwnSkill.Contains(id);

    /// <summary>Adds the skill to the player's record (once) and saves.</summary>
    public void AddSkillItem(int id) => DataMng.Instance.RoleSlotData.AddSkill(id);

    /// <summary>
    /// The frame-rate skill's step with the real length of the frame just ended: 0 unless skill 1 is owned and
    /// battle time runs; otherwise the bonus of the frame rate over the last second, so one long frame (a load) does
    /// not read as a slow device. Written to <see cref="RoleData.attackRateTemp"/> every frame.
    /// </summary>
    public void UpdateFpsAttack(float frameSeconds)
    {
        if (frameSeconds > 0f)
        {
            _frames[_frameNext] = frameSeconds;
            _frameNext = (_frameNext + 1) % WindowFrames;
            _frameCount = Math.Min(_frameCount + 1, WindowFrames);
            float sum = 0f;
            int n = 0;
            while (n < _frameCount && sum < WindowSeconds)
            {
                sum += _frames[(_frameNext - 1 - n + WindowFrames) % WindowFrames];
                n++;
            }

            _smoothedFps = MathF.Round(n / sum);
        }

        SkillFPSAttack = 0f;
        if (Time.TimeScale > 0f && frameSeconds > 0f && IsUnlockedSkill(FpsSkillId))
        {
            SkillFPSAttack = FpsBonus(SmoothedFps);
        }

        // The real frame rate is input from outside the battle: on the run's tape like the player's keys.
        SkillFPSAttack = BattleTape.FpsBonus(SkillFPSAttack);

        DataMng.Instance.RoleData.attackRateTemp = SkillFPSAttack;
    }

    protected override void Awake() => _instance = this;

    protected override void Start()
    {
        _templ = TemplateManager.Instance?.GetTemp<VornRoleSkillTemplate>();
        _infos.Clear();
        _templ?.GetRoleSkillItemInfoItems(_infos);
    }

    protected override void Update()
    {
        // The battle steps in fixed steps, so a drawn frame may hold several steps or none: the rate is read from
        // the measured length of each drawn frame, once, at its first step, and the bonus holds for its other steps.
        if (Time.StepInFrame > 0)
        {
            DataMng.Instance.RoleData.attackRateTemp = SkillFPSAttack;
            return;
        }

        UpdateFpsAttack(Time.RealFrameSeconds);
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    private static void AddRoleSkillRate(RoleData data, VornRoleSkillTemplate? table)
    {
        if (table is null)
        {
            return;
        }

        var owned = DataMng.Instance.RoleSlotData.PlayerOwnSkill;
        for (int i = 0; i < owned.Count; i++)
        {
            if (table.GetRoleSkillItemInfo(owned[i]) is { } row)
            {
                AddRoleSkill(data, (VornSkillType)row.type);
            }
        }
    }

    private static void AddRoleSkill(RoleData data, VornSkillType type)
    {
        if (SkillOperations.TryGetValue(type, out var op))
        {
            op(data);
        }
        else
        {
            VornDebug.Error("VornRoleSkillManager: no operation Skill_" + type);
        }
    }
}

/// <summary>
/// The played role's talent, applied once at the start of a run right after the role gained its first weapon:
/// role-wide rates and the own rates of a held weapon, through a table of operations by role. A talent naming a
/// weapon the role does not hold changes nothing for that weapon.
/// </summary>
public sealed class RoleTalentManager(RoleData data)
{
    /// <summary>What each role's talent does to the run record.</summary>
    public static readonly IReadOnlyDictionary<RoleType, Action<RoleData>> TalentOperations = new Dictionary<RoleType, Action<RoleData>>
    {
        [RoleType.Warrior] = static r => r.expRate += 0.2f,
        [RoleType.Mage] = static r =>
        {
            r.bCdRate -= 0.2f;
            r.bDamageRate += 0.5f;
            r.bScaleRate += 0.3f;
        },
        [RoleType.FrostKing] = static r =>
        {
            r.pickRate += 0.5f;
            r.GetBullet(BulletType.FrostRay)?.AddBuffRate(0.5f);
        },
        [RoleType.Alchemist] = static r =>
        {
            if (r.GetBullet(BulletType.Poison) is { } w)
            {
                w.AddTrackCountAdd(1);
                w.AddScaleRate(0.5f);
            }
        },
        [RoleType.Captain] = static r =>
        {
            r.moneyRate += 0.2f;
            r.GetBullet(BulletType.ShellBlast)?.AddTrackCountAdd(1);
        },
        [RoleType.Archer] = static r =>
        {
            if (r.GetBullet(BulletType.Arrow) is { } w)
            {
                w.AddTrackCountAdd(2);
                w.AddSpeedRate(0.2f);
            }
        },
        [RoleType.BlackWizard] = static r =>
        {
            if (r.GetBullet(BulletType.BlackShadow) is { } w)
            {
                w.AddSpeedRate(0.5f);
                w.AddTrackCountAdd(1);
            }
        },
        [RoleType.FearLord] = static r => r.GetBullet(BulletType.FearEddy)?.AddScaleRate(0.5f),
        [RoleType.Raymen] = static r =>
        {
            if (r.GetBullet(BulletType.FlashChain) is { } w)
            {
                w.AddDamageRate(0.5f);
                w.AddCd(0.2f);
            }
        },
        [RoleType.DevilMask] = static r => r.GetBullet(BulletType.DevilFire)?.AddSpeedRate(0.5f),
        [RoleType.StrengthMan] = static r =>
        {
            if (r.GetBullet(BulletType.Axe) is { } w)
            {
                w.AddDamageRate(0.25f);
                w.AddSpeedRate(0.25f);
                w.AddScaleRate(0.25f);
            }
        },
        [RoleType.BaYi] = static r =>
        {
            if (r.GetBullet(BulletType.Boar) is { } w)
            {
                w.AddTrackCountAdd(1);
                w.AddSpeedRate(0.25f);
                w.AddScaleRate(0.25f);
            }
        },
    };

    /// <summary>Applies the talent of the record's role; a role without one is logged.</summary>
    public void AddRoleTalent()
    {
        if (TalentOperations.TryGetValue((RoleType)data.type, out var op))
        {
            op(data);
        }
        else
        {
            VornDebug.Error("RoleTalentManager: no operation Talent_" + (RoleType)data.type);
        }
    }
}
