using System.Numerics;

namespace Vorn.Game.Tests.Battle;

/// <summary>
/// A monster behaviour the game does not ship, declared the way a shipped one is: a row of the step table with its
/// component. A leaper walks like any monster and, every <see cref="LeapEvery"/> seconds of battle time, leaps
/// <see cref="LeapLength"/> units at the role. Registered by the tests that play it; it claims the templates named
/// <see cref="Family"/>.
/// </summary>
internal sealed class LeaperBehaviour : MonsterBehaviour
{
    public const string Family = "Bat_3";
    public const float LeapEvery = 0.5f;
    public const float LeapLength = 1f;

    /// <summary>A kind past the shipped ones.</summary>
    public const MonsterType LeaperKind = MonsterType.MonsterTypeNum + 1;

    public override string Name => "Leaper";

    public override string[] Families => [Family];

    public override MonsterType? Kind => LeaperKind;

    public override bool HasStep => true;

    public override MonsterBase NewComponent() => new LeaperMonster();

    /// <summary>Leapers returned to their pools.</summary>
    public int Returns { get; private set; }

    public override void SetUp(MonsterBase m) => ((LeaperMonster)m).SinceLeap = 0f;

    public override void Returned(MonsterBase m) => Returns++;

    public override void Step(MonsterBase m, ref MonsterState st, float scaledDeltaSeconds, Vector2 rolePosition)
    {
        var leaper = (LeaperMonster)m;
        leaper.SinceLeap += scaledDeltaSeconds;
        if (leaper.SinceLeap < LeapEvery)
        {
            return;
        }

        leaper.SinceLeap -= LeapEvery;
        var t = st.Transform;
        var at = new Vector2(t.LocalPosition.X, t.LocalPosition.Y);
        var to = rolePosition - at;
        float d = to.Length();
        if (d > LeapLength)
        {
            at += to * (LeapLength / d);
            t.LocalPosition = new Vector3(at, t.LocalPosition.Z);
            leaper.Leaps++;
        }
    }
}

/// <summary>The leaper's component: its clock toward the next leap.</summary>
internal sealed class LeaperMonster : MonsterBase
{
    public float SinceLeap;
    public int Leaps;
}
