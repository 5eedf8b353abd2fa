/*
 * Drives a recycling list, a wrapping pager and page-by-page scrolling inside a real widget tree,
 * and checks the positions, indexes and callbacks that come out. The helpers List, Pager and View
 * build a clipped panel 200 units wide with a scroll view, then step the fixture so that start-up
 * code has run before a test acts. Tests then move the view directly, call its handlers or feed
 * input, and step again where the result needs time to settle. Sharing the "Engine" collection
 * keeps xUnit from running these classes in parallel, and each test gets its own fixture, disposed
 * afterwards.
 */
using System.Numerics;
using Engine;
using Toolkit;

namespace Game.Tests.Widgets;

[Collection("Engine")]
public sealed class RecyclingListTests : IDisposable
{
    private readonly WidgetFixture ui = new();
    /// <summary>
    /// Holds fill calls in the order they came, start-up fills included, so tests that look only at
    /// later fills clear it first.
    /// </summary>
    private readonly List<(string Item, int Index, int DataIndex)> fills = [];

    public void Dispose() => ui.Dispose();

    /// <summary>A 200 × 200 vertical view over six 100 × 100 items, laid out and filled on start.</summary>
    private (VariableWrapContent List, UIScrollView View) List(float cullDistance, int min = 0, int max = -1, Action<SceneObject, int, int>? fill = null)
    {
        var panel = ui.Add<UIPanel>("view");
        panel.Clipping = UIClipKind.SoftClip;
        // With no soft edge, the expected positions can be worked out from the plain 200 × 200
        // region, whose edges lie 100 from its centre.
        panel.ClipSoftness = Vector2.Zero;
        panel.BaseClipRegion = new Vector4(0, 0, 200, 200);
        var view = panel.SceneObject.AddComponent<UIScrollView>();
        var listObject = new SceneObject("list");
        // The list stays inactive until its items, limits and callback are in place; activated
        // earlier, it could start with default limits and no one listening to the first fills.
        listObject.SetActive(false);
        listObject.Transform.SetParent(panel.Transform, keepWorld: false);
        for (var i = 0; i < 6; i++)
        {
            var item = ui.Add<UIWidget>("item" + i, listObject.Transform, new Vector3(0, -100 * i, 0));
            item.SetDimensions(100, 100);
        }

        var list = listObject.AddComponent<VariableWrapContent>();
        list.cullDistance = cullDistance;
        list.minIndex = min;
        list.maxIndex = max;
        list.onInitializeItem = (obj, index, data) =>
        {
            // Recorded before the test's own callback runs, so the log is complete even when that
            // callback resizes the item.
            fills.Add((obj.Name, index, data));
            fill?.Invoke(obj, index, data);
        };
        listObject.SetActive(true);
        ui.Step();
        return (list, view);
    }

    /// <summary>
    /// Adds the top of the item's bounds to its position, because items of different heights share
    /// a top edge rule but not a centre: a 100-high item centred at -50 has its top at 0. Rounding
    /// to two decimals absorbs float noise.
    /// </summary>
    private static Dictionary<string, float> Tops(VariableWrapContent list) =>
        list.Transform.Children.ToDictionary(c => c.SceneObject.Name, c => MathF.Round(c.LocalPosition.Y + VariableWrapContent.GetChildBounds(c).Max.Y, 2));

    [Fact]
    public void ItemsAreLaidOutTopDownAndFilledWithConsecutiveIndexes()
    {
        var (list, _) = List(cullDistance: 250);

        // The items were created with centres at 0, -100 and so on, hence tops at 50, -50; the
        // list has moved them so that the first top is at 0.
        Assert.Equal([0f, -100f, -200f, -300f, -400f, -500f], Tops(list).Values);
        Assert.Equal(Enumerable.Range(0, 6).Select(i => ("item" + i, i, i)), fills);
        // Six items of 100 give a full length of 600 and a half length of 300.
        Assert.Equal((600f, 300f, 0, 5), (list.ext2, list.extents, list.headIndex, list.tailIndex));
    }

