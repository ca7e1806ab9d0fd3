namespace Vorn;

/// <summary>A monster with nothing to do when it goes: the plain walkers, the ranged ones, elites and bosses.</summary>
public sealed class NormalMonster : MonsterBase
{
}

/// <summary>The row of every template no other row claims: it walks, hurts and drops, and nothing more.</summary>
internal sealed class WalkerBehaviour : MonsterBehaviour
{
    public override string Name => "Walker";

    public override MonsterBase NewComponent() => new NormalMonster();
}
