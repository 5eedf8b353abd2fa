/*
 * Shows a long run of pages with three page objects, which move around the current page as the
 * panel scrolls, and slides a marker from the same scrolling. OnCreate builds the roots; OnStart
 * derives the current page from the clip offset and fills them. After that OnPanelMove changes the
 * page and has WrapPages shift and refill roots. SetPage, MaxPage and a finished drag go through
 * Recenter, which only moves the panel; the page number follows with the clip offset.
 * UIPageNaviSpot listens to the same panel callback, so its pager needs its panel before the
 * marker registers.
 */
using System.Numerics;
using Engine;
using Toolkit;

/// <summary>
/// A horizontal pager over a scroll view: three page roots are moved around the current page and refilled
/// (<see cref="OnPageRefresh"/>), and a drag that ends snaps to a whole page.
/// </summary>
public class UIWrapPageView : Component
{
    private const int RootCount = 3;

    public UIScrollView? scrollView;

    /// <summary>Copied (and activated) for each page root; empty roots without it.</summary>
    public SceneObject? pageTemplate;

    public int maxPage;

    public int minPage;

    public bool centerAtPage = true;

    /// <summary>Pages outside [<see cref="minPage"/>, <see cref="maxPage"/>] have their root deactivated.</summary>
    public bool hideExceeded = true;

    public float momentumFactor = 9f;

    public Transform? panelTrans;

    public UIPanel? panel;

    public int currentPage;

    public bool started;

    public Transform[] pageRoots = [];

    /// <summary>(page root object, page number): fills a page.</summary>
    public Action<SceneObject, int>? OnPageRefresh;

    /// <summary>(page number): the current page changed.</summary>
    public Action<int>? OnPageChange;

    public UIPanel? Panel => panel;

    public bool CenterAtPage
    {
        get => centerAtPage;
        set
        {
            if (centerAtPage == value)
            {
                return;
            }

            centerAtPage = value;
            // Before the start or while disabled only the flag is stored; AddCallbacks reads it
            // when it subscribes.
            if (started && Enabled && scrollView is not null)
            {
                scrollView.onDragFinished -= OnDragFinished;
                if (value)
                {
                    scrollView.onDragFinished += OnDragFinished;
                }
            }
        }
    }

    public float PageWidth => panel?.Width ?? 0f;

    public float PageHeight => panel?.Height ?? 0f;

    public int MinPage => minPage;

    /// <summary>The last page; lowering it below the current page jumps to the first page.</summary>
    public int MaxPage
    {
        get => maxPage;
        set
        {
            // A value below minPage is ignored, not clamped, so this setter cannot make the range
            // empty.
            if (value == maxPage || value < minPage)
            {
                return;
            }

            maxPage = value;
            if (started && value < currentPage)
            {
                // Recenter leaves currentPage alone; it changes once the move reaches OnPanelMove.
                Recenter(minPage, false);
            }
        }
    }

    public int CurrentPage => currentPage;

    /// <summary>The page nearest a clip offset (or root position).</summary>
    public int GetPage(Vector2 position, bool clamp)
    {
        var width = PageWidth;
        // A zero width (no panel) gives page 0 instead of a division by zero. With width 400,
        // offset 700 is 1.75 and gives page 2; an exact half goes to the even page, so 200 gives
        // 0.
        var page = width > 0f ? (int)MathF.Round(position.X / width) : 0;
        // Math.Clamp throws when its maximum is below its minimum, so an empty range counts as
        // minPage alone.
        return clamp ? Math.Clamp(page, minPage, Math.Max(minPage, maxPage)) : page;
    }

    public void SetPage(int page, bool smooth) => Recenter(Math.Clamp(page, minPage, Math.Max(minPage, maxPage)), smooth);