    [Fact]
    public void AListThatFitsNeverRecyclesAndStaysRestricted()
    {
        var (list, view) = List(cullDistance: 250);
        // Turned off on purpose, so that finding it on again proves the list sets it while
        // everything fits within the cull distance.
        view.RestrictWithinPanel = false;
        fills.Clear();
        view.MoveRelative(new Vector3(0, 450, 0));
        ui.Step();

        Assert.Empty(fills);
        Assert.True(view.RestrictWithinPanel);
        Assert.Equal(0f, Tops(list)["item0"]);
    }

    [Fact]
    public void ScrollingDownMovesTheTopItemToTheBottomWithTheNextIndex()
    {
        var (list, view) = List(cullDistance: 50, max: 99);
        Assert.True(view.RestrictWithinPanel);
        fills.Clear();
        view.MoveRelative(new Vector3(0, 400, 0));

        // Read without a step in between, so recycling has to happen within MoveRelative itself.
        // The item keeps its child index 0 while its data index becomes the old tail plus one, 5 +
        // 1 = 6.
        Assert.Equal([("item0", 0, 6)], fills);
        // One item height below the previous lowest top: -500 - 100 = -600.
        Assert.Equal(-600f, Tops(list)["item0"]);
        Assert.Equal((1, 6), (list.headIndex, list.tailIndex));
        Assert.False(view.RestrictWithinPanel);
    }

    [Fact]
    public void AnUnlimitedListRecyclesBothWays()
    {
        // The default limits, 0 and -1, have the maximum below the minimum, which leaves the list
        // unbounded both ways, so negative indexes are expected.
        var (list, view) = List(cullDistance: 50);
        // Start-up alone has already wrapped three items from the bottom to the top, moving the
        // window from 0..5 to -3..2.
        Assert.Equal((-3, 2), (list.headIndex, list.tailIndex));
        view.MoveRelative(new Vector3(0, -700, 0));

        Assert.True(list.headIndex < -3);
        // Recycling moves the window but never changes its size: six items always span a
        // difference of five.
        Assert.Equal(5, list.tailIndex - list.headIndex);
        Assert.False(view.RestrictWithinPanel);
    }

    [Fact]
    public void ATallerFilledItemKeepsItsTopAndTheOthersStay()
    {
        var (list, _) = List(cullDistance: 250, fill: (obj, _, data) =>
        {
            // Resizes during the fill, which is when the list has to notice the new height and put
            // the item's top back.
            if (data == 2)
            {
                obj.GetComponent<UIWidget>()!.SetDimensions(100, 150);
            }
        });

        var tops = Tops(list);
        Assert.Equal(-200f, tops["item2"]);
        Assert.Equal(-300f, tops["item3"]);
        // Five items of 100 and one of 150 make 650. Item2 now reaches down to -350, yet item3
        // keeps its top at -300.
        Assert.Equal(650f, list.ext2);
    }

