namespace TwirlIsles.Desktop;

/// <summary>
/// The game's own rounded face (Fredoka One, shipped inside the app under the SIL Open Font License, see
/// fonts/OFL.txt) draws every text, bold or not, the same on every OS; it matches the bubbly title letters.
/// Each size is loaded lazily; text picks the smallest size at least as large as it is drawn, so glyphs are
/// only ever shrunk a little (with mipmaps) or enlarged a little. Should the face ever fail to load, the
/// bold and regular faces found on this machine stand in, and without any font file the built-in Raylib font.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    private static readonly int[] Sizes = { 16, 24, 32, 48, 64, 96, 128 };

    private static readonly string[] BoldCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/usr/share/fonts/truetype/ubuntu/Ubuntu-B.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Verdana Bold.ttf",
        "%WINDIR%/Fonts/arialbd.ttf",
        "%WINDIR%/Fonts/segoeuib.ttf",
        "%WINDIR%/Fonts/verdanab.ttf",
    };

    private static readonly string[] RegularCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/usr/share/fonts/truetype/ubuntu/Ubuntu-R.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Verdana.ttf",
        "%WINDIR%/Fonts/arial.ttf",
        "%WINDIR%/Fonts/segoeui.ttf",
        "%WINDIR%/Fonts/verdana.ttf",
    };

    /// <summary>The embedded resource holding the game's face.</summary>
    public const string OwnFaceResource = "fonts.FredokaOne-Regular.ttf";

    private byte[] ownFace;
    private readonly FontAtlas[] own = new FontAtlas[Sizes.Length];
    private string boldPath, regularPath;
    private readonly FontAtlas[] bold = new FontAtlas[Sizes.Length];
    private readonly FontAtlas[] regular = new FontAtlas[Sizes.Length];
    private FontAtlas builtIn;

    public FontLibrary()
    {
        ownFace = ReadOwnFace();
        boldPath = FindFirst(BoldCandidates);
        regularPath = FindFirst(RegularCandidates) ?? boldPath;
        boldPath ??= regularPath;
        if (boldPath == null)
            Console.Error.WriteLine("Twirl Isles: no TrueType font found; using Raylib's built-in font");
    }

    /// <summary>The atlas to draw text of this pixel height with.</summary>
    public FontAtlas Get(bool isBold, float pixelHeight)
    {
        int size = 0;
        while (size < Sizes.Length - 1 && Sizes[size] < pixelHeight * 0.95f) size++;
        if (ownFace != null)
        {
            if (own[size] != null) return own[size];
            own[size] = FontAtlas.Load(ownFace, Sizes[size]);
            if (own[size] != null) return own[size];
            Console.Error.WriteLine("Twirl Isles: could not load the game's face; using the system's fonts");
            ownFace = null;
        }
        string path = isBold ? boldPath : regularPath;
        if (path == null) return builtIn ??= FontAtlas.BuiltIn();
        int k = 0;
        while (k < Sizes.Length - 1 && Sizes[k] < pixelHeight * 0.95f) k++;
        var set = isBold ? bold : regular;
        if (set[k] == null)
        {
            set[k] = FontAtlas.Load(path, Sizes[k]);
            if (set[k] == null)
            {
                Console.Error.WriteLine($"Twirl Isles: could not load font '{path}'; using Raylib's built-in font");
                if (isBold) boldPath = null; else regularPath = null;
                return builtIn ??= FontAtlas.BuiltIn();
            }
        }
        return set[k];
    }

    private static byte[] ReadOwnFace()
    {
        using var s = typeof(FontLibrary).Assembly.GetManifestResourceStream(OwnFaceResource);
        if (s == null) return null;
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    private static string FindFirst(string[] candidates)
    {
        string windir = Environment.GetEnvironmentVariable("WINDIR") ?? "C:/Windows";
        foreach (var c in candidates)
        {
            string p = c.Replace("%WINDIR%", windir);
            try
            {
                if (File.Exists(p)) return p;
            }
            catch (Exception) { }
        }
        return null;
    }

    public void Dispose()
    {
        for (int i = 0; i < Sizes.Length; i++)
        {
            own[i]?.Dispose(); own[i] = null;
            bold[i]?.Dispose(); bold[i] = null;
            regular[i]?.Dispose(); regular[i] = null;
        }
        builtIn?.Dispose();
        builtIn = null;
    }
}
