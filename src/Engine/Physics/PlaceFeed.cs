using System.Numerics;

namespace Vorn.Engine.Physics;

/// <summary>
/// The trigger world's copy of where each fed collider's transform is, one small entry per slot, written by the
/// transform through <see cref="IPlaceFeed"/>: a move writes its local x and y; a turn, a new scale or a new parent
/// clears the slot's way of placing, and the refresh then reads the transform whole. A transform feeds at most one
/// slot: a second collider on the same object reads the transform as before.
/// </summary>
internal sealed class PlaceFeed : IPlaceFeed
{
    /// <summary>A bit of <see cref="Ways"/>: the world scale was finite at the last reading of the transform.</summary>
    internal const byte ScaleFinite = 4;

    /// <summary>The fed transform's local x and y, by slot.</summary>
    internal Vector2[] Points = new Vector2[256];

    /// <summary>
    /// How the refresh places the slot's shape from <see cref="Points"/> alone (see <see cref="Transform.FeedPlacement"/>),
    /// plus <see cref="ScaleFinite"/>; 0 when it must read the transform: set by the refresh after it did, cleared by
    /// any change but a move and by a change of the collider's settings.
    /// </summary>
    internal byte[] Ways = new byte[256];

    public void Moved(int slot, float x, float y) => Points[slot] = new Vector2(x, y);

    public void Unplaced(int slot) => Ways[slot] = 0;

    internal void EnsureCapacity(int slots)
    {
        if (Points.Length < slots)
        {
            int n = Math.Max(slots, Points.Length * 2);
            Array.Resize(ref Points, n);
            Array.Resize(ref Ways, n);
        }
    }
}
