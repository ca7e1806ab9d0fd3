using System.Numerics;

namespace Vorn.Engine;

/// <summary>
/// The trigger world's copy of where each fed collider's transform is, one small entry per slot, written by the
/// transform itself (the feed sits beside the transform, so the scene never calls into the trigger world; the world
/// hands out the slots and reads the entries): a move writes its local x and y; a turn, a new scale or a new parent clears the slot's way of
/// placing, and the step then reads the transform whole. A crowd moves every frame and its transforms lie
/// scattered over the heap; the step reads these arrays in slot order instead of going back to every transform
/// after the updates have pushed it out of the cache. A transform feeds at most one slot: a second collider on the
/// same object reads the transform as before.
/// </summary>
internal static class PlaceFeed
{
    /// <summary>The fed transform's local x and y, by slot.</summary>
    internal static Vector2[] Points = new Vector2[256];

    /// <summary>
    /// How the step places the slot's shape from <see cref="Points"/> alone (see <see cref="Transform.FeedPlacement"/>),
    /// plus <see cref="ScaleFinite"/>; 0 when it must read the transform: set by the step after it did, cleared by
    /// any change but a move and by a change of the collider's settings.
    /// </summary>
    internal static byte[] Ways = new byte[256];

    /// <summary>A bit of <see cref="Ways"/>: the world scale was finite at the last reading of the transform.</summary>
    internal const byte ScaleFinite = 4;

    internal static void EnsureCapacity(int slots)
    {
        if (Points.Length < slots)
        {
            int n = Math.Max(slots, Points.Length * 2);
            Array.Resize(ref Points, n);
            Array.Resize(ref Ways, n);
        }
    }
}
