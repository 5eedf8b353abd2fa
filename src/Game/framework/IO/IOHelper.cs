using System.Text;
using Engine;
using Quenzar;

/// <summary>
/// File and folder operations for the framework and the scripts. Every path must lie in the application's
/// own folders (<see cref="AppFolderAccess"/>): a path elsewhere is refused with an error line and the
/// operation gives its empty result without touching anything.
/// </summary>
public class IOHelper
{
    private const string Operation = "IOHelper";

    public static bool ExistsFile(string path) => CanRead(path) && File.Exists(path);

    public static bool ExistsDirectory(string path) => CanRead(path) && Directory.Exists(path);

    public static void CreateDirectory(string path)
    {
        if (CanWrite(path))
        {
            Directory.CreateDirectory(path);
        }
    }

    public static string[] GetFiles(string path) => CanRead(path) ? Directory.GetFiles(path) : [];

    /// <param name="option">0 for the folder itself, 1 for the whole tree.</param>
    public static string[] GetFiles(string path, string pattern, int option) =>
        CanRead(path) ? Directory.GetFiles(path, pattern, option == 1 ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly) : [];

    public static string GetFileName(string path) => Path.GetFileName(path);

    public static string[] GetFileNames(string path) => GetFiles(path).Select(Path.GetFileName).ToArray()!;

    public static string[] GetDirs(string path) => CanRead(path) ? Directory.GetDirectories(path) : [];

    public static string[] GetDirNames(string path) => GetDirs(path).Select(Path.GetFileName).ToArray()!;

    public static void DeleteFileOrDirectory(string path)
    {
        if (!CanWrite(path))
        {
            return;
        }

        if (File.Exists(path))
        {
            File.Delete(path);
        }
        else if (Directory.Exists(path))
        {
            Directory.Delete(path, true);
        }
        else
        {
            EngineLog.Info("file or directory not exist " + path);
        }
    }

    /// <summary>The file's text trimmed at both ends; "" when the file is missing.</summary>
    public static string ReadAllText(string path) => CanRead(path) && File.Exists(path) ? File.ReadAllText(path).Trim() : string.Empty;

    /// <summary>Writes UTF-8 without a byte-order mark, replacing the file.</summary>
    public static void WriteAllText(string path, string text)
    {
        if (CanWrite(path))
        {
            File.WriteAllText(path, text, new UTF8Encoding(false));
        }
    }

    public static void SaveTexture(Texture texture, string path) => WriteFile(path, texture.EncodeToPng());

    public static void WriteFile(string path, byte[] bytes)
    {
        if (CanWrite(path))
        {
            File.WriteAllBytes(path, bytes);
        }
    }

    public static byte[] ReadFile(string path) => CanRead(path) ? File.ReadAllBytes(path) : [];

    public static long GetFileSize(string path) => CanRead(path) && File.Exists(path) ? new FileInfo(path).Length : 0;

    public static long GetDirectorySize(string path) =>
        CanRead(path) && Directory.Exists(path)
            ? new DirectoryInfo(path).EnumerateFiles("*", SearchOption.AllDirectories).Sum(file => file.Length)
            : 0;

    public static void CopyFile(string src, string des, bool overWrite)
    {
        if (CanRead(src) && CanWrite(des))
        {
            File.Copy(src, des, overWrite);
        }
    }

    /// <summary>Copies the tree of <paramref name="src"/> into the existing folder <paramref name="des"/> (ending with "/").</summary>
    public static void CopyDirectoryRecursive(string src, string des)
    {
        if (!CanRead(src) || !CanWrite(des))
        {
            return;
        }

        foreach (var file in Directory.GetFiles(src))
        {
            File.Copy(file, des + Path.GetFileName(file), true);
        }

        foreach (var folder in Directory.GetDirectories(src))
        {
            var target = des + folder[src.Length..] + "/";
            Directory.CreateDirectory(target);
            CopyDirectoryRecursive(folder, target);
        }
    }

    private static bool CanRead(string path) => AppFolderAccess.Check(path, FolderAccess.Read, Operation);

    private static bool CanWrite(string path) => AppFolderAccess.Check(path, FolderAccess.Write, Operation);
}
