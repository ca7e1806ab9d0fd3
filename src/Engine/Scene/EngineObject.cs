namespace Vorn.Engine;

/// <summary>
/// Base of everything the scene owns. Each object gets a process-unique instance id at creation.
/// A destroyed object keeps its id but reports <see cref="IsDestroyed"/>; code that holds references
/// checks <see cref="IsAlive"/> instead of comparing with null.
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref _nextId);
    }

    /// <summary>Unique for the life of the process; never reused.</summary>
    public int InstanceId { get; }

    /// <summary>True once destruction has been carried out (at the end of the frame it was asked for).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
