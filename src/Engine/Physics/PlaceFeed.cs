using System.Numerics;

namespace Vorn.Engine.Physics;

/// <summary>
/// The trigger world's copy of where each fed collider's transform is, one small entry per slot, written by the
/// transform itself: a move writes its local x and y; a turn, a new scale or a new parent raises the slot's flag,
/// and the step then reads the transform whole. A crowd moves every frame and its transforms lie scattered over the
/// heap; the step reads these arrays in slot order instead of going back to every transform after the updates have
/// pushed it out of the cache. A transform feeds at most one slot: a second collider on the same object reads the
/// transform as before.
/// </summary>
internal static class PlaceFeed
{
    /// <summary>The fed transform's local x and y, by slot.</summary>
    internal static Vector2[] Points = new Vector2[256];

    /// <summary>Set when anything but the local x and y changed since the step last read the transform whole.</summary>
    internal static bool[] Reread = new bool[256];

    internal static void EnsureCapacity(int slots)
    {
        if (Points.Length < slots)
        {
            int n = Math.Max(slots, Points.Length * 2);
            Array.Resize(ref Points, n);
            Array.Resize(ref Reread, n);
        }
    }
}
