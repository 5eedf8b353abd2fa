using System.Numerics;
using Engine;
using Toolkit;

/// <summary>
/// A vertical list of items of different heights under a scroll view: items that scroll out at one end
/// move to the other end and are refilled (<see cref="onInitializeItem"/>) with the next data index.
/// </summary>
public class VariableWrapContent : Component
{
    /// <summary>(item object, place in the list, data index): fills an item.</summary>
    public Action<SceneObject, int, int>? onInitializeItem;

    /// <summary>The valid data indexes; unlimited when <see cref="maxIndex"/> is below <see cref="minIndex"/>.</summary>
    public int minIndex;

    public int maxIndex = -1;

    public int headIndex;

    public int tailIndex = -1;

    /// <summary>The height of all items together, and half of it.</summary>
    public float ext2;

    public float extents;

    public float cullDistance = 200f;

    public bool cullContent = true;

    public float padding;

    private readonly List<Transform> mChildren = [];
    private UIPanel? mPanel;
    private UIScrollView? mScroll;
    private bool mHorizontal;

    // Measuring runs on every wrap while scrolling: the widget list is kept, so it allocates nothing.
    [ThreadStatic]
    private static List<UIWidget>? measured;

    /// <summary>The box around the widgets of an item, in its parent's units (its local scale applied).</summary>
    public static Bounds GetChildBounds(Transform item)
    {
        var widgets = measured ??= [];
        item.SceneObject.GetComponentsInChildren(widgets);
        if (widgets.Count == 0)
        {
            return default;
        }

        var toItem = item.WorldToLocal;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var widget in widgets)
        {
            var toItemFromWidget = widget.Transform.LocalToWorld * toItem;
            var offset = widget.PivotOffset;
            float x0 = -offset.X * widget.Width, y0 = -offset.Y * widget.Height;
            float x1 = x0 + widget.Width, y1 = y0 + widget.Height;
            foreach (var corner in (ReadOnlySpan<Vector3>)[new(x0, y0, 0), new(x0, y1, 0), new(x1, y1, 0), new(x1, y0, 0)])
            {
                var placed = Vector3.Transform(corner, toItemFromWidget);
                min = Vector3.Min(min, placed);
                max = Vector3.Max(max, placed);
            }
        }

