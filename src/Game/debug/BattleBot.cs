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

    /// <summary>As <see cref="NearbyMonsters(Vector2, float, Span{Vector2})"/>, with each monster's body radius in <paramref name="body"/>.</summary>
    int NearbyMonsters(Vector2 at, float radius, Span<Vector2> into, Span<float> body)
    {
        int n = NearbyMonsters(at, radius, into);
        body[..n].Fill(BattleBot.UsualBody);
        return n;
    }

    /// <summary>Up to <c>into.Length</c> pick-ups lying within <paramref name="radius"/>, in no order; returns how many.</summary>
    int NearbyPickups(Vector2 at, float radius, Span<Vector2> into)
    {
        if (into.Length == 0 || !NearestPickup(at, radius, out var where))
        {
            return 0;
        }

        into[0] = where;
        return 1;
    }

    /// <summary>Monster shots in flight within <paramref name="radius"/>: their places and velocities (units per second); returns how many.</summary>
    int NearbyShots(Vector2 at, float radius, Span<Vector2> where, Span<Vector2> velocity) => 0;

    /// <summary>Seconds until a held weapon that fires along the hero's facing lets its next bullet go (0: one is due now); infinity without one.</summary>
    float NextAimedShot => float.PositiveInfinity;

    /// <summary>The hero's walking speed in units per second.</summary>
    float HeroSpeed => 2f;

    /// <summary>The hero's hit points as a share of its most (0 to 1).</summary>
    float HeroHealth => 1f;

    /// <summary>Monsters killed so far in the run.</summary>
    int Kills => 0;

    /// <summary>The room between the hero's body and a monster's within which the hero's own weapon still lands on it.</summary>
    float EngageRoom => BattleBot.EngageGap;
}

/// <summary>How well the autoplay bot plays: the three bracket real players, from a first-timer to a practised one.</summary>
public enum BotSkill
{
    /// <summary>Sees little, reacts a quarter of a second late, dodges shots only close up, turns to a threat only once it is on the hero, and takes award cards at random.</summary>
    Novice,

    /// <summary>Sees a screen's worth, reacts in a tenth of a second, turns to the threat just before a weapon that fires along the facing swings, and takes awards by the value rule.</summary>
    Fair,

    /// <summary>Sees further, plans every other frame over a longer look ahead with more directions, reads shots from afar, and heals earlier.</summary>
    Expert,

    /// <summary>
    /// Not a player: the first autoplay bot, kept as the yardstick the others must beat. It runs straight away from
    /// every monster within 6 units, walks to the nearest pick-up, never aims, and takes awards by its own short rule.
    /// </summary>
    Flee,
}

/// <summary>The numbers behind one skill level.</summary>
public readonly record struct BotProfile(
    float Sight,
    float Lookahead,
    int ReplanFrames,
    int Directions,
    float ShotSight,
    float TurnReach,
    float TurnLead,
    float HealBelow,
    bool RandomAwards,
    bool Flees = false)
{
    public static BotProfile Of(BotSkill skill) => skill switch
    {
        BotSkill.Novice => new(5f, 0.3f, 15, 8, 2.5f, 2.5f, 0f, 0.35f, true),
        BotSkill.Expert => new(10f, 0.9f, 2, 24, 6f, 6f, 0.08f, 0.6f, false),
        BotSkill.Flee => new(BattleBot.FleeRadius, 0f, 1, 0, 0f, 0f, float.NegativeInfinity, 0.5f, false, true),
        _ => new(8f, 0.55f, 6, 16, 4f, 5f, 0.05f, 0.5f, false),
    };
}

