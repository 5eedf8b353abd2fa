namespace ProjectApp;

/// <summary>The share payload handed to the platform as JSON with the keys "whatsapp" and "more".</summary>
public sealed class ShareContent
{
    public string? whatsapp;
    public string? more;
}
