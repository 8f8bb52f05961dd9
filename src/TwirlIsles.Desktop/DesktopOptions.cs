using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Reflection;

namespace TwirlIsles.Desktop;

/// <summary>
/// The app's command-line options, read with System.CommandLine. Every option is one entry of
/// <see cref="Bindings"/>: its name, its one line of help, its checks, and the field it sets.
/// `--help` and `--version` come with the command; a malformed option is an error before any window opens.
/// </summary>
public sealed class DesktopOptions
{
    public int Width = 540;
    public int Height = 960;
    public bool Fullscreen;

    /// <summary>Whether --width or --height was given: the window then opens at that size, not the one remembered.</summary>
    public bool SizeGiven;
    public string SettingsPath;

    /// <summary>The readable service settings file; null puts it beside the save file.</summary>
    public string ServicesPath;
    public string ScreenshotPath;

    /// <summary>Frames to run before the screenshot or exit; 0 runs until the window closes.</summary>
    public int Frames;

    public int Seed = 1;
    public bool TestScene;

    /// <summary>The leaderboard server (checked: https, or http on the loopback); null keeps the setting's or none.</summary>
    public Uri LeaderboardServer;

    /// <summary>A replay file to watch at start.</summary>
    public string WatchPath;

    /// <summary>Frames run before a screenshot when --frames is not given.</summary>
    public const int ScreenshotFrames = 150;

    /// <summary>The game's version, set once in the desktop project file (&lt;Version&gt;).</summary>
    public static string Version { get; } = ReadVersion();

    /// <summary>The options, in the order `--help` lists them.</summary>
    private static Binding[] Bindings() =>
    [
        Bind(WholeNumber("--width", 1, 16384, "W", "Window width in pixels (default 540, at least 240)"), (o, v) => { if (v != null) (o.Width, o.SizeGiven) = (v.Value, true); }),
        Bind(WholeNumber("--height", 1, 16384, "H", "Window height in pixels (default 960, at least 320)"), (o, v) => { if (v != null) (o.Height, o.SizeGiven) = (v.Value, true); }),
        Bind(Switch("--fullscreen", "Start in full screen (F11 or Alt+Enter toggles it)"), (o, v) => o.Fullscreen = v),
        Bind(FileName("--settings", "Save file (default: the user's data folder, TwirlIsles/save.txt)"), (o, v) => o.SettingsPath = v),
        Bind(FileName("--services", "Service settings file (default: twirl-settings.json beside the save)"), (o, v) => o.ServicesPath = v),
        Bind(WholeNumber("--seed", int.MinValue, int.MaxValue, "N", "Random seed of the game (default 1)"), (o, v) => o.Seed = v ?? o.Seed),
        Bind(FileName("--screenshot", "Save a PNG of the window after --frames frames, then quit"), (o, v) => o.ScreenshotPath = v),
        Bind(WholeNumber("--frames", 1, int.MaxValue, "N", $"Run N frames, then quit (default {ScreenshotFrames} with --screenshot)"), (o, v) => o.Frames = v ?? 0),
        Bind(Switch("--test-scene", "Draw the renderer's orientation check instead of the game"), (o, v) => o.TestScene = v),
        Bind(Server("--leaderboard-server", "Share scores through the leaderboard server at URL (https; default: the setting, else local only)"), (o, v) => o.LeaderboardServer = v),
        Bind(FileName("--watch", "Watch the replay in FILE at start (a tap or Escape leaves it)"), (o, v) => o.WatchPath = v),
    ];

    /// <summary>The command the app reads its arguments with (help and version come with it).</summary>
    private static RootCommand Command(Binding[] bindings)
    {
        var root = new RootCommand($"{DesktopApp.Title} {Version}: a one-finger arcade game. Without options it opens the game's window.");
        foreach (var b in bindings) root.Options.Add(b.Option);
        return root;
    }

