/*
 * Makes a component throw from its quit hook, then checks that the shutdown still writes the
 * preferences changed before it.
 */
namespace Engine.Tests.Storage;

[Collection("Engine")]
public sealed class PreferenceSaveAtQuitTests
{
    [Fact]
    public void PreferencesAreSavedAtQuitEvenWhenAQuitHookThrew()
    {
        string file;
        using (var host = HeadlessHost.Create())
        {
            new SceneObject("thrower").AddComponent<ThrowsOnQuit>();
            host.Step();
            PreferenceStore.SetInt("level", 12);
            file = PreferenceStore.FilePath;
            // Shutdown is called inside the using block so that the file can be checked before the
            // host is disposed.
            EngineRuntime.Shutdown();

            Assert.True(File.Exists(file));
            Assert.Contains("\"level\": 12", File.ReadAllText(file));
        }
    }

    private sealed class ThrowsOnQuit : Component
    {
        protected override void OnQuitting() => throw new InvalidOperationException("quit failed");
    }
}
