using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>
/// A choice among text items: a click opens a list of the items below the popup, a click on an item makes
/// it the value and closes the list. A change of the value runs <see cref="onChange"/> with the popup as
/// <see cref="Current"/>.
/// </summary>
public class UIPopupList : Component
{
    public List<string> items = [];

    public List<EventDelegate> onChange = [];

    /// <summary>The script change function the host installed; released when the popup is destroyed.</summary>
    public IDisposable? ChangeFunc;

    /// <summary>Shows the value; optional.</summary>
    public UILabel? textLabel;

    /// <summary>The font size and line pitch of the opened list.</summary>
    public int fontSize = 24;

    private string? value;
    private SceneObject? dropDown;

    public static UIPopupList? Current { get; private set; }

    public bool IsOpen => dropDown != null;

    public string? Value
    {
        get => value;
        set
        {
            if (this.value == value)
            {
                return;
            }

            this.value = value;
            if (textLabel is not null)
            {
                textLabel.Text = value ?? string.Empty;
            }

            var previous = Current;
            Current = this;
            try
            {
                EventDelegate.Execute(onChange);
            }
            finally
            {
                Current = previous;
            }
        }
    }

    public void Open()
    {
        Close();
        dropDown = new SceneObject("Drop-down List");
        dropDown.Transform.SetParent(Transform, keepWorld: false);
        var depth = (SceneObject.GetComponent<UIWidget>()?.Depth ?? 0) + 10;
        for (var i = 0; i < items.Count; i++)
        {
            var entry = new SceneObject(items[i]);
            entry.Transform.SetParent(dropDown.Transform, keepWorld: false);
            entry.Transform.LocalPosition = new Vector3(0f, -(i + 1) * (fontSize + 4), 0f);
            var label = entry.AddComponent<UILabel>();
            label.FontSize = fontSize;
            label.Overflow = UILabel.OverflowMode.ResizeFreely;
            label.Depth = depth;
            label.Text = items[i];
            label.autoResizeBoxCollider = true;
            entry.AddComponent<UIBoxCollider>();
            entry.AddComponent<UIPopupItem>().Popup = this;
        }
    }

    public void Close()
    {
        if (dropDown != null)
        {
            SceneObject.Destroy(dropDown);
            dropDown = null;
        }
    }

    internal void Choose(string item)
    {
        Close();
        Value = item;
    }

    protected virtual void OnClick()
    {
        if (IsOpen)
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    protected override void OnDestroyed()
    {
        ChangeFunc?.Dispose();
        ChangeFunc = null;
        onChange.Clear();
    }
}

/// <summary>One entry of an opened popup list: a click chooses it.</summary>
public sealed class UIPopupItem : Component
{
    internal UIPopupList? Popup { get; set; }

    private void OnClick() => Popup?.Choose(SceneObject.Name);
}
