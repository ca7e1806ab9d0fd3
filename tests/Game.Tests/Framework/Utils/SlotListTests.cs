/*
 * Checks that SlotList keeps its items packed and each item's ListSlot equal to its index, with -1
 * for an item that has been removed.
 */
using Quillmark;

namespace Vorn.Game.Tests.Framework.Utils;

public sealed class SlotListTests
{
    private sealed class Item(string name) : ISlotted
    {
        public string Name { get; } = name;

        public int ListSlot { get; set; } = -1;
    }

    [Fact]
    public void Removing_moves_the_last_item_into_the_gap_and_keeps_every_slot_true()
    {
        var list = new SlotList<Item>(1);
        var a = new Item("a");
        var b = new Item("b");
        var c = new Item("c");
        list.Add(a);
        list.Add(b);
        list.Add(c);
        list.Add(b); // already in: no second place

        // c, the last item, takes slot 0 and b stays at 1, so the gap closes without shifting the
        // rest, but the order of adding is lost.
        Assert.True(list.Remove(a));
        Assert.Equal(["c", "b"], list.Items.ToArray().Select(i => i.Name));
        Assert.Equal((-1, 0, 1), (a.ListSlot, c.ListSlot, b.ListSlot));

        Assert.False(list.Remove(a)); // gone already
        // Remove has to compare the item held in the slot: going by the number alone would drop b
        // here.
        var stranger = new Item("x") { ListSlot = 1 }; // claims a slot that holds another item
        Assert.False(list.Remove(stranger));
        Assert.Equal(2, list.Count);
        Assert.Equal(1, stranger.ListSlot);
    }
}
