using Vorn.Engine;

namespace Quillmark;

/// <summary>
/// Put on every copy a pool makes: the copy's container (its generation, whether it is in use), and the hooks
/// that keep the pool's idle stack right when the copy is switched off or on by anything but the pooler.
/// </summary>
public sealed class PooledCopy : Component
{
    /// <summary>The pool's record of this copy.</summary>
    public GameObjectContainer Container { get; internal set; } = null!;

    /// <summary>Bumped each time the copy is taken from its pool.</summary>
    public int Generation => Container.Generation;

    /// <summary>The present use of this copy (see <see cref="PoolUse"/>).</summary>
    public PoolUse CurrentUse => Container.CurrentUse;

    // A copy that deactivates itself is idle again; one switched on from outside is in use.
    protected override void OnDisable()
    {
        if (Container is { InUse: true, Pool: { } pool })
        {
            pool.MarkIdle(Container);
        }
    }

    protected override void OnEnable()
    {
        if (Container is { InUse: false, Pool: { } pool })
        {
            pool.MarkInUse(Container);
        }
    }
}