/// <summary>
/// Autoplay for the simulator, tests, benchmarks and soak runs. It plays as a fair human would: every few frames it
/// weighs a ring of directions by how close the monsters would come over a short look ahead (they chase the hero),
/// the monster shots it would walk into, how far it drifts from the crowd its weapons need, the gem or coin it is
/// after when no monster is near, and how much it would have to turn; so it circles and strafes round a swarm
/// instead of running from it. Just before a weapon that fires along the facing lets go, it turns to the threat
/// with a tiny step (as a player nudges the stick). It takes award cards by a value rule that builds toward
/// evolutions and heals when low. Its only randomness is the battle's seeded stream, so a seed replays the run.
/// </summary>
public sealed class BattleBot : Component, IAwardOfferPresenter
{
    /// <summary>The fleeing bot runs from every monster within this.</summary>
    public const float FleeRadius = 6f;

    /// <summary>Pick-ups within this draw the hero when it is safe.</summary>
    public const float PickupRadius = 8f;

    /// <summary>Seconds between two changes of the wandering direction.</summary>
    public const float WanderSeconds = 2f;

    /// <summary>The hero's body radius: a monster touches it at this plus its own.</summary>
    public const float HeroBody = 0.35f;

    /// <summary>Room the bot keeps beyond touching: bodies overlap their circles a little when they hit.</summary>
    public const float ContactMargin = 0.25f;

    /// <summary>The room between bodies within which the hero's weapons still reach the nearest monster.</summary>
    public const float EngageGap = 2.2f;

    /// <summary>A common monster's body radius.</summary>
    public const float UsualBody = 0.4f;

    /// <summary>How fast the bot assumes monsters close in (units per second): the quick families' pace.</summary>
    public const float MonsterPace = 1.5f;

    /// <summary>A pick-up is worth walking for only while no monster is nearer than this.</summary>
    public const float SafeForPickup = 1.2f;

    /// <summary>While running from a crowd it cannot kill, monsters nearer than this push it away; farther ones it circles.</summary>
    public const float KiteDistance = 3.5f;

    /// <summary>While running from a crowd, a gem is worth bending toward only with this much room round it.</summary>
    public const float SafeForGemOnTheRun = 1f;

    /// <summary>A gem this near is worth a step even with monsters about.</summary>
    public const float SnatchReach = 2f;

    /// <summary>How much the bot minds walking toward where the crowd is.</summary>
    public const float OpenWeight = 2f;

    /// <summary>Seconds without a kill after which the bot stops seeking the crowd.</summary>
    public const float PayoffSeconds = 6f;

    /// <summary>Below this share of its hit points the bot stops fighting and runs from the crowd, as a player does who is losing the trade ...</summary>
    public const float RunBelow = 0.45f;

    /// <summary>... until regeneration has brought it back above this share.</summary>
    public const float RunUntil = 0.7f;

    /// <summary>Room a monster must leave between the bodies for the bot to stand and turn.</summary>
    public const float TurnRoom = 0.5f;

    /// <summary>Length of the turning step: enough to set the facing, too short to walk into anything.</summary>
    public const float TurnStep = 0.05f;

    private readonly Vector2[] _near = new Vector2[64];
    private readonly float[] _body = new float[64];
    private readonly Vector2[] _shotAt = new Vector2[32];
    private readonly Vector2[] _pickups = new Vector2[32];
    private readonly Vector2[] _shotVel = new Vector2[32];
    private Vector2 _wander = new(1f, 0f);
    private float _wanderLeft;
    private Vector2 _planned;
    private int _sincePlan = int.MaxValue;
    private float _circle = 1f;
    private int _lastKills;
    private float _payoff = 1f;
    private bool _running;

    /// <summary>How the bot sees the battle; set by the battle's managers.</summary>
    public static IBotSenses? Senses;

    static BattleBot() => EngineReset.Register(() => Senses = null);

    /// <summary>The skill level; fair unless set.</summary>
    public BotSkill Skill
    {
        get => _skill;
        set
        {
            _skill = value;
            Profile = BotProfile.Of(value);
            if (IsActiveAndEnabled)
            {
                BattleTape.PlayedBy = SkillName(value);
            }
        }
    }

    /// <summary>The skill level's name as the command line and the outcome line spell it.</summary>
    public static string SkillName(BotSkill skill) => skill switch
    {
        BotSkill.Novice => "novice",
        BotSkill.Expert => "expert",
        BotSkill.Flee => "flee",
        _ => "fair",
    };

