using Vorn.Engine;

namespace Quillmark;

/// <summary>Names the scene object under which a run's world objects are placed.</summary>
public sealed class WorldManager : Component
{
    public GameObject? worldRoot;
}