    /// <summary>
    /// A window of six slides down when it passes the new maximum: 2..7 with 5 becomes 0..5. The
    /// minimum 0 stops the slide, so 0..5 with 3 shrinks to 0..3, and a maximum of 9 changes
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(2, 7, 5, 0, 5)]
    [InlineData(0, 5, 3, 0, 3)]
    [InlineData(0, 5, 9, 0, 5)]
    public void LoweringTheMaxSlidesTheWindow(int head, int tail, int max, int expectedHead, int expectedTail)
    {
        var (list, _) = List(cullDistance: 250);
        // Writing the indexes directly puts the window where scrolling would have left it, without
        // moving a view.
        list.headIndex = head;
        list.tailIndex = tail;

        Assert.Equal(max, list.SetMaxIndex(max));
        Assert.Equal((expectedHead, expectedTail, max), (list.headIndex, list.tailIndex, list.maxIndex));
    }

    [Fact]
    public void RaisingTheMinLiftsTheHead()
    {
        var (list, _) = List(cullDistance: 250, max: 3);
        list.headIndex = 0;
        list.tailIndex = 5;

        list.SetMinIndex(1);
        // The head rises to the new minimum 1, and the tail is held at the maximum 3 although six
        // items would reach further.
        Assert.Equal((1, 3, 1), (list.headIndex, list.tailIndex, list.minIndex));
    }

    [Fact]
    public void MoveToIndexAtTheBottomShowsThatIndexLastWithTheListAtItsEnd()
    {
        var (list, view) = List(cullDistance: 250, max: 20);
        fills.Clear();
        list.MoveToIndex(10, alignToTop: false);

        // Six items ending at 10 start at 5, and the item filled last is the bottom one.
        Assert.Equal((5, 10), (list.headIndex, list.tailIndex));
        Assert.Equal(("item5", 10), (fills[^1].Item, fills[^1].DataIndex));
        var panel = view.Panel!;
        // The content's lower edge must meet the view's lower edge, half of 200 below the clip
        // centre; after MoveToTop the upper edges must meet in the same way.
        Assert.Equal(panel.FinalClipRegion.Y - 100, view.ContentBounds.Min.Y, 2);

        list.MoveToTop();
        Assert.Equal((0, 5), (list.headIndex, list.tailIndex));
        Assert.Equal(panel.FinalClipRegion.Y + 100, view.ContentBounds.Max.Y, 2);
    }

    [Fact]
    public void AnAddedItemGoesBelowTheLowestWithTheNextIndex()
    {
        var (list, _) = List(cullDistance: 250);
        var extra = ui.Add<UIWidget>("extra");
        extra.SetDimensions(100, 40);
        list.AddOneItem(extra.Transform);

        Assert.Same(list.Transform, extra.Transform.Parent);
        Assert.Equal(-600f, Tops(list)["extra"]);
        // The 40-high item starts where the old content ended, at -600, and lengthens it from 600
        // to 640.
        Assert.Equal((640f, 6), (list.ext2, list.tailIndex));
        Assert.Equal(("extra", 6, 6), fills[^1]);
    }
}

[Collection("Engine")]
public sealed class PagerTests : IDisposable
{
    private const float W = 200f;
    private readonly WidgetFixture ui = new();

    public void Dispose() => ui.Dispose();

    private UIWrapPageView Pager(int min, int max, bool hideExceeded = true, Action<UIWrapPageView>? setUp = null)
    {
        var holder = new SceneObject("pager");
        // As with the list, limits and callbacks must be set before activation, since the first
        // page refresh happens during start-up.
        holder.SetActive(false);
        holder.Transform.SetParent(ui.Root.Transform, keepWorld: false);
        var panel = holder.AddComponent<UIPanel>();
        panel.Clipping = UIClipKind.SoftClip;
        panel.ClipSoftness = Vector2.Zero;
        panel.BaseClipRegion = new Vector4(0, 0, W, 300);
        var view = holder.AddComponent<UIScrollView>();
        view.MovementType = UIScrollView.Movement.Horizontal;
        view.RestrictWithinPanel = false;
        var pager = holder.AddComponent<UIWrapPageView>();
        pager.minPage = min;
        pager.maxPage = max;
        pager.hideExceeded = hideExceeded;
        setUp?.Invoke(pager);
        holder.SetActive(true);
        ui.Step();
        return pager;
    }

    /// <summary>
    /// Content and clip offset move in opposite directions, so the step is current minus wanted:
    /// going from 140 to 180 moves the content by -40.
    /// </summary>
    private static void ShowClipOffset(UIWrapPageView pager, float x) =>
        pager.scrollView!.MoveRelative(new Vector3(pager.Panel!.ClipOffset.X - x, 0, 0));

