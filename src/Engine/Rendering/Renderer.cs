namespace Vorn.Engine.Rendering;

/// <summary>
/// Something the world pass draws: sprites, lines and particle emitters. While enabled and active it is listed, and
/// the world pass draws every listed renderer in one order: by <see cref="SortingLayer"/>, then
/// <see cref="SortingOrder"/>, then z (higher z further back), then the order they were enabled, so a puddle's
/// bubbles can lie under the monsters and a lightning line over them like any sprite.
/// </summary>
public abstract class Renderer : Component
{
    // Listed by the world pass (enabled and active).
    internal bool Listed;

    // Bumped on every listing, so that the world list can tell its entry for this renderer from stale ones.
    internal int ListVersion;

    // Taken from a counter whenever the renderer is listed; the last sort key, so equal keys draw in enabling order.
    internal long EnableStamp;

    // Only the engine's own renderers exist; the world pass knows how to cull and draw each of them.
    private protected Renderer()
    {
    }

    /// <summary>Layer index from <see cref="SortingLayers"/>; later layers draw on top.</summary>
    public int SortingLayer { get; set; }

    /// <summary>Order within the layer; higher draws on top.</summary>
    public int SortingOrder { get; set; }

    /// <summary>
    /// Whether this renderer has anything to draw in the view centred on <paramref name="center"/> with the given
    /// half extents (already widened by the pass's margin).
    /// </summary>
    internal abstract bool IsVisible(System.Numerics.Vector2 center, float halfWidth, float halfHeight);

    /// <summary>Appends this renderer's quads to the world list.</summary>
    internal abstract void Draw(DrawList world);

    protected internal override void OnEnable() => WorldRenderer.Add(this);

    protected internal override void OnDisable() => WorldRenderer.Remove(this);
}
