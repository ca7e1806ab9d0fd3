namespace Vorn.Engine;

/// <summary>
/// Where a transform writes its moves for whoever keeps a copy of its place (the trigger world): one entry per
/// slot the reader hands out. A move passes its local x and y; a turn, a new scale or a new parent says only that
/// the copy no longer suffices, and the reader then reads the transform whole. A crowd moves every frame and its
/// transforms lie scattered over the heap; the reader goes through its entries in slot order instead of back to
/// every transform after the updates have pushed it out of the cache. The scene knows nothing of the reader but this.
/// </summary>
internal interface IPlaceFeed
{
    /// <summary>The transform feeding <paramref name="slot"/> is now at local (<paramref name="x"/>, <paramref name="y"/>).</summary>
    void Moved(int slot, float x, float y);

    /// <summary>The transform feeding <paramref name="slot"/> changed in a way its local x and y do not tell.</summary>
    void Unplaced(int slot);
}
