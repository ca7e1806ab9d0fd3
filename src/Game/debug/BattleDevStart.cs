using System.Globalization;
using System.Numerics;
using Vorn.Engine;

namespace Vorn;

/// <summary>
/// A developer switch for looking at the battle's windows (screenshots, layout work): with a run started by
/// <c>--run</c>, <c>VORN_BATTLE_SCENE</c> brings one moment about, after <c>VORN_BATTLE_AT</c> seconds of the run
/// (default 4): <c>hud</c> (a hit on the hero and a burst of damage numbers), <c>award</c> (a real level-up),
/// <c>chest</c> (a chest's offer), <c>pause</c>, <c>success</c> (the stage won), <c>fail</c> (the hero falls) or
/// <c>adbreak</c> (the hero falls and the revive asks for an ad), <c>boss</c> (the stage's boss comes; in an endless run, a
/// boss wave's boss) or <c>swarm</c> (<c>VORN_BATTLE_SWARM</c> monsters,
/// 600 by default, of the run's kinds around the hero, who cannot fall from then on). <c>VORN_BATTLE_BUILD=1</c> first gives the hero
/// four more weapons at a few levels and some damage figures, so the windows have a build to show. Without the
/// variable it does nothing.
/// </summary>
public sealed class BattleDevStart : Component
{
    public const string SceneVariable = "VORN_BATTLE_SCENE";
    public const string AtVariable = "VORN_BATTLE_AT";
    public const string BuildVariable = "VORN_BATTLE_BUILD";
    public const string SwarmVariable = "VORN_BATTLE_SWARM";

    private bool _keepAlive;

    private string _scene = "";
    private float _at = 4f;
    private int _swarm = 600;
    private float _elapsed;
    private bool _done;

