using System.Globalization;

namespace LuaHost;

/// <summary>
/// A development view on "GlobalGenerator": keeps the text of the last extraction, download or progress
/// report so that a development build can show where the start-up stands.
/// </summary>
public class AppView : View
{
    private static readonly List<string> Reports =
        [NotiConst.UPDATE_MESSAGE, NotiConst.UPDATE_EXTRACT, NotiConst.UPDATE_DOWNLOAD, NotiConst.UPDATE_PROGRESS];

    /// <summary>The last report's text; empty before the first.</summary>
    public string Message { get; private set; } = string.Empty;

    public override void OnMessage(IMessage message) =>
        Message = Convert.ToString(message.Body, CultureInfo.InvariantCulture) ?? string.Empty;

    protected override void OnCreate() => RegisterMessage(this, Reports);

    protected override void OnDestroyed() => RemoveMessage(this, Reports);
}
