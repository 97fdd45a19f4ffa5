using Tumblewick.Platform;

namespace Tumblewick.Tests.Platform;

public class SlotListTests
{
    private sealed class Item(string name) { public readonly string name = name; public int slot = -1; }

    private static string Walk(SlotList<Item> list)
    {
        var names = new List<string>();
        for (int i = 0; i < list.Count; i++) if (list[i] is { } it) { names.Add(it.name); Assert.Equal(i, it.slot); }
        return string.Join(",", names);
    }

    [Fact]
    public void Removal_leaves_holes_until_compaction_which_keeps_the_order_and_the_slots()
    {
        var list = new SlotList<Item>(2, static it => ref it.slot);
        var items = "abcde".Select(c => new Item(c.ToString())).ToArray();
        foreach (var it in items) list.Add(it);
        list.Add(items[0]);                             // already in: not added twice
        list.Remove(items[1]);
        list.Remove(items[1]);                          // a second removal changes nothing
        list.Remove(items[3]);
        Assert.Equal((5, 3, 2), (list.Count, list.live, list.holes));
        Assert.Equal("a,c,e", Walk(list));              // a pass keeps its indices and skips the holes

        list.Compact();
        Assert.Equal((3, 3, 0), (list.Count, list.live, list.holes));
        Assert.Equal("a,c,e", Walk(list));
        Assert.Equal(-1, items[1].slot);

        list.Add(items[1]);                             // back in, at the end
        var stale = new Item("x") { slot = 0 };         // claims a slot that holds another item
        list.Remove(stale);
        Assert.Equal("a,c,e,b", Walk(list));
        Assert.Equal(-1, stale.slot);
    }
}
