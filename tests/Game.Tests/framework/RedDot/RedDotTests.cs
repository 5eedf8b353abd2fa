/*
 * Checks a tree of red dots in which a change to one node travels up through its parents, tells
 * listeners and stores the ids of the red nodes in the preferences. Tests mostly build the
 * three-node chain with Chain, empty the told list if the setup changed something, act on one
 * node, then compare the told list, the flags and the stored ids. The dispatcher is a single
 * shared instance, so tests about restoring dispose it and read it again to imitate a new run. The
 * test framework makes a new object per test, which gives each one its own engine and told list.
 */
using Game.Tests.Framework;
using Game.Tests.Support;
using Quenzar;

namespace Game.Tests.Periphery;

[Collection("Engine")]
public sealed class RedDotTests : IDisposable
{
    private readonly SteppedEngine engine = new();
    /// <summary>
    /// Filled by Tell in the order listeners are called, so comparing it also checks the order of
    /// notification.
    /// </summary>
    private readonly List<string> told = new();

    public void Dispose()
    {
        engine.Dispose();
    }

    private static RedDotDispatcher Dots => RedDotDispatcher.Instance;

    [Fact]
    public void SettingALeafTellsItThenEachAncestorAndStoresEveryRedId()
    {
        var (a, b, c) = Chain();

        c.Update(true);

        Assert.Equal(["C:True", "B:True", "A:True"], told);
        Assert.True(a.isRed && b.isRed);
        // The ids are stored in ascending order, although the nodes turned red as 3, 2, 1.
        Assert.Equal([1u, 2u, 3u], StoredIds());
    }

    [Fact]
    public void ClearingANodeWithARedDescendantChangesNothing()
    {
        var (_, b, c) = Chain();
        c.Update(true);
        told.Clear();

        b.Update(false);

        // C below is still red, so the request to clear B is refused before any listener hears of
        // it.
        Assert.Empty(told);
        Assert.True(b.isRed);
    }

    [Fact]
    public void ClearingTheLeafClearsTheChainBottomUpAndStoresAnEmptyList()
    {
        var (a, _, c) = Chain();
        c.Update(true);
        told.Clear();

        c.Update(false);

        Assert.Equal(["C:False", "B:False", "A:False"], told);
        Assert.False(a.isRed);
        // The entry has to exist and hold an empty list; a missing entry would read as null and
        // fail here.
        Assert.Empty(StoredIds());
    }

    [Fact]
    public void AChangeStoppedByAnAlreadyRedAncestorIsStillStored()
    {
        var (a, _, c) = Chain();
        a.Update(true);
        told.Clear();

        c.Update(true);

        // A was red already, so the walk up ends at B without telling A. Ids 2 and 3 must still
        // join id 1 in the store.
        Assert.Equal(["C:True", "B:True"], told);
        Assert.Equal([1u, 2u, 3u], StoredIds());
    }

    [Fact]
    public void ADeeperRedDescendantAlsoKeepsANodeRed()
    {
        var (a, b, c) = Chain();
        var sibling = Dots.GetRedDot(4);
        // Node 4 hangs directly under A beside B, so A has red nodes at two different depths while
        // B has one.
        sibling.SetParentRoot(a);
        c.Update(true);
        sibling.Update(true);

        b.Update(false);
        a.Update(false);

        Assert.True(a.isRed && b.isRed && c.isRed);
    }

    [Fact]
    public void UpdatingToTheCurrentValueTellsNobodyAndWritesNothing()
    {
        var (_, _, c) = Chain();

        c.Update(false);

        Assert.Empty(told);
        // The key itself must be absent: an update that changes nothing does not even write an
        // empty list.
        Assert.False(PrefsUtil.HasKey(RedDotDispatcher.RecordsKey));
    }

    [Fact]
    public void RedIdsSurviveANewRunRedAndUnlinkedWithoutTellingListeners()
    {
        Chain().c.Update(true);
        // Save has to come before Reload, since the restored dots are read from what was saved.
        Engine.PreferenceStore.Save();
        Dots.Dispose();
        Engine.PreferenceStore.Reload();
        told.Clear();

        // The listener is added before the node is asked for, so a notification sent while
        // restoring would show up in told.
        Dots.AddListener(3, dot => told.Add("restored"));
        var restored = Dots.GetRedDot(3);

        Assert.True(restored.isRed);
        // Ids are stored but parent links are not, so the tree has to be linked again after a
        // restart.
        Assert.Null(restored.parentRoot);
        Assert.Empty(told);
        Assert.Equal([1u, 2u, 3u], Dots.BeforeRedDotRecords);
    }

    /// <summary>
    /// The cases are broken JSON, an object in place of a list, and a list with -2, which does not
    /// fit an unsigned id.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"a\":1}")]
    [InlineData("[1,-2]")]
    public void AStoredEntryThatIsNotAListOfIdsRestoresNothing(string stored)
    {
        Engine.PreferenceStore.SetString(RedDotDispatcher.RecordsKey, stored);
        // Disposing after the entry is written makes the next use of Dots load that entry.
        Dots.Dispose();
        using var log = new CapturedLog();

        Assert.False(Dots.GetRedDot(1).isRed);
        Assert.Contains(log.Errors, line => line.StartsWith("[RedDotDispatcher]", StringComparison.Ordinal));
    }

    [Fact]
    public void ClearKeepsNodesAndFlagsAndDropsEveryListener()
    {
        var (a, _, c) = Chain();
        c.Update(true);
        told.Clear();

        Dots.Clear();
        // The parent links survive Clear too, which is why clearing C still reaches A.
        c.Update(false);

        Assert.Same(a, Dots.GetRedDot(1));
        Assert.False(a.isRed);
        Assert.Empty(told);
    }

    [Fact]
    public void TheDispatcherManagerEmptiesTheRedDotListeners()
    {
        var (_, _, c) = Chain();

        DispatcherMgr.Instance.Dispose();
        c.Update(true);

        Assert.Empty(told);
        Assert.True(c.isRed);
    }

    [Fact]
    public void ALoneListenerExceptionReachesTheCallerAfterTheFlagChanged()
    {
        var (_, b, c) = Chain();
        // Tell is removed first so that the throwing listener is the sole one on id 3.
        Dots.RemoveListener(3, Tell);
        Dots.AddListener(3, _ => throw new InvalidOperationException("boom"));

        Assert.Throws<InvalidOperationException>(() => c.Update(true));

        Assert.True(c.isRed);
        // C's flag is set before its listener runs, and the exception leaves before the walk
        // reaches B.
        Assert.False(b.isRed);
    }

    /// <summary>
    /// Turns an id into its letter in the chain: 3 gives 'A' + 2, so a red node 3 is noted as
    /// "C:True".
    /// </summary>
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

    /// <summary>
    /// Reads the preferences directly, so the assertions see what was written and not what the
    /// dispatcher holds in memory.
    /// </summary>
    private static List<uint> StoredIds() => PrefsUtil.ReadObject<List<uint>>(RedDotDispatcher.RecordsKey)!;
}
