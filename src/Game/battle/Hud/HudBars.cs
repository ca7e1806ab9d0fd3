using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn;

/// <summary>The role's health bar: fill = hit points shown over the maximum, under the role on screen.</summary>
public sealed class HealthyBar : Component
{
    /// <summary>How far below the role's centre the bar sits, in world units.</summary>
    public const float BelowRoleUnits = 0.75f;

    public Image? healthImg;
    public RectTransform? follow;

    /// <summary>Fill for <paramref name="hp"/> of <paramref name="maxHp"/>; empty when the maximum is 0 or less.</summary>
    public static float Fill(int hp, int maxHp) => maxHp > 0 ? Math.Clamp(hp / (float)maxHp, 0f, 1f) : 0f;

    protected override void Awake() => healthImg ??= GetComponent<Image>();

    protected override void Update()
    {
        var data = DataMng.Instance.RoleData;
        if (healthImg is not null)
        {
            healthImg.FillAmount = Fill(data.GetCurHp(), data.GetCurMaxHp());
        }

        if (follow is not null && RoleManager.Instance?.roleController is { IsDestroyed: false } role)
        {
            var p = role.Transform.Position;
            follow.AnchoredPosition = UIUtility.WorldToCanvas(new Vector2(p.X, p.Y - BelowRoleUnits));
        }
    }
}

/// <summary>The experience bar: its fill moves to the share of the current level's experience over 0.5 s of real time.</summary>
public sealed class ExpBar : Component
{
    public const float MoveSeconds = 0.5f;

    public Image? expImg;

    private float _from;
    private float _target = -1f;
    private float _t;

    /// <summary>The fill the bar is moving to.</summary>
    public float Target => _target;

    /// <summary>The bar's target for the role record as it stands, from the level-up table.</summary>
    public static float TargetOf(RoleData data)
    {
        var table = TemplateManager.Instance?.GetTemp<RoleLevelUpTemplate>();
        int? need = table?.GetRoleLevelUpInfo(data.level)?.needExp;
        int? before = table?.GetRoleLevelUpInfo(data.level - 1)?.needExp;
        return HudMath.ExpFill(data.level, data.exp, need, before);
    }

    /// <summary>Jumps the bar to the record's value (a new run).</summary>
    public void Snap()
    {
        _target = TargetOf(DataMng.Instance.RoleData);
        _from = _target;
        _t = MoveSeconds;
        if (expImg is not null)
        {
            expImg.FillAmount = _target;
        }
    }

    protected override void Awake() => expImg ??= GetComponent<Image>();

    protected override void Update()
    {
        if (expImg is null)
        {
            return;
        }

        float target = TargetOf(DataMng.Instance.RoleData);
        if (target != _target)
        {
            _from = _target < 0f ? target : expImg.FillAmount;
            _target = target;
            _t = 0f;
        }

        _t = MathF.Min(MoveSeconds, _t + Time.UnscaledDeltaSeconds);
        expImg.FillAmount = _from + ((_target - _from) * (_t / MoveSeconds));
    }
}
