/*
 * Gives a test a folder of its own, named by a new GUID so that tests running at once do not meet,
 * with helpers to name and fill files in it.
 */
namespace Engine.Tests;

/// <summary>A fresh folder under the system temp folder, deleted with its content on dispose.</summary>
public sealed class TemporaryFolder : IDisposable
{
    public TemporaryFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quenzar-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string relative) => System.IO.Path.Combine(Path, relative);

    public void Write(string relative, byte[] bytes)
    {
        var full = File(relative);
        // Creates the folders in between, so "Config/settings.json" can be written straight away.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        System.IO.File.WriteAllBytes(full, bytes);
    }

    /// <summary>
    /// GetBytes adds no byte order mark; a test that wants one puts it in the text.
    /// </summary>
    public void Write(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    public void Dispose()
    {
        if (Directory.Exists(Path))
        {
            Directory.Delete(Path, recursive: true);
        }
    }
}
