/*
 * Runs the script host's whole start-up in its fixture and checks that it leaves exactly one root
 * object with the manager's name and a plain PlatformManager in the wrapper.
 */
using Engine;
using Game.Tests.LuaHost;

namespace Game.Tests.Channel;

[Collection("Engine")]
public sealed class PlatformStartUpTests
{
    [Fact]
    public void TheScriptHostStartUpCreatesThePlatformManagerOnce()
    {
        using var fixture = new ScriptHostFixture();
        var managers = 0;
        PlatformManager? created = null;
        // Captured during the run, while the scene still exists, and asserted afterwards.
        fixture.RunWhileAlive = () =>
        {
            managers = SceneObject.Roots.Count(root => root.Name == PlatformWrapper.ManagerObjectName);
            created = PlatformWrapper.PlatformManager;
        };

        try
        {
            fixture.Run();

            Assert.Equal(1, managers);
            Assert.IsType<PlatformManager>(created);
        }
        finally
        {
            // No test bed resets the wrapper here, so the static is cleared for later tests.
            PlatformWrapper.PlatformManager = null;
        }
    }
}
