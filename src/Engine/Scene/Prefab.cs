namespace Vorn.Engine;

/// <summary>
/// A template: a named recipe that builds a fresh object tree each time it is instantiated. The recipe runs
/// inside <see cref="Scene.Construct(Func{GameObject})"/>, so the new components wake only once the tree is whole.
/// Templates are registered in code by resource path (see <see cref="Resources"/>).
/// </summary>
public sealed class Prefab : EngineObject
{
    private readonly Func<GameObject> _build;

    public Prefab(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds a new object under <paramref name="parent"/> (local placement kept) in the current scene.</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        return Scene.Current.Construct(() =>
        {
            var go = _build();
            if (parent is not null)
            {
                go.Transform.SetParent(parent, worldPositionStays: false);
            }

            return go;
        });
    }

    public override string ToString() => Name;
}
