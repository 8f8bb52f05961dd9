using System.Globalization;

namespace TwirlIsles.Desktop;

/// <summary>The app's command-line options.</summary>
public sealed class DesktopOptions
{
    public const string Usage =
        "usage: TwirlIsles.Desktop [--width W] [--height H] [--fullscreen] [--seed N]\n" +
        "                          [--settings FILE] [--services FILE]\n" +
        "                          [--screenshot FILE.png] [--frames N] [--test-scene]\n" +
        "  --width, --height   window size in pixels (default 540 x 960, at least 240 x 320)\n" +
        "  --fullscreen        start in full screen (F11 or Alt+Enter toggles)\n" +
        "  --settings FILE     save file (default: the user's data folder, TwirlIsles/save.txt)\n" +
        "  --services FILE     service settings (default: twirl-settings.json beside the save file)\n" +
        "  --seed N            random seed of the game\n" +
        "  --screenshot FILE   save a PNG of the window after --frames frames, then exit\n" +
        "  --frames N          run N frames, then exit (default 150 with --screenshot)\n" +
        "  --test-scene        draw the renderer's own orientation check instead of the game";

    public int Width = 540;
    public int Height = 960;
    public bool Fullscreen;
    public string SettingsPath;

    /// <summary>The readable service settings file; null puts it beside the save file.</summary>
    public string ServicesPath;
    public string ScreenshotPath;

    /// <summary>Frames to run before the screenshot or exit; 0 runs until the window closes.</summary>
    public int Frames;

    public int Seed = 1;
    public bool TestScene;
    public bool ShowHelp;

    /// <summary>Parses the arguments; a malformed one is reported in <paramref name="error"/> and null returned.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args, out string error)
    {
        var o = new DesktopOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--width": if (!Int(args, ref i, 1, 16384, out o.Width, out error)) return null; break;
                case "--height": if (!Int(args, ref i, 1, 16384, out o.Height, out error)) return null; break;
                case "--frames": if (!Int(args, ref i, 1, int.MaxValue, out o.Frames, out error)) return null; break;
                case "--seed": if (!Int(args, ref i, int.MinValue, int.MaxValue, out o.Seed, out error)) return null; break;
                case "--settings": if (!Text(args, ref i, out o.SettingsPath, out error)) return null; break;
                case "--services": if (!Text(args, ref i, out o.ServicesPath, out error)) return null; break;
                case "--screenshot": if (!Text(args, ref i, out o.ScreenshotPath, out error)) return null; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--test-scene": o.TestScene = true; break;
                case "-h" or "--help": o.ShowHelp = true; break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        if (o.ScreenshotPath != null && o.Frames == 0) o.Frames = 150;
        return o;
    }

    /// <summary>The default save file: the user's local data folder, TwirlIsles/save.txt.</summary>
    public static string DefaultSettingsPath()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(root)) root = AppContext.BaseDirectory;
        return Path.Combine(root, "TwirlIsles", "save.txt");
    }

    private static bool Int(IReadOnlyList<string> args, ref int i, int min, int max, out int value, out string error)
    {
        value = 0;
        error = null;
        string name = args[i];
        if (i + 1 >= args.Count || !int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out value)
            || value < min || value > max)
        {
            error = $"{name} needs a whole number from {min} to {max}";
            return false;
        }
        i++;
        return true;
    }

    private static bool Text(IReadOnlyList<string> args, ref int i, out string value, out string error)
    {
        value = null;
        error = null;
        if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]))
        {
            error = $"{args[i]} needs a file name";
            return false;
        }
        value = args[++i];
        return true;
    }
}