    /// <summary>Moves the roots that fell more than one page behind to the other side; forced refreshes every root.</summary>
    public void WrapPages(bool forceRefresh)
    {
        var width = PageWidth;
        for (var i = 0; i < pageRoots.Length; i++)
        {
            var root = pageRoots[i];
            // Not clamped, because a root may stand outside the range, such as on page -1 beside
            // page 0.
            var at = GetPage(new Vector2(root.LocalPosition.X, 0f), false);
            var diff = at - currentPage;
            int page;
            // The roots stand on neighbouring pages, so a step of three lands on the far side
            // without covering another root. With roots on -1, 0 and 1 and current page 1, the
            // first has diff -2 and goes to page 2.
            if (diff > 1)
            {
                page = at - RootCount;
            }
            else if (diff < -1)
            {
                page = at + RootCount;
            }
            else if (forceRefresh)
            {
                page = at;
            }
            else
            {
                continue;
            }

            root.LocalPosition += new Vector3(width * (page - at), 0f, 0f);
            // With hideExceeded off, OnPageRefresh also receives page numbers outside the range.
            if (hideExceeded)
            {
                var inside = page >= minPage && page <= maxPage;
                root.SceneObject.SetActive(inside);
                if (!inside)
                {
                    continue;
                }
            }

            Refresh(i, page);
        }
    }

    /// <summary>Brings a page into the view, by a spring or at once.</summary>
    public void Recenter(int page, bool smooth)
    {
        if (scrollView is null || panelTrans is null)
        {
            return;
        }

        var current = panelTrans.LocalPosition;
        // The panel moves against the pages: at width 400, page 2 needs the panel at X -800.
        var target = current with { X = -PageWidth * page };
        if (smooth)
        {
            SpringPanel.Begin(scrollView.SceneObject, target, 18f);
            return;
        }

        // A spring still running would pull the panel on towards its old target after the jump.
        scrollView.DisableSpring();
        scrollView.MoveRelative(target - current);
    }

    public void Refresh(int rootIndex, int page) => OnPageRefresh?.Invoke(pageRoots[rootIndex].SceneObject, page);

    protected override void OnCreate()
    {
        scrollView ??= SceneObject.GetComponent<UIScrollView>();
        panel = scrollView?.Panel;
        panelTrans = panel?.Transform;
        // Leaves panel null and pageRoots empty; OnStart then returns before it subscribes, and
        // started stays false.
        if (panelTrans is null)
        {
            EngineLog.Error("UIWrapPageView needs a scroll view on a panel: " + SceneObject.Name);
            return;
        }

        pageRoots = new Transform[RootCount];
        for (var i = 0; i < RootCount; i++)
        {
            var root = pageTemplate is null ? new SceneObject("page" + i) : SceneObject.Clone(pageTemplate, panelTrans);
            root.Name = "page" + i;
            root.Transform.SetParent(panelTrans, keepWorld: false);
            // The roots start on pages -1, 0 and 1; WrapPages relies on this spacing of one page
            // width.
            root.Transform.LocalPosition = new Vector3(PageWidth * (i - 1), 0f, 0f);
            root.SetActive(true);
            pageRoots[i] = root.Transform;
        }
    }

    protected override void OnStart()
    {
        if (panel is null)
        {
            return;
        }

        AddCallbacks();
        // The page must be known before WrapPages, which measures each root against it.
        currentPage = GetPage(panel.ClipOffset, true);
        WrapPages(true);
        started = true;
    }

    protected override void OnEnabled()
    {
        // Enabling with an empty range turns the component straight off again, so the page bounds
        // have to be set first.
        if (maxPage < minPage)
        {
            Enabled = false;
            return;
        }

        if (started)
        {
            AddCallbacks();
            // Forced, because no root was moved or refilled while the callbacks were off.
            WrapPages(true);
        }
    }

    protected override void OnDisabled() => RemoveCallbacks();

    private void AddCallbacks()
    {
        // Removing a handler that is not attached does nothing, so this order leaves one
        // subscription however often the method runs.
        RemoveCallbacks();
        // Not null here: OnStart checks the panel, and OnEnabled gets this far only once started
        // is set.
        panel!.onClipMove += OnPanelMove;
        if (centerAtPage && scrollView is not null)
        {
            scrollView.onDragFinished += OnDragFinished;
        }
    }

