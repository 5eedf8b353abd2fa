namespace Quenzar;

/// <summary>The system clipboard. The window player installs its own; headless, the text is only kept.</summary>
public interface ISystemClipboard
{
    void SetText(string text);
}

/// <summary>A clipboard that keeps the last text; the headless stand-in.</summary>
public sealed class MemoryClipboard : ISystemClipboard
{
    public string? Text { get; private set; }

    public void SetText(string text) => Text = text;
}
