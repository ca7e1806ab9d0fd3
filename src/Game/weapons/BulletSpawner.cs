using System.Numerics;
using Quillmark;
using Vorn.Engine;

namespace Vorn;

/// <summary>Ways of spacing the bullets of one volley.</summary>
public enum BulletOnceIntervalType
{
    Constant = 1,
    RandomRange = 2,
}

/// <summary>One bullet of a started volley waiting for its moment.</summary>
public struct BulletCreateInfo
{
    /// <summary>Seconds waited so far.</summary>
    public float passTime;

    /// <summary>Seconds to wait from the start of its volley.</summary>
    public float waitTime;

    public readonly bool CheckCreate() => passTime >= waitTime;
}

/// <summary>
/// The emitter of one held weapon kind. It counts the weapon's cooldown on battle time, starts a volley when it
/// elapses and releases the volley's bullets one by one, each after its own delay; every bullet is a pooled object
/// handed to the kind's placement (<see cref="OnSpawnOne"/>) and then to its <see cref="BulletController"/>. All
/// numbers are read afresh from the role's held weapon, so level changes take effect at the next step.
/// </summary>
public class BulletSpawner : IBulletEmitter
{
    public const string BulletPathFormat = "Prefab/Bullet/{0}";

    public readonly BulletType bulletType;
    public Prefab? prefab;
    public float time;
    public bool isPause;

    /// <summary>Bullets of started volleys still waiting, in the order they were scheduled.</summary>
    protected BulletCreateInfo[] createInfos = new BulletCreateInfo[8];
    protected int createCount;

    public BulletSpawner(BulletType bulletType)
    {
        this.bulletType = bulletType;
    }

    /// <summary>The role's held weapon of this kind, read afresh; null when it is not held.</summary>
    public BulletObject? BulletData => DataMng.Instance.RoleData.GetBullet(bulletType);

    /// <summary>True once <see cref="Release"/> ran; a released emitter never fires again.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Bullets waiting to appear.</summary>
    public int PendingCount => createCount;

    public virtual void Prepare() => LoadPrefab();

    /// <summary>Loads the kind's bullet template; a missing one is logged here, once, and its bullets are skipped.</summary>
    public void LoadPrefab()
    {
        if (prefab is not null)
        {
            return;
        }

        string path = string.Format(BulletPathFormat, WeaponKinds.Of(bulletType)?.Name ?? bulletType.ToString());
        prefab = ZelResManager.Instance.LoadGameObject(path);
        if (prefab is null)
        {
            VornDebug.Error("加载子弹资源失败" + path);
        }
    }

    /// <summary>One frame of the clock: the cooldown, a volley when it elapses (the excess dropped), then the due bullets.</summary>
    public void Update() => Update(Time.ScaledDeltaSeconds);

    /// <summary><see cref="Update()"/> with an explicit frame time.</summary>
    public void Update(float deltaSeconds)
    {
        if (isPause || IsReleased)
        {
            return;
        }

        float interval = GetTrackIntervalTime();
        if (interval <= 0f)
        {
            return;
        }

        time += deltaSeconds;
        if (time >= interval)
        {
            StartSpawn();
            time = 0f;
        }

        // From the end, so entries leave in place; n counts every entry visited, fired or not.
        int n = 0;
        for (int i = createCount - 1; i >= 0; i--)
        {
            n++;
            ref var info = ref createInfos[i];
            info.passTime += deltaSeconds;
            if (info.CheckCreate())
            {
                RemovePending(i);
                SpawnOneGo(n);
            }
        }
    }

    public virtual bool CheckSpawn() => true;

    /// <summary>Starts a volley: nothing when <see cref="CheckSpawn"/> refuses, else one pending bullet per track.</summary>
    public virtual void StartSpawn()
    {
        if (!CheckSpawn())
        {
            return;
        }

        float total = 0f;
        for (int i = 0; i < GetTrackCount(); i++)
        {
            StartSpawnOne(i, ref total);
        }
    }

    /// <summary>Schedules one bullet one gap after the previous one of its volley (the first waits one gap too).</summary>
    public virtual void StartSpawnOne(int spawnIndex, ref float totalTime)
    {
        totalTime += GetOnceIntervalTime();
        if (createCount == createInfos.Length)
        {
            Array.Resize(ref createInfos, createCount * 2);
        }

        createInfos[createCount++] = new BulletCreateInfo { passTime = 0f, waitTime = totalTime };
    }

    /// <summary>
    /// Makes one bullet appear now: a pooled copy at the origin, placed by the kind, then started. Null without a
    /// template, and null (no copy taken, no sound) when <see cref="CanSpawnOne"/> finds nothing for it to do.
    /// </summary>
    public virtual GameObject? SpawnOneGo(int spawnIndex)
    {
        if (prefab is null || ObjectPooler.Instance is not { } pooler || !CanSpawnOne(spawnIndex))
        {
            return null;
        }

        var go = pooler.Spawn(prefab, Vector3.Zero, 0f);
        if (go is null)
        {
            return null;
        }

        var controller = go.GetComponent<BulletController>();
        controller?.Bind(this);
        OnSpawnOne(go, spawnIndex);
        controller?.InitData(bulletType);
        return go;
    }

    /// <summary>Whether bullet <paramref name="spawnIndex"/> has something to aim at; kinds that lock onto monsters refuse without one.</summary>
    protected virtual bool CanSpawnOne(int spawnIndex) => true;

    public virtual void OnSpawnOne(GameObject bulletGo, int spawnIndex)
    {
    }

    public virtual void Pause() => isPause = true;

    public virtual void Resume() => isPause = false;

    /// <summary>Returns a bullet to its pool; null is ignored.</summary>
    public virtual void Recycle(GameObject? go)
    {
        if (go is not null)
        {
            ObjectPooler.Instance?.Despawn(go);
        }
    }

    public virtual float GetTrackIntervalTime() => BulletData?.FCd ?? 0f;

    public virtual int GetTrackCount() => BulletData?.FTrackCount ?? 0;

    /// <summary>The gap before the next bullet of a volley: the row's gap, or a fresh draw from half of it to all of it.</summary>
    public virtual float GetOnceIntervalTime()
    {
        var data = BulletData;
        if (data is null)
        {
            return 0f;
        }

        float t = data.spawnOnceTime;
        return data.onceIntervalType == (int)BulletOnceIntervalType.RandomRange ? GameRandom.Range(0.5f * t, t) : t;
    }

    /// <summary>Forgets the waiting bullets; bullets already out fly on and come back to the pool by themselves.</summary>
    public virtual void Release()
    {
        createCount = 0;
        IsReleased = true;
    }

    private void RemovePending(int i)
    {
        createCount--;
        if (i < createCount)
        {
            Array.Copy(createInfos, i + 1, createInfos, i, createCount - i);
        }
    }
}
