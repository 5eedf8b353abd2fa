using Newtonsoft.Json;

namespace Quenzar;

/// <summary>
/// Holds every red-dot node and the listeners told when a node's flag changes, and keeps the ids of the red
/// nodes in the preference store across runs.
/// </summary>
public sealed class RedDotDispatcher : Singleton<RedDotDispatcher>
{
    public const string RecordsKey = "RedDotDispatcher_beforeRedDotRecords";

    private List<uint> m_beforeRedDotRecords = new();
    private Dictionary<uint, RedDotData> m_redDotDict = new();
    private ListenerTables<uint, RedDotData, Action<RedDotData>> m_redDotMsgDict = new(static (listener, redDot) => listener(redDot));

    public RedDotDispatcher()
    {
        if (!FApplication.IsAppQuit)
        {
            RestoreRecords();
        }
    }

    /// <summary>The ids of the red nodes as last written or read.</summary>
    public IReadOnlyList<uint> BeforeRedDotRecords => m_beforeRedDotRecords;

    /// <summary>The id's node, made (not red, unlinked) on first use.</summary>
    public RedDotData GetRedDot(uint msgId)
    {
        if (!m_redDotDict.TryGetValue(msgId, out var redDot))
        {
            redDot = new RedDotData(msgId, false);
            m_redDotDict.Add(msgId, redDot);
        }

        return redDot;
    }

    public void AddListener(uint msgId, Action<RedDotData> listener) => m_redDotMsgDict.Add(msgId, listener);

    public void RemoveListener(uint msgId, Action<RedDotData> listener) => m_redDotMsgDict.Remove(msgId, listener);

    public void Dispatch(RedDotData redDot) => m_redDotMsgDict.Deliver(redDot.msgId, redDot);

    /// <summary>Stores the ids of all red nodes, in order of node creation.</summary>
    public void WriteLocalData()
    {
        m_beforeRedDotRecords.Clear();
        foreach (var (msgId, redDot) in m_redDotDict)
        {
            if (redDot.isRed)
            {
                m_beforeRedDotRecords.Add(msgId);
            }
        }

        PrefsUtil.WriteObject(RecordsKey, m_beforeRedDotRecords);
    }

    /// <summary>Forgets the listeners only: nodes, flags and records stay.</summary>
    public void Clear() => m_redDotMsgDict.Clear();

    public override void Dispose()
    {
        base.Dispose();
        m_beforeRedDotRecords.Clear();
        m_redDotDict.Clear();
        m_redDotMsgDict.Clear();
        m_beforeRedDotRecords = null!;
        m_redDotDict = null!;
        m_redDotMsgDict = null!;
    }

    // Restored nodes are red and unlinked; nobody is told and nothing propagates.
    private void RestoreRecords()
    {
        if (!PrefsUtil.HasKey(RecordsKey))
        {
            return;
        }

        List<uint>? records;
        try
        {
            records = PrefsUtil.ReadObject<List<uint>>(RecordsKey);
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException)
        {
            LogUtil.LogError("[RedDotDispatcher]Stored red dots unreadable, none restored: " + ex.Message);
            return;
        }

        if (records is null)
        {
            return;
        }

        m_beforeRedDotRecords = records;
        foreach (var msgId in records)
        {
            GetRedDot(msgId).isRed = true;
        }
    }
}
