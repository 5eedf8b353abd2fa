using Engine;

namespace Game.Tests.Support;

/// <summary>Collects the engine log lines written on the test's own thread while it is alive.</summary>
internal sealed class CapturedLog() : LogRecorder(ownThreadOnly: true);
