using Vorn.Engine;
using Vorn.Engine.Rendering;

namespace Quillmark;

/// <summary>Puts every active renderer (sprites, lines, particles) under its object on the "UIRoot" sorting layer at one sort order.</summary>
public sealed class RenderersRoot : Component
{
    public const string SortingLayerName = "UIRoot";

    private readonly List<Renderer> _scratch = new();

    public int sortingOrderNum;

    public void SetSortOrder(int value)
    {
        sortingOrderNum = value;
        Apply();
    }

    protected override void Awake() => Apply();

    private void Apply()
    {
        _scratch.Clear();
        GameObject.GetComponentsInChildren(_scratch);
        int layer = SortingLayers.Get(SortingLayerName);
        for (int i = 0; i < _scratch.Count; i++)
        {
            _scratch[i].SortingLayer = layer;
            _scratch[i].SortingOrder = sortingOrderNum;
        }

        _scratch.Clear();
    }
}
