namespace EndToEnd.Tests;

/// <summary>
/// A local game server of a test's own and an empty data folder for the players it starts, both gone at the
/// end; with the waits such runs allow: a player's start (build caches cold, the machine shared) and each step after.
/// </summary>
internal sealed class ServedPlayer : IDisposable
{
    public static readonly TimeSpan StartCap = TimeSpan.FromSeconds(90);

    public static readonly TimeSpan StepCap = TimeSpan.FromSeconds(30);

    public ServedPlayer(string name) => Data = Directory.CreateTempSubdirectory("quenzar-e2e-" + name + "-").FullName;

    public GameServerProcess Server { get; } = GameServerProcess.Start();

    public string Data { get; }

    public void Dispose()
    {
        Server.Dispose();
        Directory.Delete(Data, recursive: true);
    }
}