    private BotSkill _skill = BotSkill.Fair;

    public BotProfile Profile { get; private set; } = BotProfile.Of(BotSkill.Fair);

    /// <summary>The direction chosen in the last frame (a short one while turning to a threat).</summary>
    public Vector2 LastDirection { get; private set; }

    /// <summary>Awards the bot has taken since it was made.</summary>
    public int TakenAwards { get; private set; }

    /// <summary>Reads "novice", "fair" or "expert".</summary>
    public static bool TryParseSkill(string? text, out BotSkill skill)
    {
        skill = BotSkill.Fair;
        switch (text)
        {
            case "novice":
                skill = BotSkill.Novice;
                return true;
            case "fair":
                return true;
            case "expert":
                skill = BotSkill.Expert;
                return true;
            case "flee":
                skill = BotSkill.Flee;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Takes one of the three cards drawn for every offer at once, through the same draw and award rules as the award
    /// window: by the value rule (<c>PickCard</c>), or at random for a novice.
    /// </summary>
    public void Present(AwardOffer offer)
    {
        if (AwardManager.Instance is { } awards && awards.GetRandomAwardInfo(3) is { Length: > 0 } cards)
        {
            var data = DataMng.Instance.RoleData;
            int at = Profile.RandomAwards ? BotDraw(cards.Length)
                : Profile.Flees ? PickCardFleeing(cards, data) : PickCard(cards, data, Profile.HealBelow);
            var card = cards[at];
            BattleTape.Note(TapeEvent.AwardAtOnce, at);
            awards.RoleObtainAward(card.id, card.value, null);
            TakenAwards++;
        }

        AwardOffers.Done();
    }

    /// <summary>
    /// The fleeing bot's short rule: healing below half health, else an evolution, a level of a held weapon, a new
    /// weapon, a damage or cooldown boost, anything else; the first card of the best kind wins.
    /// </summary>
    public static int PickCardFleeing(AwardInfo[] cards, RoleData data)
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

    /// <summary>The value rule at the fair bot's healing line.</summary>
    public static int PickCard(AwardInfo[] cards, RoleData data) => PickCard(cards, data, BotProfile.Of(BotSkill.Fair).HealBelow);

    /// <summary>
    /// The value rule: an evolution first; healing when below <paramref name="healBelow"/> of full health; a level
    /// of a held weapon whose evolution skill is owned (the nearer the evolution the better); a new weapon while
    /// fewer than three are held; any other weapon level; then damage, cooldown, extra bullets, the low-health
    /// attack, reach, regeneration, speed, experience and the rest. The first card of the best value wins.
    /// </summary>
    public static int PickCard(AwardInfo[] cards, RoleData data, float healBelow)
    {
        int best = 0;
        int bestScore = int.MinValue;
        var slot = DataMng.Instance.RoleSlotData;
        for (int i = 0; i < cards.Length; i++)
        {
            int score = CardValue(cards[i], data, slot, healBelow);
            if (score > bestScore)
            {
                best = i;
                bestScore = score;
            }
        }

        return best;
    }

    private static int CardValue(AwardInfo card, RoleData data, RoleSlotData slot, float healBelow)
    {
        switch ((AwardType)card.type)
        {
            case AwardType.AT_BulletPower:
                return 100;
            case AwardType.AT_HP:
                return data.GetCurHp() < healBelow * data.GetCurMaxHp() ? 90 : -1;
            case AwardType.AT_BulletObtain:
                {
                    int kind = (int)card.value;
                    if (data.GetBullet((BulletType)kind) is { } held)
                    {
                        return slot.CanPowerBullet(kind) ? 70 + held.level : 50 + Math.Min(held.level, 4);
                    }

                    return data.GetUnlockBulletNum() < 3 ? 60 : 45;
                }

            case AwardType.AT_Attack:
                return 40;
            case AwardType.AT_CD:
                return 38;
            case AwardType.AT_BulletTrackCount:
                return 36;
            case AwardType.AT_AttackLowAdd:
                return 30;
            case AwardType.AT_BulletRange:
                return 28;
            case AwardType.AT_Recover:
                return 26;
            case AwardType.AT_Speed:
                return 24;
            case AwardType.AT_ExpRate:
                return 22;
            case AwardType.AT_AppealRange:
                return 20;
            case AwardType.AT_BulletDuration:
                return 18;
            case AwardType.AT_BulletSpeed:
                return 16;
            case AwardType.AT_PickRate:
                return 12;
            case AwardType.AT_GetMoney:
                return 10;
            default:
                return 0;
        }
    }

    /// <summary>
    /// The steering wish for a hero at <paramref name="hero"/>: unit length, a <see cref="TurnStep"/>-long turn toward
    /// a threat, or zero when it should stand.
    /// </summary>
    public Vector2 Steer(Vector2 hero, float dt)
    {
        var senses = Senses;
        var p = Profile;
        if (p.Flees)
        {
            return SteerFleeing(hero, senses, dt);
        }

        int n = senses?.NearbyMonsters(hero, p.Sight, _near, _body) ?? 0;

        // Turning: a weapon that fires along the facing is about to let go and a monster is in its reach.
        if (n > 0 && senses is not null && senses.NextAimedShot <= p.TurnLead + (dt * 1.5f) && MinGap(hero, n) > TurnRoom)
        {
            var target = TurnTarget(hero, n, p.TurnReach);
            if (target != Vector2.Zero)
            {
                return target * TurnStep;
            }
        }

        if (_sincePlan < p.ReplanFrames - 1)
        {
            _sincePlan++;
            return _planned;
        }

        _sincePlan = 0;
        _planned = Plan(hero, n, senses, dt);
        return _planned;
    }

    /// <summary>The fleeing bot's steering: away from every monster within <see cref="FleeRadius"/>, the nearer pushing harder, and toward the nearest pick-up.</summary>
    private Vector2 SteerFleeing(Vector2 hero, IBotSenses? senses, float dt)
    {
        var push = Vector2.Zero;
        int n = senses?.NearbyMonsters(hero, FleeRadius, _near) ?? 0;
        for (int i = 0; i < n; i++)
        {
            var away = hero - _near[i];
            float d2 = away.LengthSquared();
            push += d2 > 1e-6f ? away / MathF.Max(d2, 0.25f) : new Vector2(0f, 4f);
        }

        var pull = Vector2.Zero;
        if (senses is not null && senses.NearestPickup(hero, PickupRadius, out var gem))
        {
            var to = gem - hero;
            if (to.LengthSquared() > 1e-6f)
            {
                pull = Vector2.Normalize(to);
            }
        }

        var wish = (push * 1.5f) + (pull * (push.Length() < 0.8f ? 1f : 0.3f));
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

    /// <summary>The unit direction to face: toward the monsters within <paramref name="reach"/>, the nearer weighing more; zero when none.</summary>
    private Vector2 TurnTarget(Vector2 hero, int n, float reach)
    {
        var sum = Vector2.Zero;
        float r2 = reach * reach;
        for (int i = 0; i < n; i++)
        {
            var to = _near[i] - hero;
            float d2 = to.LengthSquared();
            if (d2 > r2 || d2 < 1e-8f)
            {
                continue;
            }

            float d = MathF.Sqrt(d2);
            sum += to / (d * d);
        }

        return sum.LengthSquared() > 1e-10f ? Vector2.Normalize(sum) : Vector2.Zero;
    }

    private Vector2 Plan(Vector2 hero, int n, IBotSenses? senses, float dt)
    {
        var p = Profile;
        int shots = senses?.NearbyShots(hero, p.ShotSight, _shotAt, _shotVel) ?? 0;
        // Staying near the crowd pays only while monsters die steadily: with few kills the bot just kites.
        int kills = senses?.Kills ?? 0;
        if (kills > _lastKills)
        {
            // Each kill buys a quarter of the patience: a steady stream of kills keeps it full, a rare one does not.
            _payoff = MathF.Min(1f, _payoff + (0.25f * (kills - _lastKills)));
            _lastKills = kills;
        }
        else
        {
            _payoff = MathF.Max(0f, _payoff - (dt * p.ReplanFrames / PayoffSeconds));
        }

        float nearest = float.MaxValue;
        var centroid = Vector2.Zero;
        for (int i = 0; i < n; i++)
        {
            nearest = MathF.Min(nearest, Vector2.Distance(_near[i], hero) - _body[i] + UsualBody);
            centroid += _near[i];
        }

        var gem = Vector2.Zero;
        bool haveGem = senses is not null && BestPickup(hero, n, senses, out gem)
            && Vector2.DistanceSquared(gem, hero) > 1e-6f;
        // A gem a step or two away is snatched even from the edge of a crowd, as long as no monster stands on it.
        bool wantGem = haveGem && (nearest > SafeForPickup
            || (Vector2.Distance(gem, hero) < SnatchReach && NearestAt(gem, n) > SafeForGemOnTheRun));
        // The closer the crowd, the less a gem is worth walking for.
        float gemWeight = wantGem ? 2.5f * MathF.Max(nearest > SafeForPickup ? 0f : 0.6f, MathF.Min(1f, 0.3f + ((nearest - SafeForPickup) / 1.5f))) : 0f;
        if (n == 0 && shots == 0)
        {
            if (wantGem)
            {
                return Vector2.Normalize(gem - hero);
            }

            _wanderLeft -= dt * p.ReplanFrames;
            if (_wanderLeft <= 0f)
            {
                _wanderLeft = WanderSeconds;
                float angle = WanderDegrees() * (MathF.PI / 180f);
                _wander = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            }

            return _wander;
        }

        // A wounded hero runs until it has healed: the crowd costs it more than its kills are worth.
        float health = senses?.HeroHealth ?? 1f;
        _running = _running ? health < RunUntil : health < RunBelow;

        // Nothing dies and nothing is worth standing for: run from the crowd's weight as a player does who cannot
        // kill, bending a little to the circling side so the swarm trails behind instead of meeting the hero.
        if (n > 0 && (_payoff <= 0f || _running))
        {
            // It keeps the crowd at the edge of its weapons' reach rather than as far off as it can: only the
            // monsters within the kiting distance push, and with none that close it circles the crowd.
            var push = Vector2.Zero;
            var centre = Vector2.Zero;
            for (int i = 0; i < n; i++)
            {
                var off = hero - _near[i];
                centre += _near[i];
                float d2 = MathF.Max(off.LengthSquared(), 0.25f);
                if (d2 < KiteDistance * KiteDistance)
                {
                    push += off / d2;
                }
            }

            if (push.LengthSquared() <= 1e-8f && shots == 0)
            {
                var outward = hero - (centre / n);
                if (outward.LengthSquared() > 1e-8f)
                {
                    outward = Vector2.Normalize(outward);
                    push = new Vector2(-outward.Y, outward.X) * _circle;
                }
            }

            // A shot closing in pushes the hero sideways off its line.
            for (int i = 0; i < shots; i++)
            {
                var rel = hero - _shotAt[i];
                var v = _shotVel[i];
                if (Vector2.Dot(rel, v) <= 0f || v.LengthSquared() < 1e-6f)
                {
                    continue;
                }

                var side = new Vector2(-v.Y, v.X);
                float across = Vector2.Dot(rel, Vector2.Normalize(side));
                side = Vector2.Normalize(side) * (across >= 0f ? 1f : -1f);
                push += side * (2f / MathF.Max(rel.LengthSquared(), 0.25f));
            }

            if (push.LengthSquared() > 1e-8f)
            {
                var run = Vector2.Normalize(push);
                var wish = run + (new Vector2(-run.Y, run.X) * (0.3f * _circle));

                // A gem clear of the crowd bends the run toward it: a hero that runs without gathering never grows.
                if (wantGem && NearestAt(gem, n) > SafeForGemOnTheRun)
                {
                    var toGem = Vector2.Normalize(gem - hero);
                    if (Vector2.Dot(toGem, run) > -0.3f)
                    {
                        wish += toGem * 1.2f;
                    }
                }

                if (wish.LengthSquared() > 1e-8f)
                {
                    return Vector2.Normalize(wish);
                }

                return run;
            }
        }

        // The crowd's side decides which way round to circle; flip when the way ahead is blocked.
        var away = n > 0 ? hero - (centroid / n) : Vector2.Zero;
        var awayDir = away.LengthSquared() > 1e-8f ? Vector2.Normalize(away) : Vector2.UnitY;
        var tangent = new Vector2(-awayDir.Y, awayDir.X) * _circle;

        float step = (senses?.HeroSpeed ?? 2f) * p.Lookahead;
        float bestCost = float.MaxValue;
        var best = Vector2.Zero;
        float bestTangentCost = float.MaxValue, bestOtherCost = float.MaxValue;
        float standing = 1f;
        float room = senses?.EngageRoom ?? EngageGap;
        float engage = 0.25f * _payoff * Math.Clamp(((senses?.HeroHealth ?? 1f) - 0.3f) / 0.4f, 0f, 1f);
        for (int k = -1; k < p.Directions; k++)
        {
            var d = k < 0 ? Vector2.Zero : Ring(k, p.Directions);
            float danger = Danger(hero + (d * step * 0.5f), n, p.Lookahead * 0.5f) + Danger(hero + (d * step), n, p.Lookahead);
            if (k < 0)
            {
                // Standing is weighed first; deep in a crowd every way is dangerous, so the ways are compared by how
                // much better than standing they are.
                standing = MathF.Max(danger, 1f);
            }

            float cost = (3f * danger / standing) + ShotDanger(hero, d * (senses?.HeroSpeed ?? 2f), shots, p.Lookahead);

            // Keep within reach of the crowd: a hero that runs off kills nothing. A wounded one cares less.
            if (n > 0 && engage > 0f)
            {
                float far = MinGap(hero + (d * step), n) - room;
                if (far > 0f)
                {
                    cost += engage * far * far;
                }
            }

            if (wantGem)
            {
                float gain = Vector2.Distance(hero, gem) - Vector2.Distance(hero + (d * step), gem);
                cost -= gemWeight * gain / MathF.Max(step, 1e-3f);
            }

            // The way out: the share of the crowd, by nearness, that lies ahead. Circling inside a swarm gathers it.
            if (k >= 0 && n > 0)
            {
                cost += OpenWeight * Ahead(hero, d, n);
            }

            // Circling beats backing straight off, and a steady course beats twitching.
            cost -= 0.5f * Vector2.Dot(d, tangent) + (0.2f * Vector2.Dot(d, _planned));
            if (k < 0)
            {
                cost += 0.2f;
            }

            float along = Vector2.Dot(d, tangent);
            if (along > 0.5f)
            {
                bestTangentCost = MathF.Min(bestTangentCost, cost);
            }
            else if (along < -0.5f)
            {
                bestOtherCost = MathF.Min(bestOtherCost, cost);
            }

            if (cost < bestCost)
            {
                bestCost = cost;
                best = d;
            }
        }

        if (bestOtherCost + 0.5f < bestTangentCost)
        {
            _circle = -_circle;
        }

        return best;
    }

    /// <summary>The pick-up worth walking for: near the hero and clear of monsters.</summary>
    private bool BestPickup(Vector2 hero, int n, IBotSenses senses, out Vector2 best)
    {
        best = default;
        int count = senses.NearbyPickups(hero, PickupRadius, _pickups);
        float bestScore = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            var g = _pickups[i];
            float clear = NearestAt(g, n);
            float score = Vector2.Distance(hero, g) + (3f * MathF.Max(0f, 2f - clear));
            if (score < bestScore)
            {
                bestScore = score;
                best = g;
            }
        }

        return count > 0;
    }

    private static Vector2 Ring(int k, int count)
    {
        float a = k * (MathF.Tau / count);
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>How close the monsters come to a hero at <paramref name="at"/> after <paramref name="t"/> seconds of chasing it.</summary>
    private float Danger(Vector2 at, int n, float t)
    {
        float sum = 0f;
        float close = MonsterPace * t;
        for (int i = 0; i < n; i++)
        {
            float d = Vector2.Distance(_near[i], at) - close;
            float gap = MathF.Max(d - HeroBody - _body[i] - ContactMargin, 0.05f);

            // A big body (an elite, a boss) hits harder than a common monster: it weighs as its size squared.
            float weight = _body[i] * _body[i] / (UsualBody * UsualBody);
            sum += weight / (gap * gap);
        }

        return sum;
    }

    /// <summary>The share (0 to 1) of the crowd, weighed by nearness, lying ahead along <paramref name="d"/>.</summary>
    private float Ahead(Vector2 hero, Vector2 d, int n)
    {
        float ahead = 0f, all = 0f;
        for (int i = 0; i < n; i++)
        {
            var to = _near[i] - hero;
            float dist = MathF.Max(to.Length(), 0.5f);
            float w = 1f / dist;
            all += w;
            ahead += w * MathF.Max(0f, Vector2.Dot(to, d) / dist);
        }

        return all > 0f ? ahead / all : 0f;
    }

    /// <summary>The least room between the hero's body and a monster's.</summary>
    private float MinGap(Vector2 hero, int n)
    {
        float best = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            best = MathF.Min(best, Vector2.Distance(_near[i], hero) - HeroBody - _body[i]);
        }

        return best;
    }

    private float NearestAt(Vector2 at, int n)
    {
        float best = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            best = MathF.Min(best, Vector2.Distance(_near[i], at) - _body[i] + UsualBody);
        }

        return best;
    }

    /// <summary>A large cost when walking with <paramref name="velocity"/> brings the hero within a shot's reach during the look ahead.</summary>
    private float ShotDanger(Vector2 hero, Vector2 velocity, int shots, float lookahead)
    {
        float sum = 0f;
        for (int i = 0; i < shots; i++)
        {
            for (int s = 1; s <= 4; s++)
            {
                float t = lookahead * s / 4f;
                float d = Vector2.Distance(_shotAt[i] + (_shotVel[i] * t), hero + (velocity * t));
                if (d < 0.9f)
                {
                    sum += 20f * (0.9f - d + 0.1f);
                }
            }
        }

        return sum;
    }

    // The bot is input, not battle: it draws from its own stream, seeded from the run's seed, so a replay of its
    // run (without the bot) draws the battle's stream alike.
    private System.Random? _rng;
    private int? _rngSeed;

    private int WanderDegrees() => BotDraw(360);

    // A whole number from 0 up to (not including) max, from the bot's own stream.
    private int BotDraw(int max)
    {
        int seed = GameRandom.Seed ?? 0;
        if (_rng is null || _rngSeed != seed)
        {
            _rng = new System.Random(seed ^ 0x2545F491);
            _rngSeed = seed;
        }

        return _rng.Next(0, max);
    }

    protected override void Awake() => Senses ??= new BattleSenses();

    protected override void OnEnable()
    {
        AwardOffers.Presenter = this;
        BattleTape.PlayedBy = SkillName(_skill);
    }

    protected override void OnDisable()
    {
        if (AwardOffers.Presenter == this)
        {
            AwardOffers.Presenter = null;
        }

        BattleTape.PlayedBy = null;
    }

    protected override void Update()
    {
        var role = RoleManager.Instance?.roleController;
        if (role is null || role.IsDestroyed || GameManager.Instance is not { } game || !game.IsBattleStepping)
        {
            return;
        }

        // The body's centre, where its hit box sits and monsters are measured to (the object's place is its feet).
        var p = role.centerTrans is { } center ? center.Position : role.Transform.Position;
        LastDirection = Steer(new Vector2(p.X, p.Y), Time.ScaledDeltaSeconds);
        role.Override = LastDirection;
    }
}
