namespace Vorn;

/// <summary>
/// The playing role's run-time record, reached as <c>DataMng.Instance.RoleData</c>; never saved. Only the member the
/// player records read is here so far: money gains are scaled by 1 + <see cref="pickRate"/>.
/// </summary>
public class RoleData
{
    /// <summary>Money multiplier minus 1; 0 outside a run.</summary>
    public float pickRate;
}
