using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Npgsql;

namespace TwirlIsles.Server.Data;

/// <summary>Anonymous players: an id anyone may see, and a secret token of which only a hash is kept.</summary>
public sealed class PlayerStore(NpgsqlDataSource db, TimeProvider clock)
{
    public const int MaxNameLength = 16;
    public const string DefaultName = "Islander";
    /// <summary>UTF-16 units a name may take, whatever its characters.</summary>
    public const int MaxNameChars = 64;
    const int TokenBytes = 32;

    public async Task<(Guid Id, string Token, string Name)> RegisterAsync(string rawName, CancellationToken ct)
    {
        var id = Guid.NewGuid();
        string token = Base64Url(RandomNumberGenerator.GetBytes(TokenBytes));
        string name = CleanName(rawName);
        await using var cmd = db.CreateCommand(
            "INSERT INTO players (id, token_hash, name, created_at) VALUES (@id, @hash, @name, @at)");
        cmd.Parameters.AddWithValue("id", id);
        cmd.Parameters.AddWithValue("hash", HashToken(token));
        cmd.Parameters.AddWithValue("name", name);
        cmd.Parameters.AddWithValue("at", clock.GetUtcNow().UtcDateTime);
        await cmd.ExecuteNonQueryAsync(ct);
        return (id, token, name);
    }

    /// <summary>The player holding this token, or null.</summary>
    public async Task<Guid?> AuthenticateAsync(string token, CancellationToken ct)
    {
        if (!LooksLikeToken(token)) return null;
        await using var cmd = db.CreateCommand("SELECT id FROM players WHERE token_hash = @hash");
        cmd.Parameters.AddWithValue("hash", HashToken(token));
        return await cmd.ExecuteScalarAsync(ct) is Guid id ? id : null;
    }

    /// <summary>The token's SHA-256. Tokens are 256 random bits, so a fast hash is as safe as a slow one and lets
    /// the token be found by its hash.</summary>
    public static byte[] HashToken(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    static bool LooksLikeToken(string token)
    {
        if (token is null || token.Length != 43) return false;
        foreach (char c in token)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        return true;
    }

    static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>A name fit to show on a board: no control, format or unassigned characters, runs of white space
    /// made one space, trimmed, at most <see cref="MaxNameLength"/> characters as a reader counts them.</summary>
    public static string CleanName(string raw)
    {
        if (string.IsNullOrWhiteSpace(raw)) return DefaultName;
        string text = raw.Length > 256 ? raw[..256] : raw;
        try { text = text.Normalize(NormalizationForm.FormC); }
        catch (ArgumentException) { /* a lone surrogate: dropped below */ }

        var sb = new StringBuilder(text.Length);
        bool space = false;
        for (int i = 0; i < text.Length;)
        {
            if (Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int used) != System.Buffers.OperationStatus.Done)
            {
                i += Math.Max(used, 1);
                continue;
            }
            i += used;
            if (Rune.IsWhiteSpace(rune)) { space = sb.Length > 0; continue; }
            if (rune == Rune.ReplacementChar) continue; // what is left of text that was never valid
            switch (Rune.GetUnicodeCategory(rune))
            {
                case UnicodeCategory.Control:
                case UnicodeCategory.Format:
                case UnicodeCategory.Surrogate:
                case UnicodeCategory.PrivateUse:
                case UnicodeCategory.OtherNotAssigned:
                case UnicodeCategory.LineSeparator:
                case UnicodeCategory.ParagraphSeparator:
                    continue;
            }
            if (space) { sb.Append(' '); space = false; }
            sb.Append(rune.ToString());
        }

        string cleaned = sb.ToString();
        var elements = StringInfo.GetTextElementEnumerator(cleaned);
        int count = 0, end = 0;
        while (elements.MoveNext() && count < MaxNameLength)
        {
            int next = elements.ElementIndex + ((string)elements.Current).Length;
            if (next > MaxNameChars) break; // a letter buried under a pile of accents
            count++;
            end = next;
        }
        cleaned = cleaned[..end].TrimEnd();
        return cleaned.Length == 0 ? DefaultName : cleaned;
    }
}
