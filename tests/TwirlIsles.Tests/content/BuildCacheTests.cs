/*
 * Writes art and sound through BuildCache.Save into a throwaway folder and reads them back with
 * TryLoad, which gives either the decoded set or null with a reason. The round-trip test hands
 * both sets to AssertSame, a reflective walk that names the first differing path. The damage test
 * starts from a good file, spoils it in one way, expects a refusal, then lets LoadOrMake build and
 * save again. The last test looks at which files remain in the folder after a save.
 */
using System.Collections;
using System.IO.Hashing;
using System.Reflection;
using TwirlIsles.Engine;
using TwirlIsles.Game.Content;
using TwirlIsles.Game.Content.Art;
using TwirlIsles.Game.Content.Sound;

namespace TwirlIsles.Tests.Content;

/// <summary>
/// The files that keep the painted art and the synthesised sound between starts: what comes back is
/// the whole set, field for field; a file that is damaged, cut short, padded, from another build or not
/// a file at all is ignored without a fault, and the next start makes the content afresh.
/// </summary>
public sealed class BuildCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each row of the damage theory gets its own
    /// folder. Only the path is made here; the first tests rely on Save to create the folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "twirl-cache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting a missing folder throws, which would hide the real failure of a test that
        // stopped before its first save.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_art_and_the_sound_come_back_field_for_field()
    {
        var art = ArtLibrary.Get();
        BuildCache.Save(folder, ArtCacheFile.Kind, ArtCacheFile.Format, w => ArtCacheFile.Encode(w, art));
        var artBack = BuildCache.TryLoad(folder, ArtCacheFile.Kind, ArtCacheFile.Format, ArtCacheFile.Decode, out var problem);
        Assert.True(artBack != null, problem);
        AssertSame(art, artBack, "art");

        var sound = SoundLibrary.Get();
        BuildCache.Save(folder, "sound", 1, w => SoundLibrary.Encode(w, sound));
        var soundBack = BuildCache.TryLoad(folder, "sound", 1, SoundLibrary.Decode, out problem);
        Assert.True(soundBack != null, problem);
        AssertSame(sound, soundBack, "sound");
    }

    public static TheoryData<string> Damage => new() { "cut short", "one byte changed", "bytes added", "another build", "empty", "a folder", "a link", "a FIFO" };

    [Theory, MemberData(nameof(Damage))]
    public void A_cache_file_that_cannot_be_trusted_is_ignored(string damage)
    {
        var sound = SoundLibrary.Get();
        BuildCache.Save(folder, "sound", 1, w => SoundLibrary.Encode(w, sound));
        string path = BuildCache.PathIn(folder, "sound");
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "cut short": File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); break;
            // Flipping one bit with XOR is sure to change the byte, whatever it held, while the
            // length stays right.
            case "one byte changed": bytes[bytes.Length / 3] ^= 0x40; File.WriteAllBytes(path, bytes); break;
            case "bytes added": File.WriteAllBytes(path, bytes.Concat(new byte[100]).ToArray()); break;
            case "another build":
                // A whole, well-formed file whose key names another build of the game.
                bytes[8] ^= 0xFF;
                // The last eight bytes hold the XxHash3 of everything before them. Recomputing it
                // after the key byte was changed keeps the checksum valid, so only the key
                // comparison can refuse this file.
                BitConverter.GetBytes(XxHash3.HashToUInt64(bytes.AsSpan(0, bytes.Length - 8))).CopyTo(bytes, bytes.Length - 8);
                File.WriteAllBytes(path, bytes);
                break;
            case "empty": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            case "a folder": File.Delete(path); Directory.CreateDirectory(path); break;
            case "a FIFO":
                File.Delete(path);
                // Opening a pipe that has no writer blocks, so the load must notice what it is
                // before reading; otherwise the test hangs instead of failing.
                System.Diagnostics.Process.Start("mkfifo", new[] { path })!.WaitForExit();
                break;
            case "a link":
                string target = Path.Combine(folder, "elsewhere.bin");
                // The link leads to the intact bytes, so a refusal can only come from the path
                // being a link.
                File.Move(path, target);
                File.CreateSymbolicLink(path, target);
                break;
        }
        Assert.Null(BuildCache.TryLoad(folder, "sound", 1, SoundLibrary.Decode, out var problem));
        Assert.False(string.IsNullOrEmpty(problem));

        // Making afresh replaces what was there (a folder in the way is left, and the save fails loudly).
        if (damage == "a folder") return;
        // The link or pipe is taken away first so that the save starts with a free path; the other
        // damaged files stay and must be replaced.
        if (damage is "a link" or "a FIFO") File.Delete(path);
        // Assert.Same shows that the result is the object from the factory, not a decoded copy.
        // The file is written by the task handed back, so it must be waited for before loading
        // again.
        var made = BuildCache.LoadOrMake(folder, "sound", 1, SoundLibrary.Decode, SoundLibrary.Encode, () => sound, out var saving);
        Assert.Same(sound, made);
        saving.Wait();
        Assert.NotNull(BuildCache.TryLoad(folder, "sound", 1, SoundLibrary.Decode, out problem));
    }

    [Fact]
    public void Saving_removes_what_other_builds_left_and_no_temporary_file_stays()
    {
        Directory.CreateDirectory(folder);
        string stale = Path.Combine(folder, "sound-00000000000000000000000000000000.bin");
        File.WriteAllText(stale, "older build");
        string otherKind = Path.Combine(folder, "art-00000000000000000000000000000000.bin");
        File.WriteAllText(otherKind, "kept: another kind");
        BuildCache.Save(folder, "sound", 1, w => SoundLibrary.Encode(w, SoundLibrary.Get()));
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(otherKind));
        // Comparing the whole listing also catches a leftover temporary file. Both sides are
        // sorted because GetFiles promises no order.
        Assert.Equal(new[] { BuildCache.PathIn(folder, "sound"), otherKind }.Order(),
                     Directory.GetFiles(folder).Order());
    }

    /// <summary>Compares two object graphs field by field (pictures by pixels, clips by samples), ignoring ids.</summary>
    private static void AssertSame(object expected, object actual, string path)
    {
        if (expected == null || actual == null)
        {
            Assert.True(expected == actual, $"{path}: {expected ?? "null"} came back as {actual ?? "null"}");
            return;
        }
        var type = expected.GetType();
        Assert.Equal(type, actual.GetType());
        // Structs are compared whole with Equals; strings stop here too, so their inner fields are
        // not walked.
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type.IsValueType)
        {
            Assert.True(expected.Equals(actual), $"{path}: {expected} came back as {actual}");
            return;
        }
        if (expected is Array a)
        {
            var b = (Array)actual;
            Assert.True(a.Length == b.Length, $"{path}: {a.Length} entries came back as {b.Length}");
            if (type.GetElementType()!.IsPrimitive)
            {
                // Pixels and samples are compared in one call, which avoids a recursive call and a
                // path string for each element.
                Assert.True(((IStructuralEquatable)a).Equals(b, StructuralComparisons.StructuralEqualityComparer), $"{path}: the values differ");
                return;
            }
            for (int i = 0; i < a.Length; i++) AssertSame(a.GetValue(i), b.GetValue(i), $"{path}[{i}]");
            return;
        }
        // The walk keeps no record of visited objects, so the graph must be free of cycles.
        // Private fields declared in a base class are not returned by this call.
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (f.Name.Contains("<Id>", StringComparison.Ordinal)) continue;   // ids are handed out per process
            AssertSame(f.GetValue(expected), f.GetValue(actual), $"{path}.{f.Name}");
        }
    }
}
