namespace Quenzar;

/// <summary>
/// What one socket has read and the main thread has not yet handled, in messages and bytes. The receive
/// loop waits for room before it reads on, so a flooding server is slowed by TCP flow control and nothing
/// received is dropped. Taken on the network thread, released on the main thread.
/// </summary>
public sealed class ReceiveBudget
{
    private readonly object gate = new();
    private readonly int maxMessages;
    private readonly long maxBytes;
    private int messages;
    private long bytes;
    private int pauses;
    private TaskCompletionSource? room;

    public ReceiveBudget(int maxMessages, long maxBytes)
    {
        this.maxMessages = maxMessages;
        this.maxBytes = maxBytes;
    }

    /// <summary>Messages waiting for the main thread.</summary>
    public int WaitingMessages
    {
        get
        {
            lock (gate)
            {
                return messages;
            }
        }
    }

    /// <summary>The most messages that waited at once.</summary>
    public int PeakWaitingMessages { get; private set; }

    /// <summary>How often the reading found the budget spent and waited for the main thread.</summary>
    public int Pauses
    {
        get
        {
            lock (gate)
            {
                return pauses;
            }
        }
    }

    /// <summary>As many messages or bytes wait as the budget allows: the socket is not read until one is handled.</summary>
    public bool IsFull
    {
        get
        {
            lock (gate)
            {
                return !HasRoom();
            }
        }
    }

    public void Take(int size)
    {
        lock (gate)
        {
            messages++;
            bytes += size;
            PeakWaitingMessages = Math.Max(PeakWaitingMessages, messages);
        }
    }

    public void Release(int size)
    {
        TaskCompletionSource? wake = null;
        lock (gate)
        {
            messages--;
            bytes -= size;
            if (room is not null && HasRoom())
            {
                wake = room;
                room = null;
            }
        }

        wake?.TrySetResult();
    }

    /// <summary>Completes once fewer than the set number of messages and bytes wait.</summary>
    public Task WaitForRoomAsync(CancellationToken cancel)
    {
        lock (gate)
        {
            if (HasRoom())
            {
                return Task.CompletedTask;
            }

            pauses++;
            room ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            return room.Task.WaitAsync(cancel);
        }
    }

    private bool HasRoom() => messages < maxMessages && bytes < maxBytes;
}

/// <summary>One message read off a socket, with its place in the socket's <see cref="ReceiveBudget"/>.</summary>
public readonly record struct ReceivedMessage(ProtoReadResult Result, int Size, ReceiveBudget? Budget)
{
    /// <summary>The main thread is done with it: the socket may read on. The message keeps its text.</summary>
    public void Release() => Budget?.Release(Size);
}
