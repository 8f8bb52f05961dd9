using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;

namespace TwirlIsles.Engine;

/// <summary>What a bounded read of a file found.</summary>
public enum FileReadStatus
{
    Read,
    Missing,
    /// <summary>A FIFO, device, socket or folder: refused before it was opened.</summary>
    NotRegular,
    TooLarge,
    /// <summary>The file is there but could not be read (permissions, an I/O error).</summary>
    Unreadable,
}

/// <summary>The bytes of a file, or why there are none.</summary>
public readonly struct FileReadResult
{
    public FileReadStatus Status { get; }
    public byte[] Data { get; }
    /// <summary>A short reason for a status other than <see cref="FileReadStatus.Read"/>, for a message.</summary>
    public string Problem { get; }

    private FileReadResult(FileReadStatus status, byte[] data, string problem)
    {
        Status = status;
        Data = data;
        Problem = problem;
    }

    public static FileReadResult Of(byte[] data) => new(FileReadStatus.Read, data, null);
    public static readonly FileReadResult Missing = new(FileReadStatus.Missing, null, "it does not exist");
    public static FileReadResult Failed(FileReadStatus status, string problem) => new(status, null, problem);

    /// <summary>Whether there is a file under the name, read or not.</summary>
    public bool Exists => Status != FileReadStatus.Missing;
}

/// <summary>
/// Reading and replacing the small files a player's machine keeps (the save, the settings), safely:
/// reads are bounded and refuse anything that is not a regular file before opening it, so a FIFO cannot
/// hang the start and /dev/zero cannot fill the memory; a write goes to a fresh temporary file that is
/// flushed to the disk and renamed over the target in one step, after which the folder is flushed too,
/// so a kill or a power cut at any moment leaves the old file or the new one, never a torn one.
/// </summary>
public static class AtomicFile
{
    /// <summary>The name the previous version of a file is kept under.</summary>
    public static string BackupPathOf(string path) => path + ".bak";

    /// <summary>
    /// Whether <paramref name="path"/> is a regular file (following links), found without opening it: a FIFO,
    /// device, socket or folder is not, so a reader can refuse it before it could hang or read for ever.
    /// </summary>
    public static bool IsRegularFile(string path) => FileKind.Of(path) == FileKind.Kind.Regular;

    /// <summary>Reads at most <paramref name="maxBytes"/> of a regular file (through links); never throws for disk trouble.</summary>
    public static FileReadResult Read(string path, int maxBytes) => FileOps.Default.Read(path, maxBytes);

