using ICSharpCode.SharpZipLib.Checksum;
using ICSharpCode.SharpZipLib.Zip;

namespace Quenzar;

/// <summary>
/// Unpacks a zip archive into a folder and packs a folder tree into one, with UTF-8 entry names. Despite the
/// name it handles zip archives, not gzip streams. Unpacking is all or nothing (<see cref="StagedExtraction"/>):
/// an entry outside the target folder, a damaged archive or one past <see cref="ArchiveLimits"/> gives an
/// error line and false and leaves the folder as it was.
/// </summary>
public class GZipHelper
{
    public const int Level = 5;

    private const int Utf8CodePage = 65001;
    private const string MetaExtension = ".meta";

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
            using var extraction = new StagedExtraction(zipedFolder, StagedExtraction.Beside(zipedFolder), ArchiveLimits.Current);
            using (var zip = new ZipFile(fileToUnZip, codec))
            {
                if (!string.IsNullOrEmpty(password))
                {
                    zip.Password = password;
                }

                if (zip.Count > ArchiveLimits.Current.MaxEntries)
                {
                    throw new InvalidDataException("The archive holds more than " + ArchiveLimits.Current.MaxEntries + " entries.");
                }

                foreach (ZipEntry entry in zip)
                {
                    Stage(zip, entry, extraction);
                }
            }

            extraction.MoveIntoTarget(overWrite: true);
            return true;
        }
        catch (Exception ex)
        {
            // Never throws: damaged deflate data can surface as any exception type from the inflater.
            LogUtil.LogErrorFormat("[GZipHelper]Cannot unpack {0}: {1}", fileToUnZip, ex.Message);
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

    private static void Stage(ZipFile zip, ZipEntry entry, StagedExtraction extraction)
    {
        if (entry.Name.Length == 0)
        {
            return;
        }

        if (entry.IsDirectory)
        {
            extraction.AddFolder(entry.Name);
            return;
        }

        using var input = zip.GetInputStream(entry);
        if (extraction.AddFile(entry.Name, entry.Size, input) != entry.Crc && entry.HasCrc)
        {
            throw new InvalidDataException("The archive entry is damaged: " + entry.Name);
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
            zipStream.PutNextEntry(new ZipEntry(entryName) { DateTime = WallClock.Now, Size = bytes.Length, Crc = crc.Value });
            zipStream.Write(bytes, 0, bytes.Length);
        }
    }
}
