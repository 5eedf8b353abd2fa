using Engine;

namespace Toolkit;

/// <summary>
/// A text field: selecting it takes typed text (Backspace deletes, Enter submits and deselects) and writes
/// it to its label; <see cref="onUpdateLabel"/> runs after every such write.
/// </summary>
public class UIInput : Component
{
    public UILabel? label;

    /// <summary>Shown while the value is empty.</summary>
    public string defaultText = string.Empty;

    public int characterLimit;

    public List<EventDelegate> onChange = [];

    public List<EventDelegate> onSubmit = [];

    /// <summary>Run each time the input rewrites its label.</summary>
    public List<EventDelegate> onUpdateLabel = [];

    private string value = string.Empty;

    /// <summary>The input whose callbacks are running.</summary>
    public static UIInput? Current { get; private set; }

    /// <summary>The input that takes the typed text.</summary>
    public static UIInput? Selection { get; private set; }

    public bool IsSelected => Selection == this;

    public string Value
    {
        get => value;
        set
        {
            var limited = characterLimit > 0 && value.Length > characterLimit ? value[..characterLimit] : value;
            if (this.value == limited)
            {
                return;
            }

            this.value = limited;
            UpdateLabel();
            Run(onChange);
        }
    }

    /// <summary>Runs <see cref="onUpdateLabel"/> with this input current, unless another input's callbacks are running.</summary>
    public void ExcuteOnUpdateLabel()
    {
        if (EventDelegate.IsValid(onUpdateLabel) && Current is null)
        {
            Run(onUpdateLabel);
        }
    }

    public void UpdateLabel()
    {
        if (label is null)
        {
            return;
        }

        label.Text = value.Length == 0 && !IsSelected ? defaultText : value;
        ExcuteOnUpdateLabel();
    }

    protected virtual void OnSelect(bool isSelected)
    {
        if (isSelected)
        {
            Selection = this;
        }
        else if (IsSelected)
        {
            Selection = null;
        }

        UpdateLabel();
    }

    protected override void OnUpdate()
    {
        if (!IsSelected)
        {
            return;
        }

        var text = value;
        if (EngineInput.GetKeyDown(Key.Backspace) && text.Length > 0)
        {
            text = text[..^1];
        }

        text += EngineInput.TypedText;
        Value = text;
        if (EngineInput.GetKeyDown(Key.Enter))
        {
            Run(onSubmit);
            UICamera.SelectedObject = null;
            OnSelect(false);
        }
    }

    protected override void OnDisabled()
    {
        if (IsSelected)
        {
            Selection = null;
        }
    }

    private void Run(List<EventDelegate> list)
    {
        var previous = Current;
        Current = this;
        try
        {
            EventDelegate.Execute(list);
        }
        finally
        {
            Current = previous;
        }
    }
}
