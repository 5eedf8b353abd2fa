using Engine;
using ICSharpCode.SharpZipLib.Checksum;
using ICSharpCode.SharpZipLib.Zip;
using Quenzar;

/// <summary>
/// Packs a file or a folder tree into a zip archive (deflate, optionally with the traditional password of
/// the product settings) and unpacks an archive into a folder. Unpacking refuses entries that would land
/// outside the target folder, stops past <see cref="MaxExtractedBytes"/>, and writes each file through a
/// temporary file so that a failed entry leaves the file that was there.
/// </summary>
public class ZipHelper
{
    private const string Operation = "ZipHelper";
    private const int UnzipChunkSize = 2048;
    private const string MetaExtension = ".meta";
    private const string PartialSuffix = ".part";

    /// <summary>The most bytes one archive may inflate to.</summary>
    public static long MaxExtractedBytes { get; internal set; } = 1024L * 1024 * 1024;

    public static void ZipFile(string FileToZip, string ZipedPath, string ZipedFileName, int CompressionLevel, int BlockSize, bool IsEncrypt)
    {
        if (!File.Exists(FileToZip))
        {
            throw new FileNotFoundException("The file to zip does not exist: " + FileToZip, FileToZip);
        }

        var name = string.IsNullOrEmpty(ZipedFileName) ? NameWithoutExtension(FileToZip) : ZipedFileName;
        var archivePath = Path.Combine(ZipedPath, name + ".zip");
        if (!AppFolderAccess.Check(FileToZip, FolderAccess.Read, Operation) || !AppFolderAccess.Check(archivePath, FolderAccess.Write, Operation))
        {
            return;
        }

        using var zip = OpenWriter(archivePath, IsEncrypt);
        using var source = File.OpenRead(FileToZip);
        zip.PutNextEntry(new ZipEntry(Path.GetFileName(FileToZip)));
        zip.SetLevel(CompressionLevel);
        var buffer = new byte[BlockSize];
        int read;
        while ((read = source.Read(buffer, 0, buffer.Length)) > 0)
        {
            zip.Write(buffer, 0, read);
        }

        zip.Finish();
    }

    public static void ZipDirectory(string DirectoryToZip, string ZipedPath, string ZipedFileName, bool IsEncrypt)
    {
        if (!Directory.Exists(DirectoryToZip))
        {
            throw new FileNotFoundException("The folder to zip does not exist: " + DirectoryToZip, DirectoryToZip);
        }

        var name = string.IsNullOrEmpty(ZipedFileName) ? Path.GetFileName(Path.TrimEndingDirectorySeparator(DirectoryToZip)) : ZipedFileName;
        var archivePath = Path.Combine(ZipedPath, name + ".zip");
        if (!AppFolderAccess.Check(DirectoryToZip, FolderAccess.Read, Operation) || !AppFolderAccess.Check(archivePath, FolderAccess.Write, Operation))
        {
            return;
        }

        using var zip = OpenWriter(archivePath, IsEncrypt);
        ZipSetp(DirectoryToZip, zip, string.Empty);
        zip.Finish();
    }

    /// <param name="Password">Null or empty for an archive without encryption.</param>
    public static void UnZip(string ZipFile, string TargetDirectory, string? Password, bool OverWrite)
    {
        if (!Directory.Exists(TargetDirectory))
        {
            throw new FileNotFoundException("The target folder does not exist: " + TargetDirectory, TargetDirectory);
        }

        if (!TargetDirectory.EndsWith('/'))
        {
            DebugLine("TargetDirectory Add = " + TargetDirectory);
            TargetDirectory += "/";
        }

        if (!AppFolderAccess.Check(ZipFile, FolderAccess.Read, Operation) || !AppFolderAccess.Check(TargetDirectory, FolderAccess.Write, Operation))
        {
            return;
        }

        using var zip = new ZipInputStream(File.OpenRead(ZipFile));
        if (!string.IsNullOrEmpty(Password))
        {
            zip.Password = Password;
        }

        var budget = new ExtractBudget(MaxExtractedBytes);
        while (zip.GetNextEntry() is { } entry)
        {
            ExtractEntry(zip, entry.Name, TargetDirectory, OverWrite, budget);
        }
    }

