using Engine;

namespace Toolkit;

/// <summary>
/// Reveals the text of the label on its object a character at a time, in UI (unscaled) time, pausing after
/// sentence ends and line breaks; when all of it shows, runs <see cref="onFinished"/> with <see cref="Current"/>
/// set to it. A text the game writes into the label while it types starts the reveal again.
/// </summary>
public sealed class TypewriterEffect : Component
{
    public int charsPerSecond = 20;

    /// <summary>Extra seconds after a '.', '!' or '?'.</summary>
    public float delayOnPeriod;

    /// <summary>Extra seconds after a line break.</summary>
    public float delayOnNewLine;

    public List<EventDelegate> onFinished = [];

    private UILabel? label;
    private string fullText = "";
    // The label's text as read back after the last reveal step: anything else was written by the game.
    private string shown = "";
    private int revealed;
    private float nextCharTime;
    private float clock;
    private bool restart = true;

    /// <summary>The effect whose finish callbacks are running.</summary>
    public static TypewriterEffect? Current { get; private set; }

    /// <summary>Whether characters are still to show.</summary>
    public bool IsActive { get; private set; }

    /// <summary>Starts the reveal again from the first character of the label's text.</summary>
    public void ResetToBeginning() => restart = true;

    /// <summary>Shows the whole text at once and finishes.</summary>
    public void Finish()
    {
        if (label is null || !IsActive)
        {
            return;
        }

        revealed = fullText.Length;
        Show();
        Complete();
    }

    protected override void OnCreate() => label = SceneObject.GetComponent<UILabel>();

    protected override void OnUpdate()
    {
        if (label is null)
        {
            return;
        }

        if (restart || label.Text != shown)
        {
            Begin();
        }

        if (!IsActive)
        {
            return;
        }

        clock += EngineTime.UnscaledDeltaTime;
        var perChar = 1f / Math.Max(1, charsPerSecond);
        while (revealed < fullText.Length && clock >= nextCharTime)
        {
            var c = fullText[revealed++];
            nextCharTime += perChar + c switch
            {
                '.' or '!' or '?' => delayOnPeriod,
                '\n' => delayOnNewLine,
                _ => 0f,
            };
        }

        Show();
        if (revealed >= fullText.Length)
        {
            Complete();
        }
    }

    private void Begin()
    {
        restart = false;
        fullText = label!.Text;
        revealed = 0;
        clock = 0f;
        nextCharTime = 0f;
        IsActive = true;
        Show();
    }

    private void Show()
    {
        label!.Text = fullText[..revealed];
        shown = label.Text;
    }

    private void Complete()
    {
        IsActive = false;
        var previous = Current;
        Current = this;
        try
        {
            EventDelegate.Execute(onFinished);
        }
        finally
        {
            Current = previous;
        }
    }
}
