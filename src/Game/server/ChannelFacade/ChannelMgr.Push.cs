/*
 * Asks the game server to schedule or clear push notifications. The scheduling methods each work
 * out an absolute start second, counted from now or from today's midnight, and hand it to
 * SendSchedule, which fills the message, sends it and logs the start. No schedule is remembered
 * here, so clearing works by push type alone.
 */
using ProjectApp.Protocol;
using Quenzar;

namespace ProjectApp;

// Push notifications scheduled on the game server, in Unix seconds of the device clock.
public sealed partial class ChannelMgr
{
    public const int SecondsPerDay = 86400;
    public const int PushRepeatDays = 15;

    public void SendTestPush(string type, string content, string title, int second) =>
        SendSchedule("[ChannelMgr]SendTestPush 推送消息将于：", type, content, title, NowSeconds() + second, 0);

    public void SendOncePush(string type, string content, string title, int hour) =>
        SendSchedule("[ChannelMgr]SendOncePush 推送消息将于：", type, content, title, NowSeconds() + (hour * 3600), 0);

    /// <summary>A non-zero interval repeats the push; a positive one also ends it 15 days after today.</summary>
    public void SendPush(string type, string content, string title, int dayOffset, int hour, int minute, int interval)
    {
        var today = TodaySeconds();
        // Day offset 1 at 9:30 gives 86400 + 32400 + 1800, so the push starts 120600 seconds after
        // today's midnight.
        SendSchedule("[ChannelMgr]SendPush 推送消息将于：", type, content, title, today + (dayOffset * SecondsPerDay) + (hour * 3600) + (minute * 60), interval, today);
    }

    public void SendClearPush(List<string>? types)
    {
        // A null list sends nothing; an empty one still goes to the server.
        if (types is null)
        {
            return;
        }

        new C2S_clear_push { data = new C2S_clear_push_data { types = types } }.Send();
        LogUtil.Log("[ChannelMgr]清除推送");
    }

    private static int NowSeconds() => (int)DateTimeMgr.Instance.GetTimeStamp(DateTimeMgr.Instance.GetCurrDateTime());

    private static int TodaySeconds() => (int)DateTimeMgr.Instance.GetTimeStamp(DateTimeMgr.Instance.GetCurrDateTime().Date);

    private static void SendSchedule(string logPrefix, string type, string content, string title, int start, int interval, int today = 0)
    {
        var message = new C2S_push();
        var data = message.data!;
        data.type = type;
        data.content = content;
        // An empty title is left unset in the message rather than sent as empty text.
        if (!string.IsNullOrEmpty(title))
        {
            data.title = title;
        }

        if (start != 0)
        {
            data.start = start;
        }

        if (interval != 0)
        {
            data.interval = interval;
            if (interval > 0)
            {
                // The end counts from today's midnight, not from the start: 15 * 86400 = 1296000
                // seconds later, whatever the day offset.
                data.end = today + (PushRepeatDays * SecondsPerDay);
            }
        }

        message.Send();
        LogUtil.Log(logPrefix + DateTimeMgr.Instance.TimestampToString(start) + " 开始推送");
    }
}
