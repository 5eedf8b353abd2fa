using Engine;
using ICSharpCode.SharpZipLib.Checksum;
using ICSharpCode.SharpZipLib.Zip;
using Quenzar;

/// <summary>
/// Packs a file or a folder tree into a zip archive (deflate, optionally with the traditional password of
/// the product settings) and unpacks an archive into a folder. Unpacking is all or nothing: an entry that
/// would land outside the target folder (through a link already there too), a damaged archive or one past
/// <see cref="ArchiveLimits"/> leaves the folder as it was.
/// </summary>
public class ZipHelper
{
    private const string Operation = "ZipHelper";
    private const string MetaExtension = ".meta";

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

    /// <summary>
    /// Unpacks into the existing folder through a staging folder beside it: the files move in only when the
    /// whole archive was read within <see cref="ArchiveLimits"/>. A damaged or refused archive gives an error
    /// line and false, and leaves the folder as it was.
    /// </summary>
    /// <param name="Password">Null or empty for an archive without encryption.</param>
    public static bool UnZip(string ZipFile, string TargetDirectory, string? Password, bool OverWrite)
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
            return false;
        }

        try
        {
            using var extraction = new StagedExtraction(TargetDirectory, StagingParent(TargetDirectory), ArchiveLimits.Current);
            using (var zip = new ZipInputStream(File.OpenRead(ZipFile)))
            {
                if (!string.IsNullOrEmpty(Password))
                {
                    zip.Password = Password;
                }

                while (zip.GetNextEntry() is { } entry)
                {
                    StageEntry(zip, entry, TargetDirectory, extraction);
                }
            }

            extraction.MoveIntoTarget(OverWrite);
            return true;
        }
        catch (Exception ex)
        {
            // Never throws past here: damaged deflate data can surface as any exception type from the inflater.
            LogUtil.LogErrorFormat("[ZipHelper]Cannot unpack {0}: {1}", ZipFile, ex.Message);
            return false;
        }
    }

    // Beside the target when the scripts may write there, else in the temporary folder.
    private static string StagingParent(string targetDirectory)
    {
        var beside = StagedExtraction.Beside(targetDirectory);
        return AppFolderAccess.IsAllowed(beside, FolderAccess.Write) ? beside : AppEnvironment.TemporaryCachePath;
    }

    private static void StageEntry(ZipInputStream zip, ZipEntry entry, string targetDirectory, StagedExtraction extraction)
    {
        var name = entry.Name.Replace('\\', '/');
        var slash = name.LastIndexOf('/');
        var directoryName = slash < 0 ? string.Empty : name[..(slash + 1)];
        var fileName = name[(slash + 1)..];
        if (fileName.Length == 0)
        {
            extraction.AddFolder(name);
            return;
        }

        DebugLine("TargetDirectory = " + targetDirectory);
        DebugLine("directoryName = " + directoryName);
        DebugLine("fileName = " + fileName);
        DebugLine("(TargetDirectory + directoryName + fileName) = " + targetDirectory + directoryName + fileName);
        extraction.AddFile(entry.Name, entry.Size, zip);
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
            zip.PutNextEntry(new ZipEntry(entryName) { DateTime = WallClock.Now, Size = bytes.Length, Crc = crc.Value });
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
}
