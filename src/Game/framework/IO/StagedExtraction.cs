using ICSharpCode.SharpZipLib.Checksum;

namespace Quenzar;

/// <summary>
/// One archive unpacked into a staging folder beside its target and moved into the target only once every
/// entry was read whole and within <see cref="ArchiveLimits"/>. A refused or damaged archive throws
/// <see cref="InvalidDataException"/> (or the I/O error) and, once disposed, leaves nothing of itself.
/// </summary>
internal sealed class StagedExtraction : IDisposable
{
    private const int ChunkSize = 81920;

    private readonly string target;
    private readonly string staging;
    private readonly ArchiveLimits limits;
    private readonly HashSet<string> files = new(StringComparer.Ordinal);
    private readonly List<string> folders = [];
    private int entries;
    private long total;

    /// <param name="stagingParent">Where the staging folder is made; on the target's file system, so the moves are renames.</param>
    public StagedExtraction(string targetFolder, string stagingParent, ArchiveLimits limits)
    {
        target = Path.GetFullPath(targetFolder);
        this.limits = limits;
        staging = Path.Combine(Path.GetFullPath(stagingParent), "." + Path.GetFileName(Path.TrimEndingDirectorySeparator(target)) + ".unzip-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(staging);
    }

    /// <summary>The folder beside <paramref name="targetFolder"/>, where its staging folder goes by default.</summary>
    public static string Beside(string targetFolder) =>
        Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(targetFolder))) ?? Path.GetFullPath(targetFolder);

    /// <summary>Counts a folder entry; the folder is made in the target when the archive is moved in.</summary>
    public void AddFolder(string entryName)
    {
        Count();
        folders.Add(StagedName(entryName));
    }

    /// <summary>Unpacks one file entry into the staging folder and returns the CRC-32 of what it read.</summary>
    public long AddFile(string entryName, long declaredSize, Stream content)
    {
        Count();
        var name = StagedName(entryName);
        if (!files.Add(name))
        {
            throw new InvalidDataException("The archive holds " + entryName + " twice.");
        }

        if (declaredSize > limits.MaxEntryBytes)
        {
            throw TooLarge(entryName);
        }

        var path = Path.Combine(staging, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var crc = new Crc32();
        using var output = File.Create(path);
        var buffer = new byte[ChunkSize];
        long written = 0;
        int read;
        while ((read = content.Read(buffer, 0, buffer.Length)) > 0)
        {
            written += read;
            total += read;
            if (written > limits.MaxEntryBytes)
            {
                throw TooLarge(entryName);
            }

            if (total > limits.MaxTotalBytes)
            {
                throw new InvalidDataException("The archive inflates past " + limits.MaxTotalBytes + " bytes.");
            }

            crc.Update(new ArraySegment<byte>(buffer, 0, read));
            output.Write(buffer, 0, read);
        }

        return crc.Value;
    }

    /// <summary>
    /// Checks every destination (links already in the target included) before anything moves, then moves the
    /// files in; with <paramref name="overWrite"/> false a file already in the target is kept.
    /// </summary>
    public void MoveIntoTarget(bool overWrite)
    {
        var moves = files.Select(name => (From: Path.Combine(staging, name), To: Destination(name))).ToList();
        var madeFolders = folders.Select(Destination).ToList();
        foreach (var (_, to) in moves)
        {
            if (Directory.Exists(to))
            {
                throw new InvalidDataException("The archive's file would replace the folder " + to);
            }
        }

        madeFolders.ForEach(folder => Directory.CreateDirectory(folder));
        foreach (var (from, to) in moves)
        {
            if (overWrite || !File.Exists(to))
            {
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Move(from, to, true);
            }
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(staging))
        {
            Directory.Delete(staging, recursive: true);
        }
    }

    private void Count()
    {
        if (++entries > limits.MaxEntries)
        {
            throw new InvalidDataException("The archive holds more than " + limits.MaxEntries + " entries.");
        }
    }

    // Backslashes are separators; a rooted or climbing name refuses the whole archive.
    private string StagedName(string entryName)
    {
        var name = entryName.Replace('\\', '/');
        if (name.StartsWith('/') || PathGuard.ResolveInside(staging, name) is not { } inside)
        {
            throw new InvalidDataException("The archive entry lies outside the target folder: " + entryName);
        }

        return Path.GetRelativePath(staging, inside);
    }

    private string Destination(string name) =>
        PathGuard.ResolveInside(target, name)
        ?? throw new InvalidDataException("The archive entry leads outside the target folder: " + name);

    private InvalidDataException TooLarge(string entryName) =>
        new("The archive entry " + entryName + " inflates past " + limits.MaxEntryBytes + " bytes.");
}
