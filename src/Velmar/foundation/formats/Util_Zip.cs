using ICSharpCode.SharpZipLib;
using ICSharpCode.SharpZipLib.Zip;
using Platform.Engine;

/// <summary>
/// Password-protected zip archives of text files. The password is the deployment setting
/// <see cref="SecretSettings.ArchivePassword"/>; writer and reader share it.
/// </summary>
public static class Util_Zip
{
    /// <summary>The archive password.</summary>
    public static string Pd => SecretSettings.ArchivePassword;

    /// <summary>Writes a new archive (replacing the file at once when done) of the ".txt" files directly in a folder.</summary>
    public static string CreateZip(string zipPath, string dirPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(zipPath);
        ArgumentException.ThrowIfNullOrEmpty(dirPath);
        var password = SecretSettings.Require(Pd, nameof(SecretSettings.ArchivePassword));
        var files = Directory.GetFiles(dirPath);

        // Built beside the target and renamed over it, so a failure never leaves half an archive.
        var full = Path.GetFullPath(zipPath);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temp = $"{full}.{Guid.NewGuid():N}{AtomicFile.TempSuffix}";
        try
        {
            using (var zip = ZipFile.Create(temp))
            {
                zip.Password = password;
                zip.BeginUpdate(new DiskArchiveStorage(zip));
                foreach (var file in files)
                {
                    if (!file.EndsWith(".txt", StringComparison.Ordinal)) continue;
                    if (!File.Exists(file)) EngineLog.Log("File not found!");
                    zip.Add(file, Path.GetFileName(file));
                }
                zip.CommitUpdate();
            }
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
        return zipPath;
    }

    /// <summary>Extracts every entry of an archive file into a folder, overwriting existing files.</summary>
    public static string ExtractZip(string zipPath, string dirPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(zipPath);
        using var stream = File.OpenRead(zipPath);
        Extract(stream, dirPath);
        return dirPath;
    }

    /// <summary>Extracts every entry of an archive read from a stream; the stream is closed afterwards.</summary>
    public static string ExtractZip(Stream zipStream, string dirPath)
    {
        ArgumentNullException.ThrowIfNull(zipStream);
        try
        {
            if (zipStream.CanSeek)
            {
                Extract(zipStream, dirPath);
            }
            else
            {
                // The entry names are checked before anything is written, which needs the central directory.
                using var copy = new MemoryStream();
                zipStream.CopyTo(copy);
                copy.Position = 0;
                Extract(copy, dirPath);
            }
        }
        finally
        {
            zipStream.Dispose();
        }
        return dirPath;
    }

    private static void Extract(Stream archive, string dirPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(dirPath);
        var password = SecretSettings.Require(Pd, nameof(SecretSettings.ArchivePassword));
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dirPath)) + Path.DirectorySeparatorChar;

        // Entry names use the system's default code page, set for this archive only.
        using var zip = new ZipFile(archive, leaveOpen: true, StringCodec.FromCodePage(0)) { Password = password };

        // An entry that would land outside the folder (a "../" part, a rooted name, a symbolic link inside
        // the folder that points out of it) or that is no valid path refuses the whole archive before any
        // file is written.
        var realRoot = Path.TrimEndingDirectorySeparator(RealPath(root)) + Path.DirectorySeparatorChar;
        var targets = new List<(ZipEntry Entry, string Path)>();
        foreach (ZipEntry entry in zip)
        {
            var target = TargetPath(root, entry.Name);
            if (target == null || !IsWithin(realRoot, RealPath(target)))
                throw new InvalidDataException($"The archive entry \"{entry.Name.Replace("\0", "\\0", StringComparison.Ordinal)}\" is no valid path or would leave the target folder; nothing was extracted.");
            targets.Add((entry, target));
        }

        Directory.CreateDirectory(root);
        foreach (var (entry, target) in targets)
        {
            if (entry.IsDirectory)
            {
                Directory.CreateDirectory(target);
                continue;
            }
            if (!entry.IsFile) continue;
            var data = ReadEntry(zip, entry);
            // The classic zip password check is one byte, so a wrong password passes it now and then and
            // yields garbage; the entry's checksum catches that before anything is written.
            if (entry.HasCrc && Checksum(data) != entry.Crc)
                throw new ZipException($"The archive entry \"{entry.Name}\" does not match its checksum (wrong password or damaged archive); nothing more was extracted.");
            AtomicFile.WriteAllBytes(target, data);
        }
    }

    private static byte[] ReadEntry(ZipFile zip, ZipEntry entry)
    {
        try
        {
            using var input = zip.GetInputStream(entry);
            using var bytes = new MemoryStream();
            input.CopyTo(bytes);
            return bytes.ToArray();
        }
        catch (Exception ex) when (ex is not IOException || ex is EndOfStreamException)
        {
            // Garbage from a wrong password can trip the decryption or the inflater in any way (the
            // library's own errors included); report it as what it is. A real read error stays itself.
            throw new ZipException($"The archive entry \"{entry.Name}\" could not be read (wrong password or damaged archive).", ex);
        }
    }

    private static long Checksum(byte[] data)
    {
        var crc = new ICSharpCode.SharpZipLib.Checksum.Crc32();
        crc.Update(data);
        return crc.Value;
    }

    /// <summary>The full path of an entry inside <paramref name="root"/> by its name, or null when it would leave it.</summary>
    internal static string? TargetPath(string root, string entryName)
    {
        if (string.IsNullOrEmpty(entryName) || entryName.Contains('\0')) return null;
        var relative = entryName.Replace('\\', '/');
        if (relative.StartsWith('/') || Path.IsPathRooted(relative) || relative.Contains(':')) return null;
        var full = Path.GetFullPath(Path.Combine(root, relative));
        return IsWithin(root, full) ? full : null;
    }

    private static bool IsWithin(string root, string full) =>
        full.StartsWith(root, StringComparison.Ordinal) || (full + Path.DirectorySeparatorChar) == root;

    /// <summary>
    /// The path with every symbolic link among its existing parts resolved, so that a link inside the
    /// folder is judged by where it leads. Parts that do not exist yet are kept as they are.
    /// </summary>
    internal static string RealPath(string path, int links = 0)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        var current = Path.GetPathRoot(full)!;
        foreach (var part in full[current.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, part);
            var link = new FileInfo(current).LinkTarget;
            if (link == null) continue;
            // A chain of links longer than the system follows is a loop.
            if (links >= 40) throw new InvalidDataException($"Too many symbolic links in \"{path}\".");
            var resolved = Path.IsPathRooted(link) ? link : Path.Combine(Path.GetDirectoryName(current)!, link);
            current = RealPath(resolved, links + 1);
        }
        return current;
    }
}