    private void RemoveCallbacks()
    {
        if (panel is not null)
        {
            panel.onClipMove -= OnPanelMove;
        }

        if (scrollView is not null)
        {
            scrollView.onDragFinished -= OnDragFinished;
        }
    }

    private void OnPanelMove(UIPanel moved)
    {
        var width = PageWidth;
        var x = moved.ClipOffset.X;
        // The page holds until the offset is over 0.8 of a page away, so small movements around
        // the halfway point do not flip it to and fro. With width 400 and page 2, offsets 480 to
        // 1120 change nothing, while 1130 rounds to page 3.
        if (x >= width * currentPage - 0.8f * width && x <= width * currentPage + 0.8f * width)
        {
            return;
        }

        var page = GetPage(moved.ClipOffset, true);
        if (page == currentPage)
        {
            return;
        }

        // Set before WrapPages, which compares the roots with it; listeners of OnPageChange then
        // find the roots already refilled.
        currentPage = page;
        WrapPages(false);
        OnPageChange?.Invoke(currentPage);
    }

    /// <summary>Snaps to the page the momentum would carry to, at most half a page further.</summary>
    private void OnDragFinished()
    {
        if (scrollView is null || panel is null)
        {
            return;
        }

        var momentum = Vector3.Transform(scrollView.CurrentMomentum, Quaternion.Inverse(Transform.Rotation));
        var carried = ToolkitMath.SpringDampen(ref momentum, 9f, 2f) * momentumFactor;
        var halfWidth = PageWidth / 2;
        var halfHeight = PageHeight / 2;
        var distance = new Vector2(Math.Clamp(carried.X, -halfWidth, halfWidth), Math.Clamp(carried.Y, -halfHeight, halfHeight));
        // The clip offset runs against the content's motion, hence the subtraction. With width
        // 400, offset 500 and a carry of -300 cut to -200, 700 gives page 2; without momentum 500
        // would give page 1.
        Recenter(GetPage(panel.ClipOffset - distance, true), true);
    }
}

/// <summary>A marker that slides along a track (<see cref="offset"/> a page) as its pager scrolls.</summary>
public class UIPageNaviSpot : Component
{
    public UIWrapPageView? wrapPage;

    public UIWidget.PivotPoint pivot = UIWidget.PivotPoint.Center;

    /// <summary>The step per page.</summary>
    public Vector3 offset;

    public bool started;

    public Transform? cachedTrans;

    protected override void OnStart()
    {
        // Comes before Register, whose direct call of OnMove does nothing while this is null.
        cachedTrans = Transform;
        Register();
        started = true;
    }

    protected override void OnEnabled()
    {
        if (started)
        {
            Register();
        }
    }

    protected override void OnDisabled()
    {
        if (wrapPage?.Panel is { } panel)
        {
            panel.onClipMove -= OnMove;
        }
    }

    private void Register()
    {
        if (wrapPage?.Panel is not { } panel)
        {
            return;
        }

        panel.onClipMove -= OnMove;
        panel.onClipMove += OnMove;
        // Places the marker at once, as the callback comes only when the panel moves.
        OnMove(panel);
    }

    private void OnMove(UIPanel panel)
    {
        if (wrapPage is null || cachedTrans is null)
        {
            return;
        }

        var pages = wrapPage.MaxPage - wrapPage.MinPage;
        // The covered share of the scroll range; a single page has no range to divide by and gives
        // 0. The clamp keeps the marker on its track when the view is pulled past an end.
        var t = pages < 1 ? 0f : Math.Clamp(panel.ClipOffset.X / (wrapPage.PageWidth * pages), 0f, 1f);
        var span = offset * pages;
        var p = ToolkitMath.PivotOffset(pivot);
        // For pages 0 to 4 and an offset.X of 20 the span is 80; with a pivot offset of 0.5, page
        // 0 puts the marker at X -40 and page 1 at -20. Y adds its pivot share where X subtracts
        // it.
        cachedTrans.LocalPosition = new Vector3(span.X * t - span.X * p.X, span.Y * t + span.Y * p.Y, span.Z * t);
    }
}