    [Fact]
    public void ASinglePageShowsOnlyTheCentreRoot()
    {
        var refreshed = new List<(string, int)>();
        var pager = Pager(0, 0, setUp: p => p.OnPageRefresh = (root, page) => refreshed.Add((root.Name, page)));

        Assert.Equal(["page0", "page1", "page2"], pager.pageRoots.Select(r => r.SceneObject.Name));
        // The middle root shows page 0; its neighbours would be pages -1 and 1, both outside 0..0,
        // so they are hidden and not refreshed.
        Assert.Equal([false, true, false], pager.pageRoots.Select(r => r.SceneObject.ActiveSelf));
        Assert.Equal([("page1", 0)], refreshed);
    }

    [Fact]
    public void ScrollingPastMostOfAPageChangesThePageAndWrapsTheRootBehind()
    {
        var changes = new List<int>();
        var refreshed = new List<(string, int)>();
        var pager = Pager(0, 5, setUp: p =>
        {
            p.OnPageChange = changes.Add;
            p.OnPageRefresh = (root, page) => refreshed.Add((root.Name, page));
        });
        // Drops the start-up refreshes so that only the one caused by scrolling remains.
        refreshed.Clear();

        // An offset of 140 must not yet change the page, while 180 must, so the switching point
        // lies between 0.7 and 0.9 of a page.
        ShowClipOffset(pager, 0.7f * W);
        Assert.Empty(changes);
        ShowClipOffset(pager, 0.9f * W);

        Assert.Equal([1], changes);
        Assert.Equal([("page0", 2)], refreshed);
        // With page 1 in the middle, the root left behind is reused for page 2 and placed at 2 ×
        // 200 = 400.
        Assert.Equal(2 * W, pager.pageRoots[0].LocalPosition.X);
    }

    /// <summary>
    /// A slow release settles on the nearest page, 0.4 to 0 and 0.6 to 1. A strong leftward
    /// momentum goes on to the next page even from 0.1.
    /// </summary>
    [Theory]
    [InlineData(0.4f, -1f, 0)]
    [InlineData(0.6f, 0f, 1)]
    [InlineData(0.1f, -5000f, 1)]
    public void ADragThatEndsSnapsToAWholePage(float offsetPages, float momentumX, int expected)
    {
        var pager = Pager(0, 5);
        ShowClipOffset(pager, offsetPages * W);
        // Momentum is written and the end-of-drag handler called by hand, which stands for
        // releasing a drag at an exact speed.
        pager.scrollView!.CurrentMomentum = new Vector3(momentumX, 0, 0);
        pager.scrollView.onDragFinished!.Invoke();
        ui.Step(300);

        Assert.Equal(expected * W, pager.Panel!.ClipOffset.X, 1);
    }

    [Fact]
    public void LoweringTheLastPageBelowTheCurrentJumpsToTheFirst()
    {
        var pager = Pager(0, 5);
        pager.SetPage(3, smooth: false);
        ui.Step();
        Assert.Equal(3, pager.CurrentPage);

        pager.MaxPage = 2;
        ui.Step();
        // The pager falls back to page 0, not to the new last page 2.
        Assert.Equal(0f, pager.Panel!.ClipOffset.X, 2);
        Assert.Equal(0, pager.CurrentPage);
    }

    [Fact]
    public void ANaviSpotSlidesAlongItsTrack()
    {
        var pager = Pager(0, 4);
        var spot = new SceneObject("spot");
        spot.SetActive(false);
        var navi = spot.AddComponent<UIPageNaviSpot>();
        navi.wrapPage = pager;
        navi.offset = new Vector3(10, 0, 0);
        navi.pivot = UIWidget.PivotPoint.Left;
        spot.SetActive(true);
        ui.Step();
        Assert.Equal(0f, spot.Transform.LocalPosition.X);

        pager.SetPage(2, smooth: false);
        // The left pivot puts page 0 at 0 and each page adds the offset of 10, so page 2 is at 20.
        // No step comes before the check: the spot has to follow within SetPage.
        Assert.Equal(20f, spot.Transform.LocalPosition.X, 3);
    }
}