        widgets.Clear();
        var scale = item.LocalScale;
        return new Bounds((min + max) / 2 * scale, (max - min) * scale);
    }

    public int GetHeadIndex() => headIndex;

    public int GetTailIndex() => tailIndex;

    /// <summary>Sets the last data index; a tail past it slides the window back so the last item shows it.</summary>
    public int SetMaxIndex(int max)
    {
        if (max < tailIndex)
        {
            headIndex = max + headIndex - tailIndex;
            tailIndex = max;
            headIndex = Math.Max(headIndex, minIndex);
        }

        maxIndex = max;
        return max;
    }

    public int SetMinIndex(int min)
    {
        if (headIndex < min)
        {
            headIndex = min;
            if (tailIndex > maxIndex)
            {
                tailIndex = maxIndex;
            }
        }

        minIndex = min;
        return min;
    }

    /// <summary>Takes the items in their order along the list (top first) and lays them out from data index 0.</summary>
    public void SortBasedOnScrollMovement()
    {
        if (!CacheScrollView())
        {
            return;
        }

        mChildren.Clear();
        mChildren.AddRange(Transform.Children);
        SortChildren();
        ResetChildPositions(0);
    }

    /// <summary>Moves the items that left the view at one end to the other end, with the next data index.</summary>
    public void WrapContent()
    {
        if (mChildren.Count == 0 || mPanel is null || mScroll is null)
        {
            return;
        }

        // The view's bottom-left, top-left and top-right corners in the list's space.
        var toList = mPanel.Transform.LocalToWorld * Transform.WorldToLocal;
        var view = mPanel.FinalClipRegion;
        var bottomLeft = Vector3.Transform(new Vector3(view.X - view.Z / 2, view.Y - view.W / 2, 0), toList);
        var topLeft = Vector3.Transform(new Vector3(view.X - view.Z / 2, view.Y + view.W / 2, 0), toList);
        var topRight = Vector3.Transform(new Vector3(view.X + view.Z / 2, view.Y + view.W / 2, 0), toList);
        var viewHeight = topLeft.Y - bottomLeft.Y;
        if (viewHeight > ext2 - 2 * cullDistance)
        {
            mScroll.RestrictWithinPanel = true;
            return;
        }

        mChildren.Sort((a, b) => b.LocalPosition.Y.CompareTo(a.LocalPosition.Y));
        var centre = (bottomLeft.Y + topRight.Y) / 2;
        var allWithinRange = mChildren[^1].LocalPosition.Y - centre < -extents ? WrapBottomUp(centre) : WrapTopDown(centre);
        mScroll.RestrictWithinPanel = !allWithinRange;
    }

    /// <summary>Lays the items out from a data index: the item with it at the top, and scrolls to the top or bottom.</summary>
    public void MoveToIndex(int index, bool alignToTop)
    {
        if (!CacheScrollView())
        {
            return;
        }

        ResetChildPositions(Math.Max(alignToTop ? index : index + 1 - mChildren.Count, minIndex));
        mScroll!.InvalidateBounds();
        mScroll.SetDragAmount(0f, alignToTop ? 0f : 1f);
    }

    public void MoveToBottom() => MoveToIndex(maxIndex, false);

    public void MoveToTop() => MoveToIndex(minIndex, true);

    /// <summary>Appends an item below the lowest one and fills it with the next data index.</summary>
    public void AddOneItem(Transform item)
    {
        if (mScroll is null && !CacheScrollView())
        {
            return;
        }

        var lowest = mChildren.Count == 0 ? null : mChildren.MinBy(c => c.LocalPosition.Y);
        item.SetParent(Transform, keepWorld: false);
        item.LocalScale = Vector3.One;
        mChildren.Add(item);
        var bounds = GetChildBounds(item);
        if (lowest is null)
        {
            item.LocalPosition = new Vector3(0f, -bounds.Max.Y, 0f);
        }
        else
        {
            var bottom = lowest.LocalPosition.Y + GetChildBounds(lowest).Min.Y;
            item.LocalPosition = lowest.LocalPosition with { Y = bottom - bounds.Max.Y };
        }

        ext2 += bounds.Size.Y;
        extents = ext2 / 2;
        tailIndex++;
        UpdateItem(item, mChildren.Count - 1, tailIndex);
        mScroll!.InvalidateBounds();
    }

    protected override void OnStart()
    {
        SortBasedOnScrollMovement();
        WrapContent();
        if (mPanel is not null)
        {
            mPanel.onClipMove = OnMove;
        }
    }

    protected virtual void OnMove(UIPanel panel) => WrapContent();

    /// <summary>Fills an item; a change of its height keeps its top edge where it was.</summary>
    protected virtual void UpdateItem(Transform item, int index, int dataIndex)
    {
        if (onInitializeItem is null)
        {
            return;
        }

        var before = GetChildBounds(item);
        onInitializeItem(item.SceneObject, index, dataIndex);
        var after = GetChildBounds(item);
        ext2 += after.Size.Y - before.Size.Y;
        item.LocalPosition += new Vector3(0f, before.Max.Y - after.Max.Y, 0f);
        extents = ext2 / 2;
    }

    private bool InRange(int index) => maxIndex < minIndex || (index >= minIndex && index <= maxIndex);

    private bool WrapBottomUp(float centre)
    {
        for (var i = mChildren.Count - 1; i >= 0 && mChildren[i].LocalPosition.Y - centre < -extents; i--)
        {
            var index = headIndex - 1;
            if (!InRange(index))
            {
                return false;
            }

            headIndex = index;
            tailIndex--;
            var child = mChildren[i];
            UpdateItem(child, i, index);
            child.LocalPosition += new Vector3(0f, ext2, 0f);
        }

        return true;
    }

    private bool WrapTopDown(float centre)
    {
        for (var i = 0; i < mChildren.Count && mChildren[i].LocalPosition.Y - centre > extents; i++)
        {
            var index = tailIndex + 1;
            if (!InRange(index))
            {
                return false;
            }

            headIndex++;
            tailIndex = index;
            var child = mChildren[i];
            child.LocalPosition -= new Vector3(0f, ext2, 0f);
            UpdateItem(child, i, index);
        }

        return true;
    }

    private bool CacheScrollView()
    {
        mPanel = SceneObject.GetComponentInParent<UIPanel>();
        mScroll = mPanel?.SceneObject.GetComponent<UIScrollView>();
        if (mScroll is null)
        {
            return false;
        }

        switch (mScroll.MovementType)
        {
            case UIScrollView.Movement.Horizontal:
                mHorizontal = true;
                return true;
            case UIScrollView.Movement.Vertical:
                mHorizontal = false;
                return true;
            default:
                return false;
        }
    }

    private void SortChildren()
    {
        if (mHorizontal)
        {
            mChildren.Sort((a, b) => a.LocalPosition.X.CompareTo(b.LocalPosition.X));
        }
        else
        {
            mChildren.Sort((a, b) => b.LocalPosition.Y.CompareTo(a.LocalPosition.Y));
        }
    }

    /// <summary>Lays the items out one after another from their measured sizes, filling them from data index s on.</summary>
    private void ResetChildPositions(int s)
    {
        headIndex = s;
        tailIndex = s - 1;
        extents = ext2 = 0f;
        var sizes = mChildren.ConvertAll(GetChildBounds);
        var along = 0f;
        for (var i = 0; i < mChildren.Count; i++)
        {
            var child = mChildren[i];
            var b = sizes[i];
            if (mHorizontal)
            {
                child.LocalPosition = new Vector3(along, 0f, child.LocalPosition.Z);
                along += b.Size.X;
                ext2 += b.Size.X;
            }
            else
            {
                child.LocalPosition = new Vector3(0f, -along - b.Max.Y, child.LocalPosition.Z);
                along += b.Size.Y;
                ext2 += b.Size.Y;
            }

            tailIndex++;
            UpdateItem(child, i, tailIndex);
        }

        extents = ext2 / 2;
    }
}
