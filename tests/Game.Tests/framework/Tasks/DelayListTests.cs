/*
 * Checks a list whose additions and removals are queued and take effect when ApplyDelayCommand is
 * called, which lets the contents stay still in between. Names joins the items in list order, so
 * the comparisons cover position as well as presence.
 */
using Quenzar;

namespace Game.Tests.Framework.Tasks;

public class DelayListTests
{
    private sealed class Item(string name) : DelayItem
    {
        public override string ToString() => name;
    }

    private static string Names(DelayList<Item> list) => string.Join(",", list);

    [Fact]
    public void RemovalsAndAddsWaitForTheApplyRemovalsFirst()
    {
        var (a, b, c, d) = (new Item("a"), new Item("b"), new Item("c"), new Item("d"));
        var list = new DelayList<Item> { a, b, c };
        list.DelayRemove(b);
        list.DelayAdd(d);
        Assert.Equal("a,b,c", Names(list));
        // The mark is set at once although b stays in the list until the apply.
        Assert.True(b.IsDestroyed);
        list.ApplyDelayCommand();
        Assert.Equal("a,c,d", Names(list));
    }

    [Fact]
    public void AnItemAddedAndDestroyedBeforeOneApplyStaysUntilALaterRemoval()
    {
        var (a, e) = (new Item("a"), new Item("e"));
        var list = new DelayList<Item> { a };
        list.DelayAdd(e);
        list.DelayRemove(e);
        list.ApplyDelayCommand();
        // Removals go first, when e is not yet in the list, and the add then puts it in.
        Assert.Equal("a,e", Names(list));
        list.ApplyDelayCommand();
        Assert.Equal("a,e", Names(list));
        list.DelayRemove(a);
        list.ApplyDelayCommand();
        // The queued removal of a takes e out too, since e still carries its destroyed mark.
        Assert.Empty(list);
    }

    [Fact]
    public void DelayRemoveAtRemovesTheFirstOccurrenceAtOnce()
    {
        var (a, b) = (new Item("a"), new Item("b"));
        var list = new DelayList<Item> { a, b, a };
        // Index 2 picks the item a, and the first a, at index 0, is what goes. No apply is needed.
        list.DelayRemoveAt(2);
        Assert.Equal("b,a", Names(list));
    }
}
