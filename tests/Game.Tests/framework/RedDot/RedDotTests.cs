using Game.Tests.Framework;
using Game.Tests.Support;
using Quenzar;

namespace Game.Tests.Periphery;

[Collection("Engine")]
public sealed class RedDotTests : IDisposable
{
    private readonly SteppedEngine engine = new();
    private readonly List<string> told = new();

    public void Dispose()
    {
        engine.Dispose();
    }

    private static RedDotDispatcher Dots => RedDotDispatcher.Instance;

    [Fact]
    public void Setting_a_leaf_tells_it_then_each_ancestor_and_stores_every_red_id()
    {
        var (a, b, c) = Chain();

        c.Update(true);

        Assert.Equal(["C:True", "B:True", "A:True"], told);
        Assert.True(a.isRed && b.isRed);
        Assert.Equal([1u, 2u, 3u], StoredIds());
    }

    [Fact]
    public void Clearing_a_node_with_a_red_descendant_changes_nothing()
    {
        var (_, b, c) = Chain();
        c.Update(true);
        told.Clear();

        b.Update(false);

        Assert.Empty(told);
        Assert.True(b.isRed);
    }

    [Fact]
    public void Clearing_the_leaf_clears_the_chain_bottom_up_and_stores_an_empty_list()
    {
        var (a, _, c) = Chain();
        c.Update(true);
        told.Clear();

        c.Update(false);

        Assert.Equal(["C:False", "B:False", "A:False"], told);
        Assert.False(a.isRed);
        Assert.Empty(StoredIds());
    }

    [Fact]
    public void A_change_stopped_by_an_already_red_ancestor_is_still_stored()
    {
        var (a, _, c) = Chain();
        a.Update(true);
        told.Clear();

        c.Update(true);

        Assert.Equal(["C:True", "B:True"], told);
        Assert.Equal([1u, 2u, 3u], StoredIds());
    }

    [Fact]
    public void A_deeper_red_descendant_also_keeps_a_node_red()
    {
        var (a, b, c) = Chain();
        var sibling = Dots.GetRedDot(4);
        sibling.SetParentRoot(a);
        c.Update(true);
        sibling.Update(true);

        b.Update(false);
        a.Update(false);

        Assert.True(a.isRed && b.isRed && c.isRed);
    }

    [Fact]
    public void Updating_to_the_current_value_tells_nobody_and_writes_nothing()
    {
        var (_, _, c) = Chain();

        c.Update(false);

        Assert.Empty(told);
        Assert.False(PrefsUtil.HasKey(RedDotDispatcher.RecordsKey));
    }

    [Fact]
    public void Red_ids_survive_a_new_run_red_and_unlinked_without_telling_listeners()
    {
        Chain().c.Update(true);
        Engine.PreferenceStore.Save();
        Dots.Dispose();
        Engine.PreferenceStore.Reload();
        told.Clear();

        Dots.AddListener(3, dot => told.Add("restored"));
        var restored = Dots.GetRedDot(3);

        Assert.True(restored.isRed);
        Assert.Null(restored.parentRoot);
        Assert.Empty(told);
        Assert.Equal([1u, 2u, 3u], Dots.BeforeRedDotRecords);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"a\":1}")]
    [InlineData("[1,-2]")]
    public void A_stored_entry_that_is_not_a_list_of_ids_restores_nothing(string stored)
    {
        Engine.PreferenceStore.SetString(RedDotDispatcher.RecordsKey, stored);
        Dots.Dispose();
        using var log = new CapturedLog();

        Assert.False(Dots.GetRedDot(1).isRed);
        Assert.Contains(log.Errors, line => line.StartsWith("[RedDotDispatcher]", StringComparison.Ordinal));
    }

    [Fact]
    public void Clear_keeps_nodes_and_flags_and_drops_every_listener()
    {
        var (a, _, c) = Chain();
        c.Update(true);
        told.Clear();

        Dots.Clear();
        c.Update(false);

        Assert.Same(a, Dots.GetRedDot(1));
        Assert.False(a.isRed);
        Assert.Empty(told);
    }

    [Fact]
    public void The_dispatcher_manager_empties_the_red_dot_listeners()
    {
        var (_, _, c) = Chain();

        DispatcherMgr.Instance.Dispose();
        c.Update(true);

        Assert.Empty(told);
        Assert.True(c.isRed);
    }

    [Fact]
    public void A_lone_listener_exception_reaches_the_caller_after_the_flag_changed()
    {
        var (_, b, c) = Chain();
        Dots.RemoveListener(3, Tell);
        Dots.AddListener(3, _ => throw new InvalidOperationException("boom"));

        Assert.Throws<InvalidOperationException>(() => c.Update(true));

        Assert.True(c.isRed);
        Assert.False(b.isRed);
    }

    private void Tell(RedDotData dot) => told.Add($"{(char)('A' + dot.msgId - 1)}:{dot.isRed}");

    // A (1) above B (2) above C (3), all clear, each with one listener.
    private (RedDotData a, RedDotData b, RedDotData c) Chain()
    {
        var a = Dots.GetRedDot(1);
        var b = Dots.GetRedDot(2);
        var c = Dots.GetRedDot(3);
        b.SetParentRoot(a);
        c.SetParentRoot(b);
        foreach (var id in new uint[] { 1, 2, 3 })
        {
            Dots.AddListener(id, Tell);
        }

        return (a, b, c);
    }

    private static List<uint> StoredIds() => PrefsUtil.ReadObject<List<uint>>(RedDotDispatcher.RecordsKey)!;
}
