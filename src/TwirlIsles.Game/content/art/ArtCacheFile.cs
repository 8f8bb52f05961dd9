using System.IO.Hashing;
using System.Runtime.InteropServices;
using System.Text;
using TwirlIsles.Engine;

namespace TwirlIsles.Game.Content.Art;

/// <summary>
/// The painted art kept on disk between starts, so that a start reads 40 MB instead of painting for a
/// third of a second on every core (and allocating six times as much on the way). The file is keyed by
/// the build of the game that painted it: any new build paints afresh and replaces it. It ends with a
/// checksum of everything before it; a file that is short, long, damaged or from another build is
/// ignored (and painted over), never half-read.
/// </summary>
public static class ArtCacheFile
{
    private const uint Magic = 0x54524154;      // "TART"
    private const int FormatVersion = 1;
    private const string Prefix = "art-", Suffix = ".bin";

    /// <summary>The most a cache file may hold; the real art is about 45 MB.</summary>
    public const long MaxBytes = 256L << 20;

    /// <summary>The key of this build's art: the identity of the game library that paints it.</summary>
    public static Guid BuildKey => typeof(ArtSet).Assembly.ManifestModule.ModuleVersionId;

    public static string PathIn(string folder) => Path.Combine(folder, Prefix + BuildKey.ToString("N") + Suffix);

