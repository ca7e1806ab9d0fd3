using System.Numerics;
using Quillmark;
using Vorn.Engine;

namespace Vorn;

/// <summary>What the autoplay bot can see of the battle around the hero.</summary>
public interface IBotSenses
{
    /// <summary>Writes the places of up to <c>into.Length</c> living monsters within <paramref name="radius"/> of <paramref name="at"/>; returns how many.</summary>
    int NearbyMonsters(Vector2 at, float radius, Span<Vector2> into);

    /// <summary>The nearest pick-up lying within <paramref name="radius"/> of <paramref name="at"/>, if any.</summary>
    bool NearestPickup(Vector2 at, float radius, out Vector2 where);
}

/// <summary>
/// Autoplay for tests, benchmarks and soak runs: steers the hero away from the densest nearby monsters and toward
/// the nearest gem, wanders when nothing is near, and takes every award offer at once by a fixed rule. Its only
/// randomness is the battle's seeded stream, so a seed replays the same run.
/// </summary>
public sealed class BattleBot : Component, IAwardOfferPresenter
{
    /// <summary>Monsters closer than this push the hero away.</summary>
    public const float ThreatRadius = 6f;

    /// <summary>Pick-ups within this draw the hero.</summary>
    public const float PickupRadius = 8f;

    /// <summary>Seconds between two changes of the wandering direction.</summary>
    public const float WanderSeconds = 2f;

    private readonly Vector2[] _near = new Vector2[64];
    private Vector2 _wander = new(1f, 0f);
    private float _wanderLeft;

    /// <summary>How the bot sees the battle; set by the battle's managers.</summary>
    public static IBotSenses? Senses;

    static BattleBot() => EngineReset.Register(() => Senses = null);

    /// <summary>The direction chosen in the last frame.</summary>
    public Vector2 LastDirection { get; private set; }

    /// <summary>
    /// Takes one of the three cards drawn for every offer at once, through the same draw and award rules as the award
    /// window, by a fixed rule (<see cref="PickCard"/>).
    /// </summary>
    public void Present(AwardOffer offer)
    {
        if (AwardManager.Instance is { } awards && awards.GetRandomAwardInfo(3) is { Length: > 0 } cards)
        {
            var data = DataMng.Instance.RoleData;
            int pick = PickCard(cards, data);
            var card = cards[pick];
            BattleTape.Note(TapeEvent.AwardAtOnce, pick);
            awards.RoleObtainAward(card.id, card.value, null);
            TakenAwards++;
        }

        AwardOffers.Done();
    }

    /// <summary>
    /// The bot's rule: healing when below half health, else an evolution, a level of a held weapon, a new weapon, a
    /// damage or cooldown boost, anything else; the first card of the best kind wins.
    /// </summary>
    public static int PickCard(AwardInfo[] cards, RoleData data)
    {
        int best = 0;
        int bestScore = int.MinValue;
        for (int i = 0; i < cards.Length; i++)
        {
            int score = (AwardType)cards[i].type switch
            {
                AwardType.AT_HP => data.GetCurHp() * 2 < data.GetCurMaxHp() ? 10 : -1,
                AwardType.AT_BulletPower => 6,
                AwardType.AT_BulletObtain => data.GetBullet((BulletType)(int)cards[i].value) is not null ? 5 : 4,
                AwardType.AT_Attack or AwardType.AT_CD or AwardType.AT_BulletTrackCount => 3,
                AwardType.AT_AttackLowAdd or AwardType.AT_BulletRange or AwardType.AT_Recover => 2,
                _ => 0,
            };
            if (score > bestScore)
            {
                best = i;
                bestScore = score;
            }
        }

        return best;
    }

    /// <summary>Awards the bot has taken since it was made.</summary>
    public int TakenAwards { get; private set; }

    /// <summary>The steering wish for a hero at <paramref name="hero"/>: unit length, or zero when it should stand.</summary>
    public Vector2 Steer(Vector2 hero, float dt)
    {
        var push = Vector2.Zero;
        int n = Senses?.NearbyMonsters(hero, ThreatRadius, _near) ?? 0;
        for (int i = 0; i < n; i++)
        {
            var away = hero - _near[i];
            float d2 = away.LengthSquared();
            // Nearer monsters push far harder; one on the hero pushes along a fixed side.
            push += d2 > 1e-6f ? away / MathF.Max(d2, 0.25f) : new Vector2(0f, 4f);
        }

        var pull = Vector2.Zero;
        if (Senses is not null && Senses.NearestPickup(hero, PickupRadius, out var gem))
        {
            var to = gem - hero;
            if (to.LengthSquared() > 1e-6f)
            {
                pull = Vector2.Normalize(to);
            }
        }

        float threat = push.Length();
        var wish = (push * 1.5f) + (pull * (threat < 0.8f ? 1f : 0.3f));
        if (n == 0 && pull == Vector2.Zero)
        {
            _wanderLeft -= dt;
            if (_wanderLeft <= 0f)
            {
                _wanderLeft = WanderSeconds;
                float angle = WanderDegrees() * (MathF.PI / 180f);
                _wander = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            }

            wish = _wander;
        }

        return wish.LengthSquared() > 1e-8f ? Vector2.Normalize(wish) : Vector2.Zero;
    }

    // The bot is input, not battle: it draws from its own stream, seeded from the run's seed, so a replay of its
    // run (without the bot) draws the battle's stream alike.
    private System.Random? _rng;
    private int? _rngSeed;

    private int WanderDegrees()
    {
        int seed = GameRandom.Seed ?? 0;
        if (_rng is null || _rngSeed != seed)
        {
            _rng = new System.Random(seed ^ 0x2545F491);
            _rngSeed = seed;
        }

        return _rng.Next(0, 360);
    }

    protected override void Awake() => Senses ??= new BattleSenses();

    protected override void OnEnable() => AwardOffers.Presenter = this;

    protected override void OnDisable()
    {
        if (AwardOffers.Presenter == this)
        {
            AwardOffers.Presenter = null;
        }
    }

    protected override void Update()
    {
        var role = RoleManager.Instance?.roleController;
        if (role is null || role.IsDestroyed || GameManager.Instance is not { } game || !game.IsBattleStepping)
        {
            return;
        }

        var p = role.Transform.Position;
        LastDirection = Steer(new Vector2(p.X, p.Y), Time.ScaledDeltaSeconds);
        role.Override = LastDirection;
    }
}
