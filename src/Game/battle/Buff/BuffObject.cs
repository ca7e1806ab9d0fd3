namespace Vorn;

/// <summary>The kinds of status effect a weapon can put on a monster.</summary>
public enum BuffType
{
    None = 0,
    Frozen = 1,
    Poison = 2,
}

/// <summary>Which class runs each kind of effect, and where its visual's template lives.</summary>
public static class BuffDefines
{
    /// <summary>Template path of a kind's visual; {0} is the kind's name.</summary>
    public const string BuffPathFormat = "Prefab/Buff/{0}";

    /// <summary>Slots of a per-kind array indexed by <see cref="BuffType"/>.</summary>
    public const int KindCount = 3;

    /// <summary>Makes the effect object of a kind; null for <see cref="BuffType.None"/> and unknown kinds.</summary>
    public static BuffObject? Create(BuffType type) => type switch
    {
        BuffType.Frozen => new MFrozenObject(),
        BuffType.Poison => new MPoisonObject(),
        _ => null,
    };

    /// <summary>The visual template path of a kind ("Prefab/Buff/Frozen").</summary>
    public static string PathOf(BuffType type) => type switch
    {
        BuffType.Frozen => "Prefab/Buff/Frozen",
        BuffType.Poison => "Prefab/Buff/Poison",
        _ => string.Format(BuffPathFormat, type),
    };
}

/// <summary>
/// One running status effect on an entity. After <see cref="delay"/> seconds of battle time it is applied
/// (<see cref="Excute"/>) every <see cref="interval"/> seconds until <see cref="duration"/> has passed, then removed
/// (<see cref="Stop"/>). The entity keeps one object per kind and reuses it, so a hit allocates nothing.
/// </summary>
public abstract class BuffObject
{
    public BuffType type;
    public VornEntity? entity;
    public float delay;
    public float duration;
    public float interval;
    public float value;
    public float totalTime;
    public float time;
    public bool canExcute;

    /// <summary>Starts the effect afresh with <paramref name="value"/>; the kind then sets its delay, duration and interval.</summary>
    public virtual void Init(BuffType buffType, float value)
    {
        type = buffType;
        this.value = value;
        canExcute = false;
        time = 0f;
        totalTime = 0f;
    }

    /// <summary>Applies the effect once.</summary>
    public abstract void Excute();

    /// <summary>Undoes what this effect changed on its entity (and only that).</summary>
    public abstract void Stop();

    /// <summary>Restarts the clock; value and duration stay those of the first start.</summary>
    public virtual void Reset()
    {
        canExcute = false;
        totalTime = 0f;
        time = 0f;
    }

    /// <summary>Advances by <paramref name="dt"/> seconds of battle time; removes itself from its entity once its time is up.</summary>
    public void Update(float dt)
    {
        totalTime += dt;
        if (totalTime >= delay)
        {
            canExcute = true;
            time = 0f;
        }
        else if (!canExcute)
        {
            return;
        }

        time += dt;
        if (time < interval)
        {
            return;
        }

        Excute();
        time = 0f;
        if (duration <= 0f || totalTime >= duration + delay)
        {
            entity?.RemoveBuff(this);
        }
    }
}

/// <summary>Frost: the monster stands still, does not hurt the role and its animation stops, for <see cref="BuffObject.value"/> seconds.</summary>
public sealed class MFrozenObject : BuffObject
{
    public MonsterBase? monster;

    public override void Init(BuffType buffType, float value)
    {
        base.Init(buffType, value);
        monster = entity as MonsterBase;
        delay = 0f;
        duration = value;
        interval = 0f;
    }

    public override void Excute()
    {
        entity?.ShowBuff(BuffType.Frozen, true);
        monster?.SetFrozen(true);
    }

    public override void Stop()
    {
        entity?.ShowBuff(BuffType.Frozen, false);
        monster?.SetFrozen(false);
    }
}

/// <summary>Poison: for half a second the monster walks at (1 − value) of its speed with its animation at half speed.</summary>
public sealed class MPoisonObject : BuffObject
{
    public const float PoisonSeconds = 0.5f;

    public MonsterBase? monster;

    public override void Init(BuffType buffType, float value)
    {
        base.Init(buffType, value);
        monster = entity as MonsterBase;
        delay = 0f;
        duration = PoisonSeconds;
        interval = 0f;
    }

    public override void Excute()
    {
        entity?.ShowBuff(BuffType.Poison, true);
        monster?.SetPoisonSlow(value);
    }

    public override void Stop()
    {
        entity?.ShowBuff(BuffType.Poison, false);
        monster?.SetPoisonSlow(0f);
    }
}