    /// <summary>Reads this build's art from <paramref name="folder"/>; null (and why) when there is none that can be used.</summary>
    public static ArtSet TryLoad(string folder, out string problem)
    {
        problem = null;
        string path = PathIn(folder);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { problem = "none yet"; return null; }
            if ((info.Attributes & (FileAttributes.Directory | FileAttributes.Device)) != 0 || info.LinkTarget != null)
            {
                problem = "not a plain file";
                return null;
            }
            if (info.Length > MaxBytes || info.Length < 16) { problem = $"{info.Length} bytes is not a cache file"; return null; }
            var bytes = File.ReadAllBytes(path);
            return Decode(bytes, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Writes the art for this build (a fresh file renamed into place) and removes other builds' files.</summary>
    public static void Save(string folder, ArtSet art)
    {
        Directory.CreateDirectory(folder);
        string path = PathIn(folder);
        string temp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                f.Write(Encode(art));
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
        foreach (var old in Directory.EnumerateFiles(folder, Prefix + "*" + Suffix))
            if (!string.Equals(old, path, StringComparison.Ordinal)) TryDelete(old);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // ---- the format: header, then the set field by field, then the checksum ---------------------

    public static byte[] Encode(ArtSet art)
    {
        using var ms = new MemoryStream(48 << 20);
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(BuildKey.ToByteArray());
            var c = new Writer(w);

            c.Count(art.Themes.Length);
            foreach (var t in art.Themes)
            {
                c.Image(t.Palette); c.Image(t.Sky); c.Image(t.Bg1); c.Image(t.Bg2); c.Image(t.Bg3); c.Image(t.Fg);
                c.Image(t.Super); c.Images(t.Title); c.Colors(t.TrailColors); c.Color(t.Accent); c.Image(t.WaterFlow);
            }
            c.Count(art.Characters.Length);
            foreach (var ch in art.Characters)
            {
                c.Image(ch.Head); c.Image(ch.Eyes); c.Image(ch.Cheek); c.Image(ch.Hand); c.Image(ch.Foot); c.Text(ch.Concept);
            }
            var m = art.Meshes;
            c.Mesh(m.TileBottom); c.Mesh(m.TileTop); c.Mesh(m.StartTree); c.Mesh(m.BridgeMesh);
            c.Mesh(m.Step1); c.Mesh(m.Step2); c.Mesh(m.Step3); c.Mesh(m.Sign); c.Mesh(m.GoldNugget);
            c.Mesh(m.WaterStart); c.Mesh(m.WaterFlat); c.Mesh(m.WaterFall); c.Mesh(m.WaterEnd);
            c.Meshes(m.Trees); c.Meshes(m.Debris); c.Meshes(m.Flowers);
            var u = art.Ui;
            c.Images(u.ButtonUp); c.Images(u.ButtonDown); c.Image(u.GoldIcon); c.Image(u.WhiteBox); c.Image(u.Flash);
            c.Image(u.TapHand); c.Image(u.HintPanel); c.Image(u.PanelBack); c.Image(u.Dust); c.Image(u.Splash);
            c.Image(u.TrailDot); c.Image(u.Sparkle); c.Image(u.SnoreZ); c.Image(u.Star);
        }
        ms.Write(BitConverter.GetBytes(XxHash3.HashToUInt64(ms.GetBuffer().AsSpan(0, (int)ms.Length))));
        return ms.ToArray();
    }

    public static ArtSet Decode(byte[] bytes, out string problem)
    {
        problem = null;
        if (bytes.Length < 8 + 16 + 8) { problem = "too short"; return null; }
        var body = bytes.AsSpan(0, bytes.Length - 8);
        if (XxHash3.HashToUInt64(body) != BitConverter.ToUInt64(bytes, bytes.Length - 8)) { problem = "damaged (checksum)"; return null; }
        try
        {
            using var ms = new MemoryStream(bytes, 0, bytes.Length - 8, writable: false);
            using var r = new BinaryReader(ms, Encoding.UTF8);
            if (r.ReadUInt32() != Magic || r.ReadInt32() != FormatVersion) { problem = "another format"; return null; }
            if (new Guid(r.ReadBytes(16)) != BuildKey) { problem = "painted by another build"; return null; }
            var c = new Reader(r);

            var themes = new ThemeArt[c.Count(16)];
            for (int i = 0; i < themes.Length; i++)
                themes[i] = new ThemeArt
                {
                    Palette = c.Image(), Sky = c.Image(), Bg1 = c.Image(), Bg2 = c.Image(), Bg3 = c.Image(), Fg = c.Image(),
                    Super = c.Image(), Title = c.Images(), TrailColors = c.Colors(), Accent = c.Color(), WaterFlow = c.Image(),
                };
            var characters = new CharacterArt[c.Count(256)];
            for (int i = 0; i < characters.Length; i++)
                characters[i] = new CharacterArt
                {
                    Head = c.Image(), Eyes = c.Image(), Cheek = c.Image(), Hand = c.Image(), Foot = c.Image(), Concept = c.Text(),
                };
            var meshes = new CourseMeshes
            {
                TileBottom = c.Mesh(), TileTop = c.Mesh(), StartTree = c.Mesh(), BridgeMesh = c.Mesh(),
                Step1 = c.Mesh(), Step2 = c.Mesh(), Step3 = c.Mesh(), Sign = c.Mesh(), GoldNugget = c.Mesh(),
                WaterStart = c.Mesh(), WaterFlat = c.Mesh(), WaterFall = c.Mesh(), WaterEnd = c.Mesh(),
                Trees = c.Meshes(), Debris = c.Meshes(), Flowers = c.Meshes(),
            };
            var ui = new UiArt
            {
                ButtonUp = c.Images(), ButtonDown = c.Images(), GoldIcon = c.Image(), WhiteBox = c.Image(), Flash = c.Image(),
                TapHand = c.Image(), HintPanel = c.Image(), PanelBack = c.Image(), Dust = c.Image(), Splash = c.Image(),
                TrailDot = c.Image(), Sparkle = c.Image(), SnoreZ = c.Image(), Star = c.Image(),
            };
            if (ms.Position != ms.Length) { problem = "longer than its contents"; return null; }
            return new ArtSet { Themes = themes, Characters = characters, Meshes = meshes, Ui = ui };
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException or ArgumentException or OverflowException or InvalidDataException)
        {
            problem = "damaged (" + e.Message + ")";
            return null;
        }
    }

    private readonly struct Writer(BinaryWriter w)
    {
        public void Count(int n) => w.Write(n);

        public void Text(string s)
        {
            w.Write(s != null);
            if (s != null) w.Write(s);
        }

        public void Color(Rgba c) => w.Write(MemoryMarshal.AsBytes(new ReadOnlySpan<Rgba>(in c)));

        public void Colors(Rgba[] cs) => Array(cs);

        public void Image(SpriteImage i)
        {
            w.Write(i != null);
            if (i == null) return;
            w.Write(i.Name);
            w.Write(i.Width);
            w.Write(i.Height);
            w.Write(i.PixelsPerUnit);
            w.Write(i.Pivot.x);
            w.Write(i.Pivot.y);
            w.Write(i.Repeat);
            w.Write(i.Pixels);
        }

        public void Images(SpriteImage[] images)
        {
            w.Write(images == null ? -1 : images.Length);
            if (images != null) foreach (var i in images) Image(i);
        }

        public void Mesh(Mesh m)
        {
            w.Write(m != null);
            if (m == null) return;
            w.Write(m.Name);
            Array(m.Vertices);
            Array(m.Normals);
            Array(m.Uvs);
            Array(m.Colors);
            w.Write(m.SubMeshes.Length);
            foreach (var s in m.SubMeshes) Array(s);
        }

        public void Meshes(Mesh[] ms)
        {
            w.Write(ms == null ? -1 : ms.Length);
            if (ms != null) foreach (var m in ms) Mesh(m);
        }

        private void Array<T>(T[] a) where T : unmanaged
        {
            w.Write(a == null ? -1 : a.Length);
            if (a != null) w.Write(MemoryMarshal.AsBytes(a.AsSpan()));
        }
    }

    private readonly struct Reader(BinaryReader r)
    {
        /// <summary>A count of up to <paramref name="max"/>.</summary>
        public int Count(int max)
        {
            int n = r.ReadInt32();
            if (n < 0 || n > max) throw new InvalidDataException($"a count of {n}");
            return n;
        }

        public string Text() => r.ReadBoolean() ? r.ReadString() : null;

        public Rgba Color()
        {
            Rgba c = default;
            Fill(MemoryMarshal.AsBytes(new Span<Rgba>(ref c)));
            return c;
        }

        public Rgba[] Colors() => Array<Rgba>();

        public SpriteImage Image()
        {
            if (!r.ReadBoolean()) return null;
            string name = r.ReadString();
            int w = r.ReadInt32(), h = r.ReadInt32();
            float ppu = r.ReadSingle();
            var pivot = new Vec2(r.ReadSingle(), r.ReadSingle());
            bool repeat = r.ReadBoolean();
            if (w <= 0 || h <= 0 || (long)w * h > 16L << 20) throw new InvalidDataException($"an image of {w}×{h}");
            var pixels = new byte[w * h * 4];
            Fill(pixels);
            return new SpriteImage(name, w, h, pixels, ppu, pivot, repeat);
        }

        public SpriteImage[] Images()
        {
            int n = r.ReadInt32();
            if (n == -1) return null;
            if (n < 0 || n > 4096) throw new InvalidDataException($"a list of {n} images");
            var a = new SpriteImage[n];
            for (int i = 0; i < n; i++) a[i] = Image();
            return a;
        }

        public Mesh Mesh()
        {
            if (!r.ReadBoolean()) return null;
            string name = r.ReadString();
            var vertices = Array<Vec3>();
            var normals = Array<Vec3>();
            var uvs = Array<Vec2>();
            var colors = Array<Rgba>();
            var subs = new int[Count(64)][];
            for (int i = 0; i < subs.Length; i++) subs[i] = Array<int>();
            return new Mesh(name, vertices, normals, uvs, colors, subs);
        }

        public Mesh[] Meshes()
        {
            int n = r.ReadInt32();
            if (n == -1) return null;
            if (n < 0 || n > 4096) throw new InvalidDataException($"a list of {n} meshes");
            var a = new Mesh[n];
            for (int i = 0; i < n; i++) a[i] = Mesh();
            return a;
        }

        private T[] Array<T>() where T : unmanaged
        {
            int n = r.ReadInt32();
            if (n == -1) return null;
            long bytes = (long)n * System.Runtime.CompilerServices.Unsafe.SizeOf<T>();
            if (n < 0 || bytes > r.BaseStream.Length - r.BaseStream.Position) throw new InvalidDataException($"an array of {n}");
            var a = new T[n];
            Fill(MemoryMarshal.AsBytes(a.AsSpan()));
            return a;
        }

        private void Fill(Span<byte> into)
        {
            if (r.Read(into) != into.Length) throw new EndOfStreamException();
        }
    }
}