    public static void Install()
    {
        if (Environment.GetEnvironmentVariable(SceneVariable) is not { Length: > 0 } scene)
        {
            return;
        }

        float at = float.TryParse(Environment.GetEnvironmentVariable(AtVariable), NumberStyles.Float, CultureInfo.InvariantCulture, out float a) ? a : 4f;
        int swarm = int.TryParse(Environment.GetEnvironmentVariable(SwarmVariable), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 600;
        Start(scene, at, swarm);
    }

    /// <summary>Brings <paramref name="scene"/> about <paramref name="at"/> seconds into the next run (a swarm of <paramref name="swarm"/> monsters).</summary>
    internal static BattleDevStart Start(string scene, float at, int swarm = 600)
    {
        var dev = new GameObject("BattleDevStart").AddComponent<BattleDevStart>();
        dev._scene = scene;
        dev._at = Math.Max(0f, at);
        dev._swarm = Math.Max(0, swarm);
        return dev;
    }

    protected override void Update()
    {
        if (_keepAlive && DataMng.Instance.RoleData is { } alive)
        {
            KeepAlive(alive);
        }

        if (_done || GameManager.Instance is not { } game || !game.IsGameRunning())
        {
            return;
        }

        _elapsed += Time.UnscaledDeltaSeconds;
        if (_elapsed < _at)
        {
            return;
        }

        _done = true;
        if (Environment.GetEnvironmentVariable(BuildVariable) == "1")
        {
            GiveBuild();
        }

        var data = DataMng.Instance.RoleData;
        var hero = game.GetPlayerPos();
        switch (_scene)
        {
            case "hud":
                data.Gethur(Math.Max(1, data.GetCurMaxHp() / 4));
                int[] amounts = [37, 128, 499, 512, 880, 1234, 64, 2048];
                for (int i = 0; i < amounts.Length; i++)
                {
                    float a = i * 0.8f;
                    RunStats.QueueHit(amounts[i], false, new Vector2(hero.X + (MathF.Cos(a) * 2.5f), hero.Y + (MathF.Sin(a) * 2.5f)));
                }

                break;
            case "award":
                var row = TemplateManager.Instance?.GetTemp<RoleLevelUpTemplate>()?.GetRoleLevelUpInfo(data.level);
                data.AddExp(Math.Max(1, (row?.needExp ?? 10) - data.exp));
                break;
            case "chest":
                AwardOffers.Enqueue(new AwardOffer(LevelUp: false, data.level));
                break;
            case "pause":
                VornPauseUI.OpenPause();
                break;
            case "success":
                LevelManager.Instance?.LevelFinish(true);
                break;
            case "fail":
            case "adbreak":
                data.Gethur(data.hp + 1);
                if (_scene == "adbreak" && Quillmark.UI.UIManager.Instance?.GetUIByName(UIName.VornLevelFailUI) is VornLevelFailUI fail)
                {
                    fail.OnRevive();
                }

                break;
            case "boss":
                // A stage's clock jumps to its boss; an endless run gets one of the boss waves' bosses now.
                if (game.state == GameState.Gaming && LevelManager.Instance is { CurLevelInfo: { } stage } lm)
                {
                    lm.LevelRunTime = Math.Max(lm.LevelRunTime, stage._LevelTime);
                }
                else
                {
                    MonsterManager.Instance?.CreateBoss(LevelManager.BOSS_TEMPL_ID[0]);
                }

                break;
            case "swarm":
                _keepAlive = true;
                KeepAlive(data);
                Swarm(hero, _swarm);
                break;
            default:
                VornDebug.Warning("BattleDevStart: no scene named " + _scene);
                break;
        }
    }

    /// <summary>
    /// Hit points no crowd takes in a frame. The maximum is raised too: a heal (the regeneration tick, a pickup)
    /// caps hit points at the maximum, and a normal maximum left a thousand touches a few dozen to get through.
    /// </summary>
    internal static void KeepAlive(RoleData data)
    {
        data.hpMax = Math.Max(data.hpMax, KeepAliveHp);
        data.hp = Math.Max(data.hp, KeepAliveHp);
    }

    internal const int KeepAliveHp = 1_000_000;

    /// <summary>Monsters of the run's kinds (the stage's timeline, or the endless wave's) scattered 3 to 12 units around the hero.</summary>
    private static void Swarm(Vector3 hero, int count)
    {
        var monsters = MonsterManager.Instance;
        var level = LevelManager.Instance;
        if (monsters is null || level is null)
        {
            return;
        }

        var kinds = new List<int>();
        foreach (var node in level._monsterCreateNodes)
        {
            if (!kinds.Contains(node._MonsterId))
            {
                kinds.Add(node._MonsterId);
            }
        }

        if (kinds.Count == 0)
        {
            kinds.Add(level._monsterCreateInfo.monsterId);
            kinds.Add(level._monsterCreateInfo.farMonsterId);
        }

        var rnd = new System.Random(11);
        for (int i = 0; i < count; i++)
        {
            float a = (float)(rnd.NextDouble() * Math.PI * 2);
            float r = 3f + ((float)Math.Sqrt(rnd.NextDouble()) * 9f);
            monsters.CreateMonsterInPos(kinds[i % kinds.Count], new Vector3(hero.X + (MathF.Cos(a) * r), hero.Y + (MathF.Sin(a) * r), 0f));
        }
    }

    private static void GiveBuild()
    {
        var data = DataMng.Instance.RoleData;
        BulletType[] extra = [BulletType.Fireball, BulletType.FrostRay, BulletType.Arrow, BulletType.FlashChain];
        int[] levels = [4, 2, 6, 1];
        for (int i = 0; i < extra.Length && data.GetUnlockBulletNum() < VornGameConfig.MaxBulletGetCount; i++)
        {
            if (data.GetBullet(extra[i]) is null)
            {
                RoleManager.Instance?.roleLogic?.StarUpBullet(extra[i], levels[i]);
            }
        }

        int n = 0;
        foreach (var kind in data.BulletOrder)
        {
            RunStats.AddWeaponDamage(kind, 4200 - (n * 900), false, Vector2.Zero);
            n++;
        }

        while (RunStats.TryTakeHit(out _))
        {
        }

        data.level = Math.Max(data.level, 7);
        if (LevelManager.Instance is { } level)
        {
            level.MonsterKillNum = Math.Max(level.MonsterKillNum, 163);
            RunStats.AddHeroDamageTaken(1017, 58, level.LevelRunTime); // an elite, named like any monster
            RunStats.AddHeroDamageTaken(6, 44, level.LevelRunTime);
            RunStats.AddHeroDamageTaken(501, 30, level.LevelRunTime);
            RunStats.AddHeroDamageTaken(2, 12, level.LevelRunTime);
        }
    }
}
