using System.Globalization;
using System.Text;
using System.Text.Json;

namespace TwirlIsles.Engine;

/// <summary>Where the game's window stands on the desktop: its windowed position and size, and whether it is full screen.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const int MinWidth = 240, MinHeight = 320, MaxSide = 16384, MaxOffset = 65536;

    /// <summary>A new window: the portrait size, placed by the desktop.</summary>
    public static readonly WindowPlacement Default = new(Unplaced, Unplaced, 540, 960, false);

    /// <summary>A position the desktop chooses (the window was never moved).</summary>
    public const int Unplaced = int.MinValue;

    public bool HasPosition => X != Unplaced && Y != Unplaced;

    /// <summary>
    /// The same window slid onto the monitor with this top-left corner and size, as far as it fits: a window
    /// that would hang past the monitor's right or bottom edge (a larger size asked for on the command line
    /// than the window the player left there) moves back in; one larger than the monitor goes to its top-left
    /// corner.
    /// </summary>
    public WindowPlacement KeptOn(int left, int top, int width, int height) => this with
    {
        X = Math.Clamp(X, left, Math.Max(left, left + width - Width)),
        Y = Math.Clamp(Y, top, Math.Max(top, top + height - Height)),
    };
}

/// <summary>
/// Remembers the window between starts in a small JSON file beside the save. The platform reports what
/// the window does (<see cref="Report"/>: every frame, or whenever it changes); the windowed size and
/// position are kept apart from full screen and from a minimised window, so that leaving full screen
/// next time returns to the window the player had. <see cref="Save"/> writes the file whole or not at
/// all; <see cref="Load"/> keeps the default of any value it cannot use and says so on standard error.
/// </summary>
public sealed class WindowMemory
{
    public const string DefaultFileName = "window.json";

    private readonly string path;
    private readonly TextWriter errors;
    private WindowPlacement current = WindowPlacement.Default;
    private bool changed;

    public WindowMemory(string path, TextWriter errors = null)
    {
        this.path = path;
        this.errors = errors ?? Console.Error;
    }

    public string FilePath => path;

    /// <summary>What will be saved: the last windowed placement reported, and whether the window was full screen.</summary>
    public WindowPlacement Current => current;

    /// <summary>Whether anything was reported since the last load or save that the file does not hold yet.</summary>
    public bool HasUnsavedChange => changed;

    /// <summary>
    /// The window as the platform sees it now. A minimised window, and the size of a full-screen one,
    /// say nothing about the window to come back to; they are not kept.
    /// </summary>
    public void Report(int x, int y, int width, int height, bool fullscreen, bool minimised)
    {
        if (minimised) return;
        var next = current with { Fullscreen = fullscreen };
        if (!fullscreen && width >= WindowPlacement.MinWidth && height >= WindowPlacement.MinHeight
            && width <= WindowPlacement.MaxSide && height <= WindowPlacement.MaxSide)
            next = new WindowPlacement(x, y, width, height, false);
        if (next == current) return;
        current = next;
        changed = true;
    }

    /// <summary>Reads the file: the default placement if there is none; a value it cannot use keeps its default, with a message.</summary>
    public WindowPlacement Load()
    {
        current = WindowPlacement.Default;
        changed = false;
        string text;
        try
        {
            // Bounded, and never opening a FIFO or a device: a start cannot hang or fill the memory on it.
            var read = AtomicFile.Read(path, 4096);
            if (read.Status == FileReadStatus.Missing) return current;
            if (read.Status != FileReadStatus.Read)
            {
                Warn(read.Status == FileReadStatus.TooLarge
                    ? $"too large for a window placement ({read.Problem}); using the default window"
                    : $"cannot be read ({read.Problem}); using the default window");
                return current;
            }
            text = AtomicFile.DecodeText(read.Data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Warn($"cannot be read ({e.Message}); using the default window");
            return current;
        }
        current = Parse(text);
        return current;
    }

    private WindowPlacement Parse(string text)
    {
        var d = WindowPlacement.Default;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            Warn($"not readable JSON ({e.Message}); using the default window");
            return d;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Warn("not a JSON object; using the default window");
                return d;
            }
            int width = Int(root, "width", WindowPlacement.MinWidth, WindowPlacement.MaxSide, d.Width);
            int height = Int(root, "height", WindowPlacement.MinHeight, WindowPlacement.MaxSide, d.Height);
            int x = Int(root, "x", -WindowPlacement.MaxOffset, WindowPlacement.MaxOffset, d.X);
            int y = Int(root, "y", -WindowPlacement.MaxOffset, WindowPlacement.MaxOffset, d.Y);
            bool fullscreen = d.Fullscreen;
            if (root.TryGetProperty("fullscreen", out var f))
            {
                if (f.ValueKind is JsonValueKind.True or JsonValueKind.False) fullscreen = f.GetBoolean();
                else Warn($"\"fullscreen\" must be true or false, not {f.GetRawText()}; keeping {Bool(d.Fullscreen)}");
            }
            // A position without its partner cannot place the window.
            if ((x == WindowPlacement.Unplaced) != (y == WindowPlacement.Unplaced)) x = y = WindowPlacement.Unplaced;
            return new WindowPlacement(x, y, width, height, fullscreen);
        }
    }

    private int Int(JsonElement root, string name, int min, int max, int fallback)
    {
        if (!root.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n >= min && n <= max) return n;
        string was = fallback == WindowPlacement.Unplaced ? "the desktop's choice" : fallback.ToString(CultureInfo.InvariantCulture);
        Warn($"\"{name}\" must be a whole number from {min} to {max}, not {v.GetRawText()}; keeping {was}");
        return fallback;
    }

    /// <summary>Writes the current placement; on failure the file is left as it was and the reason goes to standard error.</summary>
    public bool Save()
    {
        var p = current;
        var json = new StringBuilder("{");
        if (p.HasPosition) json.Append(CultureInfo.InvariantCulture, $"\"x\": {p.X}, \"y\": {p.Y}, ");
        json.Append(CultureInfo.InvariantCulture, $"\"width\": {p.Width}, \"height\": {p.Height}, \"fullscreen\": {Bool(p.Fullscreen)}}}\n");
        try
        {
            // Atomic: a crash or a kill leaves the old placement or the new one, never half of one.
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(json.ToString()));
            changed = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Warn($"could not be written ({e.Message})");
            return false;
        }
    }

    private static string Bool(bool b) => b ? "true" : "false";

    private void Warn(string problem) => errors.WriteLine($"Twirl Isles: window placement {path}: {problem}.");
}
