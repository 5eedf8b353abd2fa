namespace GameServer;

/// <summary>Writes a file whole or not at all: a reader that opens it at any moment sees the old or the new text.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text)
    {
        // A name of its own per write, so two writers never share the temporary file.
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            File.WriteAllText(temporary, text);
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }
    }
}
