using System.IO.Hashing;
using System.Text;
using TwirlIsles.Engine;

namespace TwirlIsles.Game.Content;

/// <summary>
/// Files that keep what the game makes at start (its painted art, its synthesised sound) between starts,
/// so a start reads them instead of making them again. Each file is keyed by the build of the game that
/// made it: another build makes afresh and replaces it, and other builds' files are removed. A file
/// ends with a checksum of all before it; one that is short, long, damaged or from another build is
/// ignored, never half-used. Losing a cache file costs one slower start, nothing else.
/// </summary>
public static class BuildCache
{
    private const uint Magic = 0x45484354;      // "TCHE"
    private const string Suffix = ".bin";

    /// <summary>The most one cache file may hold.</summary>
    public const long MaxBytes = 256L << 20;

    /// <summary>The key of this build: the identity of the game library that makes the content.</summary>
    public static Guid BuildKey => typeof(BuildCache).Assembly.ManifestModule.ModuleVersionId;

    public static string PathIn(string folder, string kind) => Path.Combine(folder, $"{kind}-{BuildKey:N}{Suffix}");

    /// <summary>Reads this build's <paramref name="kind"/> file from <paramref name="folder"/>; default (and why) when there is none that can be used.</summary>
    public static T TryLoad<T>(string folder, string kind, int format, Func<BinaryReader, T> decode, out string problem) where T : class
    {
        problem = null;
        string path = PathIn(folder, kind);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists && !Directory.Exists(path)) { problem = "none yet"; return null; }
            // A link, folder, FIFO or device in the cache's place is refused before it is opened (a FIFO would hang the start).
            if (info.LinkTarget != null || !AtomicFile.IsRegularFile(path))
            {
                problem = "not a plain file";
                return null;
            }
            long length = info.Length;
            if (length > MaxBytes || length < 32) { problem = $"{length} bytes is not a cache file"; return null; }
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            var hash = new XxHash3();
            var body = new HashingReadStream(file, length - sizeof(ulong), hash);
            T value;
            using (var r = new BinaryReader(body, Encoding.UTF8, leaveOpen: true))
            {
                if (r.ReadUInt32() != Magic || r.ReadInt32() != format) { problem = "another format"; return null; }
                if (new Guid(r.ReadBytes(16)) != BuildKey) { problem = "made by another build"; return null; }
                value = decode(r);
                if (body.Remaining != 0) { problem = "longer than its contents"; return null; }
            }
            Span<byte> stored = stackalloc byte[sizeof(ulong)];
            file.ReadExactly(stored);
            if (BitConverter.ToUInt64(stored) != hash.GetCurrentHashAsUInt64()) { problem = "damaged (checksum)"; return null; }
            return value;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException
                                      or OverflowException or InvalidDataException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Writes this build's <paramref name="kind"/> file (a fresh file renamed into place) and removes other builds' ones.</summary>
    public static void Save(string folder, string kind, int format, Action<BinaryWriter> encode)
    {
        string path = PathIn(folder, kind);
        AtomicFile.Write(path, file =>
        {
            var hash = new XxHash3();
            using (var w = new BinaryWriter(new HashingWriteStream(file, hash), Encoding.UTF8, leaveOpen: true))
            {
                w.Write(Magic);
                w.Write(format);
                w.Write(BuildKey.ToByteArray());
                encode(w);
            }
            file.Write(BitConverter.GetBytes(hash.GetCurrentHashAsUInt64()));
        });
        foreach (var old in Directory.EnumerateFiles(folder, kind + "-*" + Suffix))
            if (!string.Equals(old, path, StringComparison.Ordinal)) TryDelete(old);
    }

    /// <summary>
    /// The cache of <paramref name="kind"/> in <paramref name="folder"/> (null: none) or what <paramref name="make"/>
    /// makes, which is then kept beside the game while it goes on.
    /// </summary>
    public static T LoadOrMake<T>(string folder, string kind, int format, Func<BinaryReader, T> decode,
                                  Action<BinaryWriter, T> encode, Func<T> make) where T : class =>
        LoadOrMake(folder, kind, format, decode, encode, make, out _);

    /// <summary>As above; <paramref name="saving"/> is the write that keeps what was made (done at once when nothing was).</summary>
    public static T LoadOrMake<T>(string folder, string kind, int format, Func<BinaryReader, T> decode,
                                  Action<BinaryWriter, T> encode, Func<T> make, out Task saving) where T : class
    {
        saving = Task.CompletedTask;
        if (folder == null) return make();
        var value = TryLoad(folder, kind, format, decode, out _);
        if (value != null) return value;
        value = make();
        saving = Task.Run(() =>
        {
            try { Save(folder, kind, format, w => encode(w, value)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Twirl Isles: could not keep the {kind} in {folder}: {e.Message}");
            }
        });
        return value;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Reads at most a set number of bytes of a stream, adding each to a hash as it passes.</summary>
    private sealed class HashingReadStream(Stream inner, long length, XxHash3 hash) : OneWayStream
    {
        public long Remaining { get; private set; } = length;

        public override int Read(Span<byte> buffer)
        {
            if (Remaining <= 0) return 0;
            if (buffer.Length > Remaining) buffer = buffer[..(int)Remaining];
            int n = inner.Read(buffer);
            if (n == 0) throw new EndOfStreamException("the file ends early");
            hash.Append(buffer[..n]);
            Remaining -= n;
            return n;
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));
        public override bool CanRead => true;
    }

    /// <summary>Writes through to a stream, adding each byte to a hash as it passes.</summary>
    private sealed class HashingWriteStream(Stream inner, XxHash3 hash) : OneWayStream
    {
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            hash.Append(buffer);
            inner.Write(buffer);
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override bool CanWrite => true;
        public override void Flush() => inner.Flush();
    }

    /// <summary>A stream that only passes bytes one way, without seeking: the two hashing streams above.</summary>
    private abstract class OneWayStream : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
