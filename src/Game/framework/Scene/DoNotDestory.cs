using Vorn.Engine;

namespace Quillmark;

/// <summary>Keeps its object across scene loads from the moment it wakes.</summary>
public sealed class DoNotDestory : Component
{
    protected override void Awake() => GameObject.DontDestroyOnLoad(GameObject);
}
