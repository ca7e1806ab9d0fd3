namespace Vorn;

/// <summary>
/// The playing role's run-time record, reached as <c>DataMng.Instance.RoleData</c>; never saved. Only what the player
/// records and the game flow use is here so far: the role id, the money rate, setting up and resetting a run. Stats,
/// levels and weapons come with the role feature.
/// </summary>
public class RoleData
{
    /// <summary>The role-table id of the playing role.</summary>
    public int type;

    /// <summary>Money multiplier minus 1; 0 outside a run.</summary>
    public float pickRate;

    /// <summary>Sets the record up for a new run of <paramref name="roleType"/>; the first step is <see cref="Reset"/>.</summary>
    public void Init(int roleType)
    {
        Reset();
        type = roleType;
    }

    /// <summary>Puts the run rates back to their start values.</summary>
    public void Reset() => pickRate = 0f;

    /// <summary>The weapon kind of the first held weapon in its power form, or 0 when none is. No weapons are held yet.</summary>
    public int GetPowerBullet() => 0;
}
