using Engine;
using Toolkit;

/// <summary>Reacts to a toolkit button's enabled state (its own object's button when none is set).</summary>
public abstract class OnButtonChange : Component
{
    public UIButton? button;

    public abstract void OnChange(bool isEnabled);

    protected override void OnCreate()
    {
        button ??= SceneObject.GetComponent<UIButton>();
        if (button is not null)
        {
            button.onChange += OnChange;
        }
    }

    protected override void OnDestroyed()
    {
        if (button != null)
        {
            button.onChange -= OnChange;
        }
    }
}

/// <summary>Recolours a label (and its effect colour) by its button's enabled state.</summary>
public class ButtonChangeLabel : OnButtonChange
{
    public UILabel? label;
    public bool changeColor;
    public Color enabledCol = Color.White;
    public Color disabledCol = Color.White;
    public bool changeEffectColor;
    public Color enabledEffectCol = Color.White;
    public Color disabledEffectCol = Color.White;

    public override void OnChange(bool isEnabled) => Apply();

    public void Apply()
    {
        if (button == null || label == null)
        {
            return;
        }

        var enabled = button.IsEnabled;
        if (changeColor)
        {
            label.Color = enabled ? enabledCol : disabledCol;
        }

        if (changeEffectColor)
        {
            label.EffectColor = enabled ? enabledEffectCol : disabledEffectCol;
        }
    }

    protected override void OnEnabled() => Apply();
}

/// <summary>Marks toggles of one radio group (the toggles point at the same marker).</summary>
public class UIToggleGroup : Component
{
}

/// <summary>Marks a tweener that the toolkit's static tween start must not reuse.</summary>
public class UITweenGroup : Component
{
}
