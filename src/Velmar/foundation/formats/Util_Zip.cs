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

        // An entry that would land outside the folder (a "../" part, a rooted name) refuses the whole
        // archive before any file is written.
        var targets = new List<(ZipEntry Entry, string Path)>();
        foreach (ZipEntry entry in zip)
        {
            var target = TargetPath(root, entry.Name);
            if (target == null)
                throw new InvalidDataException($"The archive entry \"{entry.Name}\" would leave the target folder; nothing was extracted.");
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
            using var input = zip.GetInputStream(entry);
            using var bytes = new MemoryStream();
            try
            {
                input.CopyTo(bytes);
            }
            catch (Exception ex) when (ex is not SharpZipBaseException and not IOException)
            {
                // Garbage from a wrong password can trip the inflater in any way; report it as what it is.
                throw new ZipException($"The archive entry \"{entry.Name}\" could not be read (wrong password or damaged archive).", ex);
            }
            var data = bytes.GetBuffer().AsSpan(0, (int)bytes.Length);
            // The classic zip password check is one byte, so a wrong password passes it now and then and
            // yields garbage; the entry's checksum catches that before anything is written.
            if (entry.HasCrc && Checksum(data) != entry.Crc)
                throw new ZipException($"The archive entry \"{entry.Name}\" does not match its checksum (wrong password or damaged archive); nothing more was extracted.");
            AtomicFile.WriteAllBytes(target, data);
        }
    }

    private static long Checksum(ReadOnlySpan<byte> data)
    {
        var crc = new ICSharpCode.SharpZipLib.Checksum.Crc32();
        crc.Update(data.ToArray());
        return crc.Value;
    }

    /// <summary>The full path of an entry inside <paramref name="root"/>, or null when it would leave it.</summary>
    internal static string? TargetPath(string root, string entryName)
    {
        if (string.IsNullOrEmpty(entryName)) return null;
        var relative = entryName.Replace('\\', '/');
        if (relative.StartsWith('/') || Path.IsPathRooted(relative) || relative.Contains(':')) return null;
        var full = Path.GetFullPath(Path.Combine(root, relative));
        var withinFolder = full.StartsWith(root, StringComparison.Ordinal) ||
                           (full + Path.DirectorySeparatorChar) == root;
        return withinFolder ? full : null;
    }
}
