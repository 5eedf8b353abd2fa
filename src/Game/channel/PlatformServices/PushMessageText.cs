using System.Text;
using Newtonsoft.Json.Linq;
using Platform.Push;

namespace Quenzar;

/// <summary>
/// The text form of a push message that the scripts read: "DATA: " and the data pairs as a JSON object,
/// then "TITLE: " and "BODY: " of the notification, each line ended by a line feed.
/// </summary>
public static class PushMessageText
{
    public static string Compose(PushMessage message)
    {
        var text = new StringBuilder();
        if (message.Data is { } data)
        {
            text.Append("DATA: ").Append(DataJson(data)).Append('\n');
        }

        if (message.Notification is { } notification)
        {
            text.Append("TITLE: ").Append(notification.Title).Append('\n');
            text.Append("BODY: ").Append(notification.Body).Append('\n');
        }

        return text.ToString();
    }

    public static string DataJson(IReadOnlyList<KeyValuePair<string, string>> data)
    {
        var json = new JObject();
        foreach (var (key, value) in data)
        {
            json[key] = value;
        }

        return json.ToString(Newtonsoft.Json.Formatting.None);
    }
}
