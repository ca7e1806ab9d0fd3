using System.Numerics;
using Vorn.Engine;

namespace Vorn;

/// <summary>
/// A staged battle for looking at the weapons (screenshots, reviews): with <c>VORN_WEAPONS=Kind:level,…</c> set, a
/// run started from the command line swaps the hero's weapons for the listed ones, puts a ring of standing monsters
/// around the hero and keeps it alive. With <c>VORN_WEAPONS_SHOT=1</c> the game quits at the first moment after two
/// seconds when a bullet of the first listed kind is well under way, so <c>--screenshot</c> catches it in flight.
/// </summary>
public sealed class WeaponStage : Component
{
    public const string WeaponsVariable = "VORN_WEAPONS";
    public const string ShotVariable = "VORN_WEAPONS_SHOT";
    public const int Crowd = 28;

    private readonly List<(BulletType Kind, int Level)> _weapons = new();
    private bool _applied;
    private bool _quitOnShot;
    private float _since;

    /// <summary>Reads "Kind:level,…" (level 1 when left out); false when nothing valid is listed.</summary>
    public static bool TryParse(string? text, List<(BulletType Kind, int Level)> into)
    {
        into.Clear();
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var bits = part.Split(':');
            int level = 1;
            var kind = WeaponKinds.Named(bits[0])?.Id ?? (Enum.TryParse<BulletType>(bits[0], out var id) ? id : BulletType.None);
            if (WeaponKinds.Of(kind) is not null
                && (bits.Length < 2 || int.TryParse(bits[1], out level)) && level is >= 1 and <= BulletDefines.BulletPowerLevel)
            {
                into.Add((kind, level));
            }
        }

        return into.Count > 0;
    }

    /// <summary>Adds the staging to the scene when the environment asks for it.</summary>
    public static WeaponStage? Install()
    {
        var list = new List<(BulletType, int)>();
        if (!TryParse(Environment.GetEnvironmentVariable(WeaponsVariable), list))
        {
            return null;
        }

        var stage = new GameObject("WeaponStage").AddComponent<WeaponStage>();
        stage._weapons.AddRange(list);
        stage._quitOnShot = Environment.GetEnvironmentVariable(ShotVariable) == "1";
        return stage;
    }

    protected override void Update()
    {
        if (GameManager.Instance is not { } game || !game.IsGameRunning() || RoleManager.Instance?.roleLogic is not { } logic)
        {
            return;
        }

        var data = DataMng.Instance.RoleData;
        data.hpMax = Math.Max(data.hpMax, 1_000_000);
        data.hp = Math.Max(data.hp, 1_000_000);
        if (!_applied)
        {
            _applied = true;
            logic.ReleaseBullets();
            data.LockAllBullet();
            foreach (var (kind, level) in _weapons)
            {
                logic.StarUpBullet(kind, 1);
                if (level > 1)
                {
                    logic.StarUpBullet(kind, level);
                }
            }

            var at = WeaponWorld.RolePosition;
            for (int i = 0; i < Crowd; i++)
            {
                float a = i * (360f / Crowd) * BulletMath.Deg2Rad;
                float r = 2.2f + (i % 4);
                if (MonsterManager.Instance?.CreateMonsterInPos(1 + (i % 6), at + new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f)) is { } m)
                {
                    m.Speed = 0f;
                    m.HP = 1_000_000;
                }
            }

            return;
        }

        _since += Time.ScaledDeltaSeconds;
        if (_quitOnShot && _since > 2f && InFlight(_weapons[0].Kind))
        {
            Application.Quit();
        }
    }

    private static bool InFlight(BulletType kind)
    {
        if (BulletManager.Instance is not { } bullets)
        {
            return false;
        }

        foreach (var b in bullets.Live)
        {
            if (b.bulletType != kind || b.track is null)
            {
                continue;
            }

            if (b.track is FlashChainTrack chain)
            {
                // The chain is worth a picture once a few of its links are showing.
                if (b.state == BulletUnitState.Enabled && chain.LinkCount > 1 && chain.showIndex >= Math.Min(4, chain.LinkCount))
                {
                    return true;
                }

                continue;
            }

            float want = WeaponKinds.Of(kind)?.PictureAge ?? 0.5f;
            if (b.track.existTime >= want)
            {
                return true;
            }
        }

        return false;
    }
}
