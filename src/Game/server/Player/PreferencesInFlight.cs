using Quenzar;

namespace ProjectApp;

/// <summary>
/// Preference values queued on a connection and not yet evidently read by the server. The server handles one
/// connection's frames in order, so the answer to a heartbeat sent after the values proves them read: the first
/// answer after a send may belong to a beat sent before it, the second cannot (a beat goes out only after the
/// previous one was answered). Values of a connection that is gone go back under the next batch.
/// </summary>
internal sealed class PreferencesInFlight
{
    private const int AnswersThatConfirm = 2;

    private readonly Dictionary<string, object?> values = new(StringComparer.Ordinal);
    private GameWebSocket? connection;
    private int answersSinceSend;

    public IReadOnlyDictionary<string, object?> Values => values;

    /// <summary>Values are waiting for a connection other than the current one.</summary>
    public bool IsStale(GameWebSocket? current) => values.Count > 0 && !ReferenceEquals(current, connection);

    /// <summary>A batch was queued on the current connection; its values replace older ones of the same key.</summary>
    public void Sent(GameWebSocket? current, IReadOnlyDictionary<string, object?> batch)
    {
        connection = current;
        foreach (var (key, value) in batch)
        {
            values[key] = value;
        }

        answersSinceSend = 0;
    }

    /// <summary>A heartbeat answer was delivered while <paramref name="current"/> was the connection.</summary>
    public void HeartbeatAnswered(GameWebSocket? current)
    {
        if (values.Count == 0 || !ReferenceEquals(current, connection))
        {
            return;
        }

        if (++answersSinceSend >= AnswersThatConfirm)
        {
            Forget();
        }
    }

    /// <summary>Puts the values of a connection that is gone into the batch, under the batch's newer values.</summary>
    public void ReturnStale(GameWebSocket? current, Dictionary<string, object?> batch)
    {
        if (!IsStale(current))
        {
            return;
        }

        foreach (var (key, value) in values)
        {
            batch.TryAdd(key, value);
        }

        Forget();
    }

    private void Forget()
    {
        values.Clear();
        connection = null;
    }
}
