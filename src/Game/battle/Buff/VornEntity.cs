using System.Numerics;
using Quillmark;
using Vorn.Engine;

namespace Vorn;

/// <summary>
/// The base of every monster: holds its running status effects (at most one per kind) and their visuals. Effects
/// advance on battle time through <see cref="UpdateEntity"/>, which the monster manager calls first in the
/// monster's step; a new hit of a running kind restarts it. Each kind's effect object is made when the entity wakes
/// and kept for its life. A visual is taken from its pool when the effect first applies and given back when it
/// stops, so 20,000 monsters need only as many visuals as effects are running, and a hit allocates nothing. A shown
/// visual stays with its pool's holder and is kept on the "BuffRoot" point (its place and size) by the entity's
/// step, rather than parented: lending it out then never changes a monster's children.
/// </summary>
public class VornEntity : Component
{
    /// <summary>The running effect of each kind, indexed by <see cref="BuffType"/>; null when that kind is not running.</summary>
    public readonly BuffObject?[] buffObjects = new BuffObject?[BuffDefines.KindCount];

    /// <summary>The child "BuffRoot" under which effect visuals sit; null when the template has none.</summary>
    public GameObject? buffRoot;

    /// <summary>The visual of each kind while it shows, indexed by <see cref="BuffType"/>; null while hidden.</summary>
    public readonly GameObject?[] buffShows = new GameObject?[BuffDefines.KindCount];

    // The pool use of each shown visual: a visual the pools took back meanwhile (a cleared run) is not returned twice.
    private readonly PoolUse[] _showUses = new PoolUse[BuffDefines.KindCount];

    // The "BuffRoot" point relative to the entity's root (x as when facing right) and its scale.
    private Vector2 _buffRootOffset;
    private Vector3 _buffRootScale = Vector3.One;
    private int _shown;

    // One effect object per kind, reused by every later start of that kind.
    private readonly BuffObject?[] _made = new BuffObject?[BuffDefines.KindCount];

    // The running kinds in the order they were started.
    private readonly BuffType[] _order = new BuffType[BuffDefines.KindCount];
    private int _running;

    /// <summary>Effects running now.</summary>
    public int RunningBuffCount => _running;

    /// <summary>Finds <see cref="buffRoot"/>; called when the entity's component wakes.</summary>
    public void AwakeEntity()
    {
        // Made with the entity (pools make monsters ahead of the battle), not at the first hit in the thick of it.
        for (int k = 1; k < BuffDefines.KindCount; k++)
        {
            _made[k] ??= BuffDefines.Create((BuffType)k);
        }

        buffRoot = Transform.Find("BuffRoot")?.GameObject;
        if (buffRoot is not null)
        {
            var t = buffRoot.Transform;
            _buffRootOffset = new Vector2(t.LocalPosition.X, t.LocalPosition.Y);
            _buffRootScale = t.LocalScale;
        }
    }

    /// <summary>Visuals showing now.</summary>
    public int ShownBuffCount => _shown;

    /// <summary>The running effect of <paramref name="type"/>, or null.</summary>
    public BuffObject? GetBuff(BuffType type) => (uint)type < BuffDefines.KindCount ? buffObjects[(int)type] : null;

    /// <summary>
    /// Starts an effect of <paramref name="type"/> with strength <paramref name="value"/>, or restarts the running one
    /// (which keeps its first value). Null for a kind without an effect class.
    /// </summary>
    public BuffObject? AddBuff(BuffType type, float value)
    {
        if ((uint)type >= BuffDefines.KindCount)
        {
            return null;
        }

        int k = (int)type;
        if (buffObjects[k] is { } running)
        {
            running.Reset();
            return running;
        }

        var buff = _made[k] ??= BuffDefines.Create(type);
        if (buff is null)
        {
            return null;
        }

        buff.entity = this;
        buff.Init(type, value);
        buffObjects[k] = buff;
        _order[_running++] = type;
        EffectCountsChanged();
        return buff;
    }

    /// <summary>Stops <paramref name="buffObject"/> and drops it, if it is the running effect of its kind. The visual stays, hidden.</summary>
    public void RemoveBuff(BuffObject? buffObject)
    {
        if (buffObject is null || (uint)buffObject.type >= BuffDefines.KindCount)
        {
            return;
        }

        int k = (int)buffObject.type;
        if (!ReferenceEquals(buffObjects[k], buffObject))
        {
            return;
        }

        buffObjects[k] = null;
        for (int i = 0; i < _running; i++)
        {
            if (_order[i] == buffObject.type)
            {
                for (int j = i + 1; j < _running; j++)
                {
                    _order[j - 1] = _order[j];
                }

                _running--;
                break;
            }
        }

        EffectCountsChanged();
        buffObject.Stop();
    }

