using Quillmark.EventManager;
using Vorn.Engine;

namespace Vorn;

/// <summary>
/// The role's running weapons, its regeneration, pause handling and the revive. Emitters are released and the event
/// handlers unregistered when the role goes.
/// </summary>
public sealed class RoleLogic : Component
{
    /// <summary>Emitter entries of the held weapons, in the order gained.</summary>
    public readonly List<BulletInfo> bulletsInfo = new();

    /// <summary>Seconds gathered toward the next regeneration tick.</summary>
    public float lastRecoverTime;

    private readonly ZelEventHandle _onPause;
    private readonly ZelEventHandle _onResume;
    private bool _registered;

    public RoleLogic()
    {
        _onPause = OnGamePause;
        _onResume = OnGameResume;
    }

    public BulletInfo? GetBulletInfo(BulletType type)
    {
        for (int i = 0; i < bulletsInfo.Count; i++)
        {
            if (bulletsInfo[i].type == type)
            {
                return bulletsInfo[i];
            }
        }

        return null;
    }

    /// <summary>Releases every emitter and makes one for each held weapon, in the order gained.</summary>
    public void InitBulletsInfo()
    {
        ReleaseAll();
        foreach (var kind in DataMng.Instance.RoleData.BulletOrder)
        {
            if (GetBulletInfo(kind) is null)
            {
                bulletsInfo.Add(new BulletInfo(kind, 1));
            }
        }
    }

    /// <summary>Gains or levels a weapon and starts its emitter when it is new.</summary>
    public void StarUpBullet(BulletType type, int level)
    {
        DataMng.Instance.RoleData.StarUpBullet(type, level);
        if (GetBulletInfo(type) is null && DataMng.Instance.RoleData.GetBullet(type) is not null)
        {
            bulletsInfo.Add(new BulletInfo(type, 1));
        }
    }

    /// <summary>Full hit points, the monsters around the role cleared, battle time resumed; level and weapons stay.</summary>
    public void Revive()
    {
        DataMng.Instance.RoleData.Revive();
        MonsterManager.Instance?.KillMonsterPlayerRange();
        GameManager.Instance?.ResumeGame();
    }

    /// <summary>One regeneration step: a tick each full second (at most one per frame) heals the whole part of the rate.</summary>
    public void VitalityRecover(float dt)
    {
        lastRecoverTime += dt;
        if (lastRecoverTime <= 1f)
        {
            return;
        }

        var data = DataMng.Instance.RoleData;
        if (data.hp > 0)
        {
            data.AddHp((int)data.recoverRate);
        }

        lastRecoverTime -= 1f;
    }

    protected override void Awake()
    {
        if (!_registered)
        {
            _registered = true;
            ZelEventManager.Instance.RegisterEventMessage(ZelEventName.OnVornGamePause, _onPause);
            ZelEventManager.Instance.RegisterEventMessage(ZelEventName.OnVornGameResume, _onResume);
        }
    }

    protected override void Start() => InitBulletsInfo();

    protected override void Update()
    {
        if (GameManager.IsStepPaused)
        {
            return;
        }

        for (int i = 0; i < bulletsInfo.Count; i++)
        {
            bulletsInfo[i].spawner?.Update();
        }

        VitalityRecover(Time.ScaledDeltaSeconds);
    }

    protected override void OnDestroy()
    {
        ReleaseAll();
        if (_registered)
        {
            _registered = false;
            ZelEventManager.Instance.UnRegisterEventMessage(ZelEventName.OnVornGamePause, _onPause);
            ZelEventManager.Instance.UnRegisterEventMessage(ZelEventName.OnVornGameResume, _onResume);
        }
    }

    /// <summary>Releases every emitter and forgets them (the role is going).</summary>
    public void ReleaseBullets() => ReleaseAll();

    private void ReleaseAll()
    {
        for (int i = 0; i < bulletsInfo.Count; i++)
        {
            bulletsInfo[i].Release();
        }

        bulletsInfo.Clear();
    }

    private void OnGamePause(BaseEventParams? obj)
    {
        for (int i = 0; i < bulletsInfo.Count; i++)
        {
            bulletsInfo[i].spawner?.Pause();
        }
    }

    private void OnGameResume(BaseEventParams? obj)
    {
        for (int i = 0; i < bulletsInfo.Count; i++)
        {
            bulletsInfo[i].spawner?.Resume();
        }
    }
}
