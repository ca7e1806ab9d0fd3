namespace Quillmark;

/// <summary>A component of a pooled object that wants to know when its object is taken and returned.</summary>
public interface IPoolable
{
    /// <summary>Called each time the object is taken from its pool, after it was placed and activated.</summary>
    void Spawn();

    /// <summary>Called each time the object is returned, before it is deactivated.</summary>
    void Despawn();
}
