namespace Vorn;

/// <summary>Applies a chosen award to the run by its type.</summary>
public static class AwardObtainFuncFactory
{
    /// <summary>Money an <see cref="AwardType.AT_GetMoney"/> award pays before the money multiplier.</summary>
    public const int GetMoneyAmount = 100;

    /// <summary>Damage an <see cref="AwardType.AT_AttackLowAdd"/> award adds, whatever its row says.</summary>
    public const float AttackLowAdd = 0.03f;

    /// <summary>
    /// Applies <paramref name="awardInfo"/> with <paramref name="value"/>. Weapon awards go through the role's logic
    /// so a new weapon starts firing; with no role loaded they change the run record alone.
    /// </summary>
    public static void AwardObtain(AwardInfo awardInfo, float value, BulletObject? bullet)
    {
        var data = DataMng.Instance.RoleData;
        switch ((AwardType)awardInfo.type)
        {
            case AwardType.AT_HP:
                data.RecoverHalfHP();
                break;
            case AwardType.AT_Attack:
                data.AddAttack(value);
                break;
            case AwardType.AT_Speed:
                data.AddRoleSpeed(value);
                break;
            case AwardType.AT_CD:
                data.AddCd(value);
                break;
            case AwardType.AT_Recover:
                data.AddRecover(value);
                break;
            case AwardType.AT_PickRate:
                data.AddPickRate(value);
                break;
            case AwardType.AT_ExpRate:
                data.AddExpRate(value);
                break;
            case AwardType.AT_AppealRange:
                data.AddAppealRange(value);
                break;
            case AwardType.AT_BulletRange:
                data.AddBulletScale(value);
                break;
            case AwardType.AT_BulletTrackCount:
                data.AddTrackCount((int)value);
                break;
            case AwardType.AT_BulletDuration:
                data.AddBulletDuration(value);
                break;
            case AwardType.AT_BulletSpeed:
                data.AddBulletSpeed(value);
                break;
            case AwardType.AT_BulletObtain:
                StarUp((BulletType)(int)value, -1);
                break;
            case AwardType.AT_BulletPower:
                StarUp((BulletType)(int)value, BulletDefines.BulletPowerLevel);
                break;
            case AwardType.AT_GetMoney:
                DataMng.Instance.RoleSlotData.AddMoney(GetMoneyAmount);
                break;
            case AwardType.AT_AttackLowAdd:
                data.AddAttack(AttackLowAdd);
                break;
            default:
                VornDebug.Warning("AwardObtain: award " + awardInfo.id + " has no effect (type " + awardInfo.type + ")");
                break;
        }
    }

    private static void StarUp(BulletType kind, int level)
    {
        if (RoleManager.Instance?.roleLogic is { IsDestroyed: false } logic)
        {
            logic.StarUpBullet(kind, level);
        }
        else
        {
            DataMng.Instance.RoleData.StarUpBullet(kind, level);
        }
    }
}
