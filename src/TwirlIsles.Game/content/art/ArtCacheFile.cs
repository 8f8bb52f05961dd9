/*
 * Serialises a whole ArtSet to a flat binary stream and rebuilds it. The stream carries no field
 * names, tags or offsets, so the order of calls is the format: Encode drives the private Writer,
 * and Decode must ask the private Reader for the same kinds of value in the same order. Anything
 * that may be null is preceded by a presence flag or, for arrays, a length of -1, so null and
 * empty stay distinct. ArtLibrary passes both methods to BuildCache.LoadOrMake together with Kind
 * and Format.
 */
using System.Runtime.InteropServices;
using TwirlIsles.Engine;

namespace TwirlIsles.Game.Content.Art;

/// <summary>
/// How the painted art is written into and read from its <see cref="BuildCache"/> file: field by field,
/// pixels and vertices as raw arrays. Reading checks every count and size before it allocates.
/// A new field of the art belongs here too (a test round-trips the whole set and compares it field by field).
/// </summary>
public static class ArtCacheFile
{
    public const string Kind = "art";
    /// <summary>
    /// Encode writes neither this number nor Kind into its own output, so the stream alone can't
    /// tell one layout from another. Raise it whenever the order, type or meaning of a written
    /// field changes.
    /// </summary>
    public const int Format = 2;

    public static void Encode(BinaryWriter w, ArtSet art)
    {
        var c = new Writer(w);
        // Decode accepts at most 16 themes and 256 characters, and nothing is checked on this
        // side, so a set that outgrows a limit needs it raised there as well.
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
        c.Meshes(m.Trees); c.Meshes(m.Debris); c.Meshes(m.Flowers); c.Meshes(m.DesertTrees); c.Meshes(m.Crates);
        var u = art.Ui;
        c.Images(u.ButtonUp); c.Images(u.ButtonDown); c.Image(u.GoldIcon); c.Image(u.WhiteBox); c.Image(u.Flash);
        c.Image(u.TapHand); c.Image(u.HintPanel); c.Image(u.PanelBack); c.Image(u.Dust); c.Image(u.Splash);
        c.Image(u.TrailDot); c.Image(u.Sparkle); c.Image(u.SnoreZ); c.Image(u.Star); c.Image(u.FocusRing);
    }

    public static ArtSet Decode(BinaryReader r)
    {
        var c = new Reader(r);
        var themes = new ThemeArt[c.Count(16)];
        // C# runs the assignments of an object initialiser in the order they are written, so each
        // initialiser here is a sequence of reads. Reordering them, even just for tidiness, would
        // put data in the wrong fields unless Encode changes the same way.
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
            Trees = c.Meshes(), Debris = c.Meshes(), Flowers = c.Meshes(), DesertTrees = c.Meshes(), Crates = c.Meshes(),
        };
        var ui = new UiArt
        {
            ButtonUp = c.Images(), ButtonDown = c.Images(), GoldIcon = c.Image(), WhiteBox = c.Image(), Flash = c.Image(),
            TapHand = c.Image(), HintPanel = c.Image(), PanelBack = c.Image(), Dust = c.Image(), Splash = c.Image(),
            TrailDot = c.Image(), Sparkle = c.Image(), SnoreZ = c.Image(), Star = c.Image(), FocusRing = c.Image(),
        };
        return new ArtSet { Themes = themes, Characters = characters, Meshes = meshes, Ui = ui };
    }

    private readonly struct Writer(BinaryWriter w)
    {
        public void Count(int n) => w.Write(n);

        public void Text(string s)
        {
            w.Write(s != null);
            if (s != null) w.Write(s);
        }

        /// <summary>
        /// Written as the struct's raw memory with no length, which makes the size and field order
        /// of Rgba part of the file format.
        /// </summary>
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
            // No length goes before the pixels, because the reader works it out as width × height
            // × 4. An array of any other length would shift everything read after it.
            w.Write(i.Pixels);
        }

        public void Images(SpriteImage[] images) => List(images, Image);

        public void Mesh(Mesh m)
        {
            w.Write(m != null);
            if (m == null) return;
            w.Write(m.Name);
            Array(m.Vertices);
            Array(m.Normals);
            Array(m.Uvs);
            Array(m.Colors);
            // Unlike the vertex arrays, the list of submeshes may not be null, and the reader
            // takes at most 64. A single submesh may still be null, as Array marks it with -1.
            w.Write(m.SubMeshes.Length);
            foreach (var s in m.SubMeshes) Array(s);
            w.Write(m.BacksHidden);
        }

        public void Meshes(Mesh[] ms) => List(ms, Mesh);

        private void List<T>(T[] items, Action<T> item)
        {
            // -1 stands for a null list and 0 for an empty one. Null items inside a list survive
            // too, since Image and Mesh write their own presence flag.
            w.Write(items == null ? -1 : items.Length);
            if (items != null) foreach (var i in items) item(i);
        }

        private void Array<T>(T[] a) where T : unmanaged
        {
            // The length counts elements, not bytes. The data after it is copied straight from
            // memory, in the machine's own byte order and with the struct layout of T.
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
            // The product is taken as a long because 65536 × 65536 would wrap to 0 as an int and
            // pass. The limit is 16,777,216 pixels, so 4096 × 4096 is just accepted, and its
            // 67,108,864 bytes still fit the int arithmetic of the allocation below.
            if (w <= 0 || h <= 0 || (long)w * h > 16L << 20) throw new InvalidDataException($"an image of {w}×{h}");
            var pixels = new byte[w * h * 4];
            Fill(pixels);
            return new SpriteImage(name, w, h, pixels, ppu, pivot, repeat);
        }

        public SpriteImage[] Images() => List(Image, "images");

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
            // The constructor arguments are evaluated before the initialiser, so BacksHidden is
            // read last, matching its place in the writer.
            return new Mesh(name, vertices, normals, uvs, colors, subs) { BacksHidden = r.ReadBoolean() };
        }

        public Mesh[] Meshes() => List(Mesh, "meshes");

        /// <summary>A list of up to 4096 items (null when it was written as none).</summary>
        private T[] List<T>(Func<T> item, string what)
        {
            int n = r.ReadInt32();
            // Tested before the range check, which would otherwise reject the null marker as a
            // negative count.
            if (n == -1) return null;
            if (n < 0 || n > 4096) throw new InvalidDataException($"a list of {n} {what}");
            var a = new T[n];
            for (int i = 0; i < n; i++) a[i] = item();
            return a;
        }

        private T[] Array<T>() where T : unmanaged
        {
            int n = r.ReadInt32();
            if (n == -1) return null;
            // Widened to long so that a huge count can't slip under the limit: 1,073,741,824 ints
            // of 4 bytes come to 4,294,967,296, which is 0 in 32 bits. A negative count gives a
            // negative size, hence the separate test for it.
            long bytes = (long)n * System.Runtime.CompilerServices.Unsafe.SizeOf<T>();
            if (n < 0 || bytes > BuildCache.MaxBytes) throw new InvalidDataException($"an array of {n}");
            var a = new T[n];
            Fill(MemoryMarshal.AsBytes(a.AsSpan()));
            return a;
        }

        private void Fill(Span<byte> into)
        {
            // Reading the base stream directly works because BinaryReader consumes only the bytes
            // of each value it returns, so both share one position. ReadExactly throws when the
            // stream ends early, so a cut-off file fails instead of leaving zeros at the end of an
            // array.
            r.BaseStream.ReadExactly(into);
        }
    }
}
