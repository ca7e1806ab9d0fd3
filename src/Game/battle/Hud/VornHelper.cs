using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Rendering;
using Vorn.Engine.Timing;
using Vorn.Engine.Tweens;

namespace Vorn;

/// <summary>Visual and angle helpers shared by monsters, weapons and menus. The timers and fades run on real time, so they finish during a pause.</summary>
public static class VornHelper
{
    /// <summary>Layer names the battle uses, for <see cref="ChangeLayer"/>.</summary>
    private static readonly Dictionary<string, int> LayerNames = new(StringComparer.Ordinal)
    {
        ["Default"] = 0,
        ["Role"] = BattleLayers.Role,
        ["Monster"] = BattleLayers.Monster,
        ["HeroBullet"] = BattleLayers.HeroBullet,
        ["MonsterBullet"] = BattleLayers.MonsterBullet,
    };

    /// <summary>Calls <paramref name="Func"/> once after <paramref name="DelyTime"/> seconds of real time.</summary>
    public static TimerHandle DoTweenTimer(float DelyTime, Action Func) => Timers.AfterUnscaled(DelyTime, Func);

    /// <summary>
    /// Tints <paramref name="Sp"/> with <paramref name="FlashColor"/>'s red, green and blue (its own alpha kept; with
    /// reduced flash only the capped share of the way there) and calls <paramref name="ResetCallBack"/> after
    /// <paramref name="FlashTime"/> s of real time.
    /// </summary>
    public static TimerHandle FlashColor(SpriteRenderer Sp, Color32 FlashColor, float FlashTime, Action ResetCallBack)
    {
        Sp.Color = BattleDisplay.FlashTint(Sp.Color, FlashColor, DataMng.Instance.VornPlayerData.desktop.reducedFlash);
        return DoTweenTimer(FlashTime, ResetCallBack);
    }

    /// <summary>Fades <paramref name="Sp"/>'s alpha to 0 over <paramref name="EvanishTime"/> s of real time, then calls <paramref name="Func"/>.</summary>
    public static TweenHandle Evanish(SpriteRenderer Sp, float EvanishTime, Action? Func)
    {
        var tween = Tween.Fade(Sp, 0f, EvanishTime).SetClock(TweenClock.Unscaled);
        return Func is null ? tween : tween.OnComplete(Func);
    }

    /// <summary>The direction of <paramref name="vector"/> in degrees, from 0 up to (not including) 360; 0 for a zero vector.</summary>
    public static float GetAngleByVector(Vector2 vector)
    {
        if (vector.X == 0f && vector.Y == 0f)
        {
            return 0f;
        }

        float a = vector.X == 0f ? (vector.Y > 0f ? 90f : 270f) : MathF.Atan(vector.Y / vector.X) * 57.29578f;
        if (vector.X < 0f)
        {
            a += 180f;
        }

        a = (a + 360f) % 360f;
        return a >= 360f ? 0f : a;
    }

    public static Vector2 GetVector2ByAngle(float angle) => new(MathF.Cos(angle / 57.29578f), MathF.Sin(angle / 57.29578f));

    /// <summary>Puts <paramref name="trans"/> and all its descendants on the layer named <paramref name="targetLayer"/>; logs and stops for an unknown name.</summary>
    public static void ChangeLayer(Transform trans, string targetLayer)
    {
        if (!LayerNames.TryGetValue(targetLayer, out int layer))
        {
            VornDebug.Warning("Layer中不存在,请手动添加" + targetLayer);
            return;
        }

        SetLayer(trans, layer);
    }

    private static void SetLayer(Transform trans, int layer)
    {
        trans.GameObject.Layer = layer;
        for (int i = 0; i < trans.ChildCount; i++)
        {
            SetLayer(trans.GetChild(i), layer);
        }
    }
}
