using System.Diagnostics;
using System.Globalization;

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

    /// <summary>
    /// An absolute http or https address with a plain host: no spaces, control, format or invisible
    /// characters anywhere (a right-to-left override or a zero-width space can make an address read as
    /// another), no lone surrogate halves, no user name before the host, and a host in plain ASCII (an
    /// international one in its punycode form), so a Cyrillic letter or a fullwidth slash cannot pass for
    /// a familiar name.
    /// </summary>
    public static bool IsSafeWebAddress(string url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        for (int i = 0; i < url.Length; i++)
        {
            char c = url[i];
            if (char.IsHighSurrogate(c) && i + 1 < url.Length && char.IsLowSurrogate(url[i + 1]))
            {
                if (CharUnicodeInfo.GetUnicodeCategory(url, i) == UnicodeCategory.Format) return false;
                i++;
                continue;
            }
            if (char.IsSurrogate(c) || char.IsControl(c) || char.IsWhiteSpace(c) || IsInvisible(c)) return false;
            if (c is '"' or '\'' or '`' or '<' or '>' or '\\') return false;
        }
        if (url.StartsWith('-')) return false;
        int scheme = url.IndexOf("://", StringComparison.Ordinal);
        if (scheme <= 0) return false;
        int end = url.IndexOfAny(AuthorityEnd, scheme + 3);
        string authority = url[(scheme + 3)..(end < 0 ? url.Length : end)];
        if (authority.Contains('@') || !IsPlainHost(authority)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        return !string.IsNullOrEmpty(uri.Host);
    }

    private static readonly char[] AuthorityEnd = { '/', '?', '#' };

    /// <summary>Characters that draw nothing, or nothing of their own, though they are not of the format category.</summary>
    private static bool IsInvisible(char c) =>
        CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
        || c is '\u034F' or '\u115F' or '\u1160' or '\u17B4' or '\u17B5' or '\u2800' or '\u3164' or '\uFFA0' or '\uFFFC' or '\uFFFD'
        || c is >= '\uFE00' and <= '\uFE0F';

    /// <summary>A host name of ASCII letters, digits and hyphens in dot-separated labels, or a bracketed IPv6 address; an optional port.</summary>
    private static bool IsPlainHost(string authority)
    {
        string host = authority;
        if (host.StartsWith('['))
        {
            int close = host.IndexOf(']');
            if (close < 0) return false;
            string rest = host[(close + 1)..];
            if (rest.Length > 0 && !IsPort(rest)) return false;
            return host[1..close].All(ch => char.IsAsciiHexDigit(ch) || ch is ':' or '.');
        }
        int colon = host.LastIndexOf(':');
        if (colon >= 0)
        {
            if (!IsPort(host[colon..])) return false;
            host = host[..colon];
        }
        if (host.Length == 0 || host.Length > 253) return false;
        foreach (var label in host.TrimEnd('.').Split('.'))
        {
            if (label.Length == 0 || label.Length > 63 || label[0] == '-' || label[^1] == '-') return false;
            if (!label.All(ch => char.IsAsciiLetterOrDigit(ch) || ch == '-')) return false;
        }
        return true;
    }

    private static bool IsPort(string s) => s.Length is > 1 and <= 6 && s[0] == ':' && s[1..].All(char.IsAsciiDigit);
}
