using Vorn.Engine;
using Vorn.Engine.Input;
using Vorn.Engine.UI;

namespace Vorn;

/// <summary>
/// The stats panel: Tab shows or hides the playing role's live figures (<see cref="BattleStats.ReadRoleStats"/>).
/// The text is emptied every frame and, while shown, written again in place, so it allocates nothing per frame.
/// </summary>
public sealed class TestDebugPanel : Component
{
    public const Key ToggleKey = Key.Tab;

    public bool b_show;

    public Text? text;

    /// <summary>Shown behind the text while the panel shows.</summary>
    public GameObject? background;

    private readonly CharLine _line = new(512);
    private RoleStats _stats;

    protected override void Awake() => text ??= GetComponent<Text>();

    protected override void Update()
    {
        _line.Clear();
        if (InputSystem.GetKeyPressed(ToggleKey))
        {
            b_show = !b_show;
        }

        if (b_show)
        {
            BattleStats.ReadRoleStats(ref _stats);
            Write(_line, in _stats);
        }

        text?.SetChars(_line.Span);
        if (background is not null && background.ActiveSelf != b_show)
        {
            background.SetActive(b_show);
        }
    }

    /// <summary>The panel's text for <paramref name="s"/>: eleven figures, a blank line, six weapon rates.</summary>
    public static void Write(CharLine line, in RoleStats s)
    {
        const string Gap = " \t\t";
        line.Append("role_type: ").Append(s.type).Append(Gap)
            .Append("level: ").Append(s.level).Append(Gap)
            .Append("hp: ").Append(s.hp).Append(Gap)
            .Append("hp_max: ").Append(s.hpMax).Append(Gap)
            .Append("hp_rate: ").Append(s.hpRate).Append(Gap)
            .Append("recover: ").Append(s.recover).Append(Gap)
            .Append("recover_rate: ").Append(s.recoverRate).Append(Gap)
            .Append("pick_rate: ").Append(s.pickRate).Append(Gap)
            .Append("pick_radius: ").Append(s.pickRadius).Append(Gap)
            .Append("speed: ").Append(s.speed).Append(Gap)
            .Append("speed_rate: ").Append(s.speedRate).Append(Gap)
            .Append("\n\n")
            .Append("bullet_cd_rate: ").Append(s.bCdRate).Append(Gap)
            .Append("bullet_damage_rate: ").Append(s.bDamageRate).Append(Gap)
            .Append("bullet_duration_rate: ").Append(s.bDurationRate).Append(Gap)
            .Append("bullet_scale_rate: ").Append(s.bScaleRate).Append(Gap)
            .Append("bullet_speed_rate: ").Append(s.bSpeedRate).Append(Gap)
            .Append("bullet_track_rate: ").Append(s.bTrackCount).Append(Gap);
    }
}