    /// <summary>UTF-8 text with a leading byte-order mark (as Windows Notepad writes one) dropped.</summary>
    public static string DecodeText(byte[] data)
    {
        if (data == null) return null;
        var span = data.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="data"/> atomically, creating its folder if needed.
    /// With <paramref name="keepBackup"/> the file it replaces is kept as <see cref="BackupPathOf"/>.
    /// A link is written through to its target; a read-only target is not replaced
    /// (<see cref="UnauthorizedAccessException"/>); other failures throw <see cref="IOException"/>.
    /// </summary>
    public static void Write(string path, byte[] data, bool keepBackup = false)
    {
        byte[] previous = null;
        if (keepBackup)
        {
            var old = Read(path, Math.Max(data.Length * 4, 1 << 20));
            if (old.Status == FileReadStatus.Read) previous = old.Data;
        }
        Write(path, data, previous, FileOps.Default);
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="data"/>; when <paramref name="backup"/> is not
    /// null it is first written, atomically as well, as the file's backup. At every moment the target holds
    /// a complete file: the one before or the new one.
    /// </summary>
    public static void Write(string path, byte[] data, byte[] backup, FileOps ops)
    {
        ops ??= FileOps.Default;
        string target = ResolveTarget(path);
        var existing = FileKind.Of(target);
        if (existing == FileKind.Kind.Other || existing == FileKind.Kind.Folder)
            throw new IOException($"{target} is not a regular file; it is left alone");
        if (existing == FileKind.Kind.Regular && IsReadOnly(target))
            throw new UnauthorizedAccessException($"{target} is read-only; it is left as it is");
        string folder = Path.GetDirectoryName(Path.GetFullPath(target));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        if (backup != null) Replace(BackupPathOf(target), backup, ops);
        Replace(target, data, ops);
        ops.FlushFolder(folder);
        ops.Reached(AtomicStep.FolderFlushed, target);
    }

    /// <summary>
    /// Writes a file that does not exist yet, atomically and without ever replacing one: false when a file
    /// appeared under the name meanwhile (it is left as it is). Failures throw <see cref="IOException"/>.
    /// </summary>
    public static bool Create(string path, byte[] data)
    {
        string target = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(target);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        string temp = FreshTempPath(target);
        try
        {
            FileOps.Default.WriteNew(temp, data);
            try { File.Move(temp, target, false); }
            catch (IOException) when (FileKind.Of(target) != FileKind.Kind.Missing) { return false; }
            FileOps.Default.FlushFolder(folder);
            return true;
        }
        finally
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Replaces <paramref name="path"/> atomically with what <paramref name="write"/> puts into a fresh file,
    /// streamed straight to the disk: for files too large to hold a second copy of in memory. Failures throw.
    /// </summary>
    public static void Write(string path, Action<Stream> write)
    {
        string target = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(target);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        string temp = FreshTempPath(target);
        try
        {
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
            {
                write(f);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, target, true);
            FileKind.FlushFolder(folder);
        }
        finally
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static void Replace(string target, byte[] data, FileOps ops)
    {
        string temp = FreshTempPath(target);
        try
        {
            ops.WriteNew(temp, data);
            ops.Reached(AtomicStep.TempWritten, temp);
            ops.Move(temp, target);
            ops.Reached(AtomicStep.Renamed, target);
        }
        catch
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Removes temporary files a killed write left beside <paramref name="path"/> (they never hold the only copy of anything).</summary>
    public static void RemoveLeftovers(string path)
    {
        try
        {
            string folder = Path.GetDirectoryName(Path.GetFullPath(path));
            string name = Path.GetFileName(path);
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return;
            var pattern = new Regex("^" + Regex.Escape(name) + @"(\.bak)?\.[0-9a-f]{12}\.tmp$");
            foreach (var f in Directory.EnumerateFiles(folder, name + "*.tmp"))
                if (pattern.IsMatch(Path.GetFileName(f))) File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The file a path finally names, following links (a link's own path when it cannot be followed).</summary>
    public static string ResolveTarget(string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            var info = new FileInfo(full);
            if (info.LinkTarget == null) return full;
            var final = info.ResolveLinkTarget(returnFinalTarget: true);
            return final?.FullName ?? full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return full; }
    }

    private static string FreshTempPath(string target) =>
        $"{target}.{Convert.ToHexStringLower(Guid.NewGuid().ToByteArray(), 0, 6)}.tmp";

    private static bool IsReadOnly(string path)
    {
        if (OperatingSystem.IsWindows()) return File.GetAttributes(path).HasFlag(FileAttributes.ReadOnly);
        return (File.GetUnixFileMode(path) & UnixFileMode.UserWrite) == 0;
    }
}

/// <summary>The moments of an atomic write, for tests that stop a writer there.</summary>
public enum AtomicStep
{
    /// <summary>A fresh temporary file was created, nothing written to it yet.</summary>
    TempCreated,
    TempWritten,
    Renamed,
    FolderFlushed,
}

/// <summary>The file operations the save needs; tests replace them to interrupt or fail a write.</summary>
public class FileOps
{
    public static readonly FileOps Default = new();

    /// <summary>Reads at most <paramref name="maxBytes"/> of a regular file; refuses other kinds before opening them.</summary>
    public virtual FileReadResult Read(string path, int maxBytes)
    {
        try
        {
            switch (FileKind.Of(path))
            {
                case FileKind.Kind.Missing: return FileReadResult.Missing;
                case FileKind.Kind.Folder: return FileReadResult.Failed(FileReadStatus.NotRegular, "it is not a regular file but a folder");
                case FileKind.Kind.Other: return FileReadResult.Failed(FileReadStatus.NotRegular, "it is not a regular file (a device, pipe or socket)");
            }
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
            var buffer = new byte[Math.Min(maxBytes + 1L, Math.Max(f.CanSeek ? f.Length + 1 : 4096, 1))];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (total > maxBytes) return FileReadResult.Failed(FileReadStatus.TooLarge, $"it is larger than {maxBytes} bytes");
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
                }
                int n = f.Read(buffer, total, buffer.Length - total);
                if (n <= 0) break;
                total += n;
            }
            if (total > maxBytes) return FileReadResult.Failed(FileReadStatus.TooLarge, $"it is larger than {maxBytes} bytes");
            Array.Resize(ref buffer, total);
            return FileReadResult.Of(buffer);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return FileReadResult.Missing; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return FileReadResult.Failed(FileReadStatus.Unreadable, e.Message);
        }
    }

    /// <summary>Creates a new file (never opening one that exists), writes the bytes and flushes them to the disk.</summary>
    public virtual void WriteNew(string path, byte[] data)
    {
        using var f = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        Reached(AtomicStep.TempCreated, path);
        f.Write(data, 0, data.Length);
        f.Flush(true);
    }

    /// <summary>Renames, replacing the destination in one step.</summary>
    public virtual void Move(string from, string to) => File.Move(from, to, true);

    /// <summary>Flushes a folder's entries (the renames in it) to the disk, where the system allows it.</summary>
    public virtual void FlushFolder(string folder) => FileKind.FlushFolder(folder);

    /// <summary>Called at each moment of a write; does nothing in the game.</summary>
    public virtual void Reached(AtomicStep step, string path) { }
}

/// <summary>
/// The kind of a file, asked without opening it. On Linux and macOS the runtime's own native shim answers
/// stat; where it cannot be asked, files are taken as regular and only the bounded read protects.
/// </summary>
internal static class FileKind
{
    public enum Kind { Missing, Regular, Folder, Other }

    private const int TypeMask = 0xF000, TypeFolder = 0x4000, TypeRegular = 0x8000;
    private const int NoEntry = 2, NotFolder = 20;
    private static bool nativeMissing;

    [StructLayout(LayoutKind.Sequential, Size = 512)]
    private struct Status
    {
        public int Flags;
        public int Mode;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out Status status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Open", SetLastError = true)]
    private static extern IntPtr Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_FSync", SetLastError = true)]
    private static extern int FSync(IntPtr fd);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Close", SetLastError = true)]
    private static extern int Close(IntPtr fd);

    public static Kind Of(string path)
    {
        if (OperatingSystem.IsWindows() || nativeMissing) return Managed(path);
        try
        {
            if (Stat(path, out var s) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == NoEntry || errno == NotFolder) return Kind.Missing;
                throw new IOException($"{path} cannot be examined (error {errno})");
            }
            return (s.Mode & TypeMask) switch
            {
                TypeRegular => Kind.Regular,
                TypeFolder => Kind.Folder,
                _ => Kind.Other,
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            nativeMissing = true;
            return Managed(path);
        }
    }

    private static Kind Managed(string path) =>
        Directory.Exists(path) ? Kind.Folder : File.Exists(path) ? Kind.Regular : Kind.Missing;

    public static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows() || nativeMissing || string.IsNullOrEmpty(folder)) return;
        try
        {
            const int ReadOnlyCloseOnExec = 0x0010;
            IntPtr fd = Open(folder, ReadOnlyCloseOnExec, 0);
            if (fd.ToInt64() < 0) return;
            FSync(fd);
            Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { nativeMissing = true; }
    }
}
