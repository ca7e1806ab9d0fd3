using Quillmark;
using Vorn.Engine;

namespace Vorn;

/// <summary>
/// The base of every monster: holds its running status effects (at most one per kind) and their visuals. Effects
/// advance on battle time through <see cref="UpdateEntity"/>, which the monster manager calls first in the
/// monster's step; a new hit of a running kind restarts it. Effect objects and visuals are made on a kind's first
/// use and kept for the entity's life, so later hits allocate nothing.
/// </summary>
public class VornEntity : Component
{
    /// <summary>The running effect of each kind, indexed by <see cref="BuffType"/>; null when that kind is not running.</summary>
    public readonly BuffObject?[] buffObjects = new BuffObject?[BuffDefines.KindCount];

    /// <summary>The child "BuffRoot" under which effect visuals sit; null when the template has none.</summary>
    public GameObject? buffRoot;

    /// <summary>One visual per kind, indexed by <see cref="BuffType"/>, made on the kind's first use.</summary>
    public readonly GameObject?[] buffShows = new GameObject?[BuffDefines.KindCount];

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
        buffRoot = Transform.Find("BuffRoot")?.GameObject;
    }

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
        if (buffShows[k] is null)
        {
            MakeShow(type);
        }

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

        buffObject.Stop();
    }

    /// <summary>Shows or hides the visual of <paramref name="type"/>, if it has been made.</summary>
    public void ShowBuff(BuffType type, bool show)
    {
        if ((uint)type < BuffDefines.KindCount && buffShows[(int)type] is { } visual && visual.ActiveSelf != show)
        {
            visual.SetActive(show);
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

    private void MakeShow(BuffType type)
    {
        string path = BuffDefines.PathOf(type);
        VornDebug.Log(path);
        var template = ZelResManager.Instance.LoadGameObject(path);
        if (template is null || buffRoot is null)
        {
            return;
        }

        var visual = template.Instantiate(buffRoot.Transform);
        buffShows[(int)type] = visual;
    }
}
