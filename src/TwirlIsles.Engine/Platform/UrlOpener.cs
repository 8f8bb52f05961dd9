using System.Diagnostics;

namespace TwirlIsles.Engine;

/// <summary>Opens a web address in the system browser.</summary>
public interface IUrlOpener
{
    /// <summary>Asks the system to open the address; returns false when it was refused or failed.</summary>
    bool Open(string url);
}

/// <summary>Records the addresses handed over (headless runs and tests).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string url)
    {
        if (!SystemUrlOpener.IsSafeWebAddress(url)) return false;
        Opened.Add(url);
        return true;
    }
}

/// <summary>
/// Hands an address to the system's opener (xdg-open, open or start) as a single argument, never through
/// a shell, and only for plain http and https addresses; anything else is refused and reported on
/// standard error. An address from a settings file can therefore never start a program.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public bool Open(string url)
    {
        if (!IsSafeWebAddress(url))
        {
            Console.Error.WriteLine($"Twirl Isles: refused to open '{url}': only http and https web addresses are opened");
            return false;
        }
        try
        {
            var psi = new ProcessStartInfo { UseShellExecute = false, CreateNoWindow = true };
            if (OperatingSystem.IsWindows())
            {
                // rundll32 takes the address as one argument; no command interpreter sees it.
                psi.FileName = "rundll32";
                psi.ArgumentList.Add("url.dll,FileProtocolHandler");
            }
            else psi.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Twirl Isles: could not open '{url}': {e.Message}");
            return false;
        }
    }

    /// <summary>An absolute http or https address with a host, and no spaces or control characters.</summary>
    public static bool IsSafeWebAddress(string url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        foreach (char c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c) || c == '"' || c == '\'' || c == '`' || c == '<' || c == '>' || c == '\\')
                return false;
        if (url.StartsWith('-')) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        return !string.IsNullOrEmpty(uri.Host);
    }
}