    private static void ExtractEntry(ZipInputStream zip, string entryName, string targetDirectory, bool overWrite, ExtractBudget budget)
    {
        var name = entryName.Replace('\\', '/');
        var slash = name.LastIndexOf('/');
        var directoryName = slash < 0 ? string.Empty : name[..(slash + 1)];
        var fileName = name[(slash + 1)..];
        var fullPath = PathGuard.ResolveInside(targetDirectory, directoryName + fileName);
        if (fullPath is null || name.StartsWith('/'))
        {
            LogUtil.LogErrorFormat("[ZipHelper]Skipped an entry outside the target folder: {0}", entryName);
            return;
        }

        Directory.CreateDirectory(targetDirectory + directoryName);
        if (fileName.Length == 0 || (File.Exists(fullPath) && !overWrite))
        {
            return;
        }

        DebugLine("TargetDirectory = " + targetDirectory);
        DebugLine("directoryName = " + directoryName);
        DebugLine("fileName = " + fileName);
        DebugLine("(TargetDirectory + directoryName + fileName) = " + targetDirectory + directoryName + fileName);
        WriteEntry(zip, fullPath, budget);
    }

    private static void WriteEntry(ZipInputStream zip, string fullPath, ExtractBudget budget)
    {
        var partial = fullPath + PartialSuffix;
        try
        {
            using (var output = File.Create(partial))
            {
                var buffer = new byte[UnzipChunkSize];
                int read;
                while ((read = zip.Read(buffer, 0, buffer.Length)) > 0)
                {
                    budget.Take(read);
                    output.Write(buffer, 0, read);
                }
            }

            File.Move(partial, fullPath, true);
        }
        catch
        {
            File.Delete(partial);
            throw;
        }
    }

    private static void ZipSetp(string folder, ZipOutputStream zip, string prefix)
    {
        if (!folder.EndsWith(Path.DirectorySeparatorChar))
        {
            folder += Path.DirectorySeparatorChar;
        }

        foreach (var path in Directory.GetFileSystemEntries(folder))
        {
            if (path.EndsWith(MetaExtension, StringComparison.Ordinal))
            {
                continue;
            }

            var entryName = prefix + Path.GetFileName(path);
            if (Directory.Exists(path))
            {
                ZipSetp(path, zip, entryName + "/");
                continue;
            }

            var bytes = File.ReadAllBytes(path);
            var crc = new Crc32();
            crc.Update(bytes);
            zip.PutNextEntry(new ZipEntry(entryName) { DateTime = DateTime.Now, Size = bytes.Length, Crc = crc.Value });
            zip.Write(bytes, 0, bytes.Length);
        }
    }

    private static ZipOutputStream OpenWriter(string archivePath, bool isEncrypt)
    {
        if (isEncrypt && string.IsNullOrEmpty(AppProjectInfo.ZipPassword))
        {
            throw new InvalidOperationException("No zip password is configured in the product settings.");
        }

        var zip = new ZipOutputStream(File.Create(archivePath));
        if (isEncrypt)
        {
            zip.Password = AppProjectInfo.ZipPassword;
        }

        return zip;
    }

    private static string NameWithoutExtension(string path)
    {
        var fileName = Path.GetFileName(path);
        var dot = fileName.LastIndexOf('.');
        return dot < 0 ? throw new ArgumentException("The file name has no extension: " + path, nameof(path)) : fileName[..dot];
    }

    private static void DebugLine(string line) => EngineLog.Info(line);

    private sealed class ExtractBudget
    {
        private readonly long limit;
        private long left;

        public ExtractBudget(long limit)
        {
            this.limit = limit;
            left = limit;
        }

        public void Take(int bytes)
        {
            left -= bytes;
            if (left < 0)
            {
                throw new InvalidDataException("The archive inflates past " + limit + " bytes.");
            }
        }
    }
}
