using System.Numerics;
using Vorn.Engine;

namespace Vorn;

/// <summary>
/// The motion of a hero bullet: placed and aimed by <see cref="StartMove"/>, moved each step by <see cref="Move"/>,
/// ended by <see cref="StopMove"/>. The base gives the normal or evolved look (chosen at start and kept while it
/// flies), the size from the weapon's effective scale and the speed from its effective speed. Stepped by its
/// <see cref="BulletController"/>, never by an Update of its own.
/// </summary>
public class BulletTrack : Component
{
    /// <summary>Steps per second of battle time that the "per frame" motions are written for.</summary>
    public const float StepsPerSecond = 60f;

    public GameObject? baseShow;
    public GameObject? powerShow;
    public BulletObject? bulletData;

    /// <summary>Seconds since the bullet was started (or since the last stop); counts while it stands still too.</summary>
    public float existTime;

    public bool canMove;
    public float speed = 1f;

    /// <summary>The look's holder ("showRoot", or "shadowTrans" for the shadow), found when the component wakes.</summary>
    public Transform? showRoot;

    public virtual void InitData(BulletType bulletType)
    {
        bulletData = DataMng.Instance.RoleData.GetBullet(bulletType);
        existTime = 0f;
    }

    /// <summary>Starts moving: the look, the size and the speed. Kinds that place and aim do this first, then their own part.</summary>
    public virtual void StartMove()
    {
        canMove = true;
        UpdateShow();
        UpdateScale();
        UpdateSpeed();
    }

    /// <summary>Stops moving; returns the seconds the bullet still lingers (an ending animation) before it goes back to the pool.</summary>
    public virtual float StopMove()
    {
        canMove = false;
        existTime = 0f;
        return 0f;
    }

    /// <summary>One step of motion over <paramref name="dt"/> seconds of battle time.</summary>
    public virtual void Move(float dt)
    {
    }

    /// <summary>Shows the evolved look when the weapon is evolved, else the normal one; a template missing either keeps its look.</summary>
    public virtual void UpdateShow()
    {
        if (baseShow is null || powerShow is null)
        {
            return;
        }

        bool power = bulletData?.IsPower() ?? false;
        baseShow.SetActive(!power);
        powerShow.SetActive(power);
    }

    public virtual void UpdateScale()
    {
        float s = bulletData?.FScale ?? 1f;
        Transform.LocalScale = new Vector3(s, s, s);
    }

    public virtual void UpdateSpeed() => speed = bulletData?.FSpeed ?? 1f;

    public virtual void UpdateDuration()
    {
    }

    /// <summary>True when the bullet's weapon is in its evolved form.</summary>
    protected bool IsPower => bulletData?.IsPower() ?? false;

    /// <summary>How many 60-per-second steps <paramref name="dt"/> seconds make (1 at 60 fps).</summary>
    protected static float Frames(float dt) => dt * StepsPerSecond;

    /// <summary>Moves the bullet to (x, y) of <paramref name="p"/>, keeping its own z.</summary>
    protected void SetPosition(Vector3 p)
    {
        var t = Transform;
        t.Position = new Vector3(p.X, p.Y, t.Position.Z);
    }

    internal void Step(float dt)
    {
        existTime += dt;
        if (canMove)
        {
            Move(dt);
        }
    }

    /// <summary>True once <see cref="BindParts"/> ran.</summary>
    protected bool PartsBound { get; private set; }

    /// <summary>
    /// Finds the template's parts. Run when the copy is built, so a pooled copy's first use (its wake) looks
    /// nothing up and allocates nothing; the wake runs it only for a copy built some other way.
    /// </summary>
    public virtual void BindParts()
    {
        PartsBound = true;
        showRoot ??= Transform.Find("showRoot") ?? Transform.Find("shadowTrans");
        if (showRoot is not null)
        {
            baseShow ??= showRoot.Find("baseShow")?.GameObject;
            powerShow ??= showRoot.Find("powerShow")?.GameObject;
        }
        else
        {
            baseShow ??= Transform.Find("baseShow")?.GameObject;
        }
    }

    protected override void Awake()
    {
        if (!PartsBound)
        {
            BindParts();
        }
    }
}
