namespace TwirlIsles.Desktop;

/// <summary>
/// The bold and regular faces found on this machine (common system fonts on Linux, macOS and Windows), each
/// loaded lazily at a few pixel sizes; text picks the smallest size at least as large as it is drawn, so
/// glyphs are only ever shrunk a little (with mipmaps) or enlarged a little. Without any font file the
/// built-in Raylib font is used.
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

    private string boldPath, regularPath;
    private readonly FontAtlas[] bold = new FontAtlas[Sizes.Length];
    private readonly FontAtlas[] regular = new FontAtlas[Sizes.Length];
    private FontAtlas builtIn;

    public FontLibrary()
    {
        boldPath = FindFirst(BoldCandidates);
        regularPath = FindFirst(RegularCandidates) ?? boldPath;
        boldPath ??= regularPath;
        if (boldPath == null)
            Console.Error.WriteLine("Twirl Isles: no TrueType font found; using Raylib's built-in font");
    }

    /// <summary>The atlas to draw text of this pixel height with.</summary>
    public FontAtlas Get(bool isBold, float pixelHeight)
    {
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
            bold[i]?.Dispose(); bold[i] = null;
            regular[i]?.Dispose(); regular[i] = null;
        }
        builtIn?.Dispose();
        builtIn = null;
    }
}
