using System.Globalization;
using System.Runtime.InteropServices;

namespace Wallwarden.Engine.Storage;

/// <summary>
/// Writes a file so that a crash or a power cut leaves either the old file or the new one,
/// never a mix: the bytes go to a temporary file, are flushed to disk, and replace the old
/// file by rename, the previous copy kept beside it as ".bak"; on Linux the folder is then
/// flushed too, so the rename itself survives a power cut. A file that cannot be read is
/// moved aside with a time stamp; only the newest few of those are kept.
/// </summary>
public static partial class AtomicFile
{
    public const string TempSuffix = ".tmp";
    public const string BackupSuffix = ".bak";

    /// <summary>What follows the file name in the name of a damaged copy, before its time stamp.</summary>
    public const string DamagedInfix = ".damaged-";

    /// <summary>Damaged copies kept per file; older ones are deleted when a new one is made.</summary>
    public const int KeptDamagedCopies = 5;

    private const string StampFormat = "yyyyMMdd-HHmmss";

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>, keeping the previous file as
    /// <c>path.bak</c>. On failure the file on disk is as it was and the temporary file is gone.
    /// </summary>
    /// <exception cref="IOException">The folder or a file in the way cannot be written (a full disk included).</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file is not ours to write.</exception>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        var tmp = full + TempSuffix;
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(full)) File.Replace(tmp, full, full + BackupSuffix, ignoreMetadataErrors: true);
            else File.Move(tmp, full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A half-written temporary file (a full disk) is no use to anyone and takes the space the next try needs.
            TryDelete(tmp);
            throw;
        }
        FlushFolder(folder);
    }

    /// <summary>
    /// Reads the whole file, refusing one larger than <paramref name="maxBytes"/> before reading it.
    /// </summary>
    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    /// <exception cref="InvalidDataException">The file is larger than <paramref name="maxBytes"/>.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static byte[] Read(string path, long maxBytes)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var length = fs.Length;
        if (length > maxBytes)
            throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture, "the file holds {0:N0} bytes, more than the {1:N0} it may", length, maxBytes));
        var bytes = new byte[length];
        fs.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>
    /// Moves a damaged file to <c>path.damaged-yyyyMMdd-HHmmss</c> (with "-2", "-3", … when that
    /// name is taken), untouched, and deletes all but the newest <see cref="KeptDamagedCopies"/>.
    /// </summary>
    /// <returns>The path it now has.</returns>
    /// <exception cref="IOException">It cannot be moved.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder is not ours to write.</exception>
    public static string MoveAside(string path, DateTime stampUtc)
    {
        var aside = FreeAsideName(path, stampUtc);
        File.Move(path, aside, overwrite: false);
        FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
        PruneDamaged(path);
        return aside;
    }

    /// <summary>Like <see cref="MoveAside"/>, but leaves the file where it is and keeps a copy.</summary>
    public static string CopyAside(string path, DateTime stampUtc)
    {
        var aside = FreeAsideName(path, stampUtc);
        File.Copy(path, aside, overwrite: false);
        PruneDamaged(path);
        return aside;
    }

    /// <summary>The damaged copies of a file, newest first.</summary>
    public static IReadOnlyList<string> DamagedCopies(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(folder)) return [];
        var prefix = Path.GetFileName(full) + DamagedInfix;
        var found = new List<(string Path, string Stamp, int N)>();
        foreach (var f in Directory.EnumerateFiles(folder, prefix + "*"))
        {
            var rest = Path.GetFileName(f)[prefix.Length..];
            if (rest.Length < StampFormat.Length) continue;
            var n = 1;
            if (rest.Length > StampFormat.Length && !(rest[StampFormat.Length] == '-' && int.TryParse(rest.AsSpan(StampFormat.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out n))) continue;
            found.Add((f, rest[..StampFormat.Length], n));
        }
        found.Sort(static (a, b) => a.Stamp == b.Stamp ? b.N.CompareTo(a.N) : string.CompareOrdinal(b.Stamp, a.Stamp));
        return found.ConvertAll(static x => x.Path);
    }

    private static string FreeAsideName(string path, DateTime stampUtc)
    {
        var stamp = $"{Path.GetFullPath(path)}{DamagedInfix}{stampUtc.ToString(StampFormat, CultureInfo.InvariantCulture)}";
        var aside = stamp;
        // Two damaged loads in one second must not collide: the second copy would be written over.
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{stamp}-{n}";
        return aside;
    }

    private static void PruneDamaged(string path)
    {
        var copies = DamagedCopies(path);
        for (var i = KeptDamagedCopies; i < copies.Count; i++) TryDelete(copies[i]);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Makes a rename in the folder durable: without it a power cut soon after can bring back the
    /// older file. Only Linux needs (and allows) it; a failure changes nothing the caller can mend.
    /// </summary>
    /// <returns>True when the folder was flushed.</returns>
    internal static bool FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var fd = Native.Open(folder, 0);
            if (fd < 0) return false;
            var flushed = Native.Fsync(fd) == 0;
            Native.Close(fd);
            return flushed;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static partial class Native
    {
        [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int Open(string path, int flags);

        [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
        public static partial int Fsync(int fd);

        [LibraryImport("libc", EntryPoint = "close")]
        public static partial int Close(int fd);
    }
}