    /// <summary>True while the visual of <paramref name="type"/> shows.</summary>
    public bool IsBuffShown(BuffType type) => (uint)type < BuffDefines.KindCount && buffShows[(int)type] is { ActiveSelf: true };

    /// <summary>Shows the visual of <paramref name="type"/> under <see cref="buffRoot"/> (taken from its pool), or hides it (given back).</summary>
    public void ShowBuff(BuffType type, bool show)
    {
        if ((uint)type >= BuffDefines.KindCount)
        {
            return;
        }

        int k = (int)type;
        var visual = buffShows[k];
        if (show)
        {
            if (visual is null || !_showUses[k].IsCurrent)
            {
                TakeShow(type);
            }

            return;
        }

        if (visual is not null)
        {
            buffShows[k] = null;
            _shown--;
            EffectCountsChanged();
            if (_showUses[k].IsCurrent)
            {
                ObjectPooler.Instance?.Despawn(visual);
            }

            _showUses[k] = default;
        }
    }

    /// <summary>
    /// Advances every running effect by <paramref name="scaledDeltaSeconds"/>, in the order they were started. The
    /// walk goes over the kinds that ran when it began: an effect that ends, or is restarted, during the walk neither
    /// skips nor repeats another.
    /// </summary>
    public void UpdateEntity(float scaledDeltaSeconds)
    {
        int n = _running;
        if (n == 0)
        {
            return;
        }

        Span<BuffType> kinds = stackalloc BuffType[BuffDefines.KindCount];
        for (int i = 0; i < n; i++)
        {
            kinds[i] = _order[i];
        }

        for (int i = 0; i < n; i++)
        {
            buffObjects[(int)kinds[i]]?.Update(scaledDeltaSeconds);
        }
    }

    /// <summary>Stops every running effect (each undoing its own change) and hides the visuals: the entity starts clean.</summary>
    public void ClearBuffs()
    {
        while (_running > 0)
        {
            RemoveBuff(buffObjects[(int)_order[_running - 1]]);
        }

        for (int k = 0; k < BuffDefines.KindCount; k++)
        {
            ShowBuff((BuffType)k, false);
        }
    }

    /// <summary>Told each time the number of running effects or of shown visuals changes.</summary>
    protected virtual void EffectCountsChanged()
    {
    }

    /// <summary>
    /// Keeps the shown visuals on the "BuffRoot" point of an entity whose root is at <paramref name="rootLocal"/>
    /// (local place, its holder neither moves, turns nor scales) facing along <paramref name="facing"/> (±1).
    /// </summary>
    protected void PlaceShows(Vector3 rootLocal, float facing)
    {
        for (int k = 0; k < BuffDefines.KindCount; k++)
        {
            if (buffShows[k] is { } visual)
            {
                visual.Transform.Position = new Vector3(rootLocal.X + (_buffRootOffset.X * facing), rootLocal.Y + _buffRootOffset.Y, rootLocal.Z);
            }
        }
    }

    private void TakeShow(BuffType type)
    {
        int k = (int)type;
        if (buffShows[k] is not null)
        {
            buffShows[k] = null;
            _shown--;
            EffectCountsChanged();
        }

        _showUses[k] = default;
        if (buffRoot is null || ObjectPooler.Instance is not { } pooler)
        {
            return;
        }

        var template = ZelResManager.Instance.LoadGameObject(BuffDefines.PathOf(type));
        if (template is null)
        {
            return;
        }

        if (pooler.GetPoolForPrefab(template.InstanceId) is null)
        {
            VornDebug.Log(BuffDefines.PathOf(type));
        }

        var visual = pooler.Spawn(template, buffRoot.Transform.Position);
        if (visual is null)
        {
            return;
        }

        var scale = buffRoot.Transform.LossyScale;
        visual.Transform.LocalScale = new Vector3(MathF.Abs(scale.X), scale.Y, 1f);
        buffShows[k] = visual;
        _shown++;
        EffectCountsChanged();
        _showUses[k] = pooler.GetContainer(visual.InstanceId)?.CurrentUse ?? default;
    }
}
