/*
 * Checks that socket events added on a network thread wait in the engine's queue and reach the
 * static NetworkManager.Receiver on the main thread when the host steps.
 */
using Game.Tests.Support;
using LuaHost;

namespace Game.Tests.LuaHost;

/// <summary>The script socket's events go through the engine's main-thread queue.</summary>
[Collection("Engine")]
public sealed class ScriptSocketEventsTests : IDisposable
{
    private readonly GameTestBed bed = GameTestBed.With().Start();

    public void Dispose()
    {
        NetworkManager.Receiver = null;
        bed.Dispose();
    }

    [Fact]
    public void EventsPostedFromAnotherThreadReachTheScriptsOnTheMainThreadInOrderAtTheNextFrame()
    {
        var main = Environment.CurrentManagedThreadId;
        var heard = new List<(int Id, int Thread)>();
        NetworkManager.Receiver = (id, _) => heard.Add((id, Environment.CurrentManagedThreadId));
        var network = new Thread(() =>
        {
            for (var id = 0; id < 50; id++)
            {
                NetworkManager.AddEvent(id, new ByteBuffer());
            }
        });

        network.Start();
        // After the join all 50 events have been posted, so an empty list proves that posting
        // alone delivers nothing.
        network.Join();
        Assert.Empty(heard);
        bed.Host.Step();

        // One step delivers the whole backlog, in posting order.
        Assert.Equal(Enumerable.Range(0, 50), heard.Select(h => h.Id));
        Assert.All(heard, h => Assert.Equal(main, h.Thread));
    }
}
