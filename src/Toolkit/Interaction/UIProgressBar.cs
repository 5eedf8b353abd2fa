namespace Toolkit;

/// <summary>A value from 0 to 1 shown by the fill amount of its foreground sprite; <see cref="onChange"/> runs when it changes.</summary>
public class UIProgressBar : Engine.Component
{
    public List<EventDelegate> onChange = [];

    private float value = 1f;
    private UIBasicSprite? foreground;

    /// <summary>The sprite whose fill amount shows the value.</summary>
    public UIBasicSprite? Foreground
    {
        get => foreground;
        set
        {
            foreground = value;
            Show();
        }
    }

    public float Value
    {
        get => value;
        set
        {
            var clamped = Math.Clamp(value, 0f, 1f);
            if (clamped == this.value)
            {
                return;
            }

            this.value = clamped;
            Show();
            EventDelegate.Execute(onChange);
        }
    }

    private void Show()
    {
        if (foreground is not null)
        {
            foreground.FillAmount = value;
        }
    }
}