    /// <summary>
    /// Reads the arguments. Returns the options to run the game with; or null with <paramref name="exitCode"/>
    /// set when the app should end at once: 0 after printing help or the version, 2 after a malformed option
    /// (its message and a pointer to --help on standard error).
    /// </summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args, out int exitCode, TextWriter output = null, TextWriter error = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;
        exitCode = 0;
        var bindings = Bindings();
        var result = Command(bindings).Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) error.WriteLine($"{DesktopApp.Title}: {e.Message}");
            error.WriteLine($"Try '--help' for the list of options.");
            exitCode = 2;
            return null;
        }
        if (result.Action != null)
        {
            // --help or --version: print and end.
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }
        var o = new DesktopOptions();
        foreach (var b in bindings) b.Read(o, result);
        if (o.ScreenshotPath != null && o.Frames == 0) o.Frames = ScreenshotFrames;
        return o;
    }

    /// <summary>
    /// The default save file: the user's local data folder, TwirlIsles/save.txt, for every build of the game
    /// (a release or `dotnet run`), so progress carries from one to another. The folder is named even when it
    /// does not exist yet (a new account has no ~/.local/share): asking only for existing folders would put
    /// the save beside the game, where an upgrade replaces it.
    /// </summary>
    public static string DefaultSettingsPath()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = AppContext.BaseDirectory;
        return Path.Combine(root, "TwirlIsles", "save.txt");
    }

    /// <summary>
    /// Where the painted art is kept between starts: the platform's cache folder (XDG_CACHE_HOME or
    /// ~/.cache on Linux, ~/Library/Caches on macOS, the local app data on Windows), or a "cache" folder
    /// beside a save file given with --settings, so a game started on another save leaves no trace elsewhere.
    /// </summary>
    public string CacheFolder()
    {
        if (SettingsPath != null)
            return Path.Combine(Path.GetDirectoryName(Path.GetFullPath(SettingsPath)) ?? ".", "cache");
        string root;
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "TwirlIsles", "cache");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) root = Path.Combine(home, "Library", "Caches");
        else
        {
            root = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root)) root = Path.Combine(home, ".cache");
        }
        return Path.Combine(root, "TwirlIsles");
    }

    private static string ReadVersion()
    {
        string v = typeof(DesktopOptions).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(v)) return "0.0.0";
        int plus = v.IndexOf('+');
        return plus > 0 ? v[..plus] : v;
    }

    /// <summary>One option and how its value reaches the options object.</summary>
    private sealed record Binding(Option Option, Action<DesktopOptions, ParseResult> Read);

    private static Binding Bind<T>(Option<T> option, Action<DesktopOptions, T> set) =>
        new(option, (o, r) => { if (r.GetResult(option) != null) set(o, r.GetValue(option)); });

    private static Option<bool> Switch(string name, string description) => new(name) { Description = description, Arity = ArgumentArity.Zero };

    private static Option<string> FileName(string name, string description)
    {
        var option = new Option<string>(name) { Description = description, HelpName = "FILE" };
        option.Validators.Add(r =>
        {
            string v = r.GetValueOrDefault<string>();
            if (string.IsNullOrWhiteSpace(v) || v.StartsWith('-')) r.AddError($"{name} needs a file name");
            else if (v.IndexOfAny(Path.GetInvalidPathChars()) >= 0 || v.Contains('\0')) r.AddError($"{name}: '{v}' is not a usable file name");
        });
        return option;
    }

    /// <summary>A leaderboard server's address: https, or plain http only on this computer's loopback.</summary>
    private static Option<Uri> Server(string name, string description) => new(name)
    {
        Description = description,
        HelpName = "URL",
        CustomParser = r =>
        {
            string text = r.Tokens.Count == 1 ? r.Tokens[0].Value : null;
            if (TwirlIsles.Game.Services.LeaderboardClient.TryParseServer(text, out var uri, out string why)) return uri;
            r.AddError($"{name}: '{text}' {why}");
            return null;
        },
    };

    /// <summary>A whole-number option; a value that is not one, or out of range, is an error naming the range.</summary>
    private static Option<int?> WholeNumber(string name, int min, int max, string helpName, string description) => new(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = r =>
        {
            string text = r.Tokens.Count == 1 ? r.Tokens[0].Value : null;
            if (text != null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= min && v <= max)
                return v;
            r.AddError(min == int.MinValue ? $"{name} needs a whole number" : $"{name} needs a whole number from {min} to {max}");
            return null;
        },
    };
}