[Collection("Engine")]
public sealed class ScrollByPageTests : IDisposable
{
    private readonly WidgetFixture ui = new();

    public void Dispose() => ui.Dispose();

    private UIScrollView View(int contentHeight)
    {
        var panel = ui.Add<UIPanel>("view");
        panel.Clipping = UIClipKind.SoftClip;
        panel.ClipSoftness = Vector2.Zero;
        panel.BaseClipRegion = new Vector4(0, 0, 200, 200);
        var view = panel.SceneObject.AddComponent<UIScrollView>();
        // Lines the content's top up with the view's top at 100: a height of 500 is centred at
        // -150 and spans 100 to -400.
        var content = ui.Add<UIWidget>("content", panel.Transform, new Vector3(0, 100 - contentHeight / 2f, 0));
        content.SetDimensions(200, contentHeight);
        ui.Step();
        return view;
    }

    /// <summary>
    /// Content of 100 fits and stays put; content of 500 moves by one view height, 200; scrolling
    /// up from the top has nowhere to go.
    /// </summary>
    [Theory]
    [InlineData(100, ScrollByPage.Direction.Down, 0f)]
    [InlineData(500, ScrollByPage.Direction.Down, 200f)]
    [InlineData(500, ScrollByPage.Direction.UP, 0f)]
    public void ScrollingStaysWithinTheContent(int contentHeight, ScrollByPage.Direction direction, float expectedY)
    {
        var view = View(contentHeight);
        ScrollByPage.Scroll(view, direction, 11f);
        ui.Step(300);

        Assert.Equal(expectedY, view.Transform.LocalPosition.Y, 1);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void OnlyASingleTouchDragsThroughTheSingleTouchForwarder(bool secondFinger, bool moves)
    {
        var view = View(500);
        var content = view.Transform.GetChild(0).SceneObject;
        // The pointer can only press the content if it has a collider to hit.
        content.AddComponent<UIBoxCollider>();
        content.AddComponent<DragScrollViewSingleTouch>();
        var centre = new System.Numerics.Vector2(ScreenInfo.Width / 2f, ScreenInfo.Height / 2f);
        ui.Host.Input.PointerPosition = centre;
        ui.Step();
        if (secondFinger)
        {
            // A second finger is produced by holding left Control and turning the wheel, before
            // the button goes down.
            ui.Host.Input.PressKey(Key.LeftControl);
            ui.Host.Input.Scroll(new System.Numerics.Vector2(0, 1));
            ui.Step();
        }

        ui.Host.Input.PressButton();
        ui.Step();
        // The pointer travels in steps of 20 up to 100, each seen in its own step, so it reads as
        // a drag and not a jump.
        for (var i = 1; i <= 5; i++)
        {
            ui.Host.Input.PointerPosition = centre + new System.Numerics.Vector2(0, 20 * i);
            ui.Step();
        }

        Assert.Equal(moves, view.Transform.LocalPosition.Y > 10f);
        Assert.Equal(moves, view.IsDragging);
    }

    [Fact]
    public void TheButtonsClickScrollsByAPageAndWithoutAViewItTurnsOff()
    {
        var view = View(500);
        var buttonObject = new SceneObject("down");
        buttonObject.SetActive(false);
        var button = buttonObject.AddComponent<UIButton>();
        var scroller = buttonObject.AddComponent<ScrollByPage>();
        // View and direction are assigned while the object is inactive, so the scroller finds them
        // when it starts.
        scroller.m_scrollView = view;
        scroller.m_direction = ScrollByPage.Direction.Down;
        var lonely = ui.Add<ScrollByPage>("lonely");
        buttonObject.SetActive(true);
        ui.Step();

        EventDelegate.Execute(button.onClick);
        ui.Step(300);

        // The scroller adds itself to the button's click list exactly once; a second entry would
        // scroll twice per click.
        Assert.Single(button.onClick);
        Assert.Equal(200f, view.Transform.LocalPosition.Y, 1);
        Assert.False(lonely.Enabled);
    }
}
