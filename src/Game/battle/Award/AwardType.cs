namespace Vorn;

/// <summary>What an award row does when taken; the value is the row's <c>_Type</c>.</summary>
public enum AwardType
{
    AT_HP = 0,
    AT_Attack = 1,
    AT_Speed = 2,
    AT_CD = 3,
    AT_Recover = 4,
    AT_PickRate = 5,
    AT_ExpRate = 6,
    AT_AppealRange = 7,
    AT_BulletRange = 8,
    AT_BulletTrackCount = 9,
    AT_BulletDuration = 10,
    AT_BulletSpeed = 11,
    AT_BulletObtain = 12,
    AT_BulletPower = 13,
    AT_GetMoney = 14,
    AT_AttackLowAdd = 15,
    AT_MaxNum = 16,
}
