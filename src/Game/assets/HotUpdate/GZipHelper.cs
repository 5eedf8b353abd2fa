using ICSharpCode.SharpZipLib.Checksum;
using ICSharpCode.SharpZipLib.Zip;

namespace Quenzar;

/// <summary>
/// Unpacks a zip archive into a folder and packs a folder tree into one, with UTF-8 entry names. Despite the
/// name it handles zip archives, not gzip streams. Unpacking checks every entry name before it writes
/// anything, so an archive with one entry outside the target folder writes nothing at all; each file is
/// written through a temporary file, so a damaged entry never replaces the file that was there.
/// </summary>
public class GZipHelper
{
    public const int Level = 5;

    private const int Utf8CodePage = 65001;
    private const int ChunkSize = 2048;
    private const string MetaExtension = ".meta";
    private const string PartialSuffix = ".part";

    public static bool UnZip(string fileToUnZip, string zipedFolder) => UnZip(fileToUnZip, zipedFolder, null);

    /// <param name="password">The traditional zip password; null or empty for none.</param>
    public static bool UnZip(string fileToUnZip, string zipedFolder, string? password)
    {
        var codec = SetCode();
        if (!File.Exists(fileToUnZip))
        {
            return false;
        }

        try
        {
            Directory.CreateDirectory(zipedFolder);
            using var zip = new ZipFile(fileToUnZip, codec);
            if (!string.IsNullOrEmpty(password))
            {
                zip.Password = password;
            }

            var targets = PlanTargets(zip, zipedFolder);
            long budget = ZipHelper.MaxExtractedBytes;
            foreach (var (entry, target) in targets)
            {
                if (entry.IsDirectory)
                {
                    Directory.CreateDirectory(target);
                    continue;
                }

                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                budget = WriteEntry(zip, entry, target, budget);
            }

            return true;
        }
        catch (Exception ex)
        {
            // Never throws: damaged deflate data can surface as any exception type from the inflater.
            LogUtil.LogError(ex);
            return false;
        }
    }

    public static bool ZipAll(string folderToZip, string zipedFile)
    {
        var codec = SetCode();
        if (!Directory.Exists(folderToZip))
        {
            return false;
        }

        using var output = new ZipOutputStream(File.Create(zipedFile), codec);
        output.SetLevel(Level);
        var result = new ZipRecursiver(folderToZip, output).Zip();
        output.Finish();
        return result;
    }

    // Per call rather than process-wide, so the framework's other zip utility keeps its own naming rules.
    private static StringCodec SetCode() => StringCodec.FromCodePage(Utf8CodePage);

    // Every entry's target, in archive order; a name that climbs out of the folder refuses the whole archive.
    private static List<(ZipEntry Entry, string Target)> PlanTargets(ZipFile zip, string zipedFolder)
    {
        var targets = new List<(ZipEntry, string)>();
        foreach (ZipEntry entry in zip)
        {
            if (entry.Name.Length == 0)
            {
                continue;
            }

            var name = entry.Name.Replace('\\', '/');
            var target = PathGuard.ResolveInside(zipedFolder, name)
                ?? throw new InvalidDataException("The archive entry lies outside the target folder: " + entry.Name);
            targets.Add((entry, target));
        }

        return targets;
    }

    private static long WriteEntry(ZipFile zip, ZipEntry entry, string target, long budget)
    {
        var partial = target + PartialSuffix;
        try
        {
            var crc = new Crc32();
            using (var input = zip.GetInputStream(entry))
            using (var output = File.Create(partial))
            {
                var buffer = new byte[ChunkSize];
                int read;
                while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
                {
                    budget -= read;
                    if (budget < 0)
                    {
                        throw new InvalidDataException("The archive inflates past " + ZipHelper.MaxExtractedBytes + " bytes.");
                    }

                    crc.Update(new ArraySegment<byte>(buffer, 0, read));
                    output.Write(buffer, 0, read);
                }
            }

            if (entry.HasCrc && crc.Value != entry.Crc)
            {
                throw new InvalidDataException("The archive entry is damaged: " + entry.Name);
            }

            File.Move(partial, target, true);
            return budget;
        }
        catch
        {
            File.Delete(partial);
            throw;
        }
    }

    /// <summary>One packing run: the root's folder name is the top folder inside the archive.</summary>
    public sealed class ZipRecursiver
    {
        private readonly string folderToZip;
        private readonly ZipOutputStream zipStream;
        private readonly string startFolderName;

        public ZipRecursiver(string folderToZip, ZipOutputStream zipStream)
        {
            this.folderToZip = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folderToZip));
            this.zipStream = zipStream;
            startFolderName = Path.GetFileName(this.folderToZip);
        }

        public bool Zip() => Recursive(folderToZip);

        // The folder's entry, its files, then its sub-folders depth first. Entry names are built from the path
        // relative to the root, so a root name that recurs deeper in the tree stays as it is.
        private bool Recursive(string currentFolderToZip)
        {
            var result = ZipFolder(currentFolderToZip);
            foreach (var child in Directory.GetDirectories(currentFolderToZip))
            {
                if (!Recursive(child))
                {
                    return false;
                }
            }

            return result;
        }

        private bool ZipFolder(string currentFolderToZip)
        {
            try
            {
                var relative = Path.GetRelativePath(folderToZip, currentFolderToZip).Replace('\\', '/');
                var folderEntryName = (relative == "." ? startFolderName : startFolderName + "/" + relative) + "/";
                zipStream.PutNextEntry(new ZipEntry(folderEntryName));
                zipStream.Flush();
                foreach (var file in Directory.GetFiles(currentFolderToZip))
                {
                    if (Path.GetExtension(file) != MetaExtension)
                    {
                        ZipOneFile(file, folderEntryName + Path.GetFileName(file));
                    }
                }

                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                LogUtil.LogError(ex);
                return false;
            }
        }

        private void ZipOneFile(string file, string entryName)
        {
            var bytes = File.ReadAllBytes(file);
            var crc = new Crc32();
            crc.Update(bytes);
            zipStream.PutNextEntry(new ZipEntry(entryName) { DateTime = DateTime.Now, Size = bytes.Length, Crc = crc.Value });
            zipStream.Write(bytes, 0, bytes.Length);
        }
    }
}
