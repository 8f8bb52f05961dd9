/*
 * Covers registration: what a new player is given, what the database keeps of it, and how names
 * are cleaned. The tests that start a server go through the HTTP API, and the first also reads the
 * players table directly to compare the stored hash with the token. The name tests call
 * PlayerStore.CleanName on its own and need no server or database.
 */
using System.Net;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using TwirlIsles.Server.Data;

namespace TwirlIsles.Server.Tests;

public class RegisterTests
{
    [SkippableFact]
    public async Task A_player_gets_an_id_and_a_token_of_which_the_server_keeps_only_the_hash()
    {
        await using var server = await ServerHost.StartAsync();
        var ann = await server.RegisterAsync("  Ann  ");
        var bob = await server.RegisterAsync("Bob");

        Assert.Equal("Ann", ann.Name);
        Assert.NotEqual(ann.Id, bob.Id);
        Assert.NotEqual(ann.Token, bob.Token);
        // At six bits a character, 42 characters hold only 252 bits, so 256 bits take 43.
        Assert.Equal(43, ann.Token.Length); // 256 random bits

        await using var cmd = server.Db.CreateCommand("SELECT token_hash, name FROM players WHERE id = @id");
        cmd.Parameters.AddWithValue("id", ann.Id);
        await using var reader = await cmd.ExecuteReaderAsync();
        Assert.True(await reader.ReadAsync());
        // The hash is taken over the token's text as UTF-8, not over bytes decoded from it.
        Assert.Equal(SHA256.HashData(Encoding.UTF8.GetBytes(ann.Token)), (byte[])reader[0]);
        Assert.Equal("Ann", reader.GetString(1));

        // The token opens the player's own door, and nothing else does.
        var run = await server.SubmitHonestAsync(ann, 10, 0);
        Assert.Equal(HttpStatusCode.OK, (await server.SendAsync(HttpMethod.Get, $"/v1/runs/{run}", ann)).StatusCode);
        // Bob's token is valid but the run is Ann's, so he gets a 404, while the forged token
        // below gets a 401.
        Assert.Equal(HttpStatusCode.NotFound, (await server.SendAsync(HttpMethod.Get, $"/v1/runs/{run}", bob)).StatusCode);
        // Swaps the last character for one that surely differs: an A becomes B, and anything else
        // becomes A.
        var forged = ann with { Token = ann.Token[..^1] + (ann.Token[^1] == 'A' ? 'B' : 'A') };
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.SendAsync(HttpMethod.Get, $"/v1/runs/{run}", forged)).StatusCode);
    }

    [SkippableFact]
    public async Task A_name_is_optional()
    {
        await using var server = await ServerHost.StartAsync();
        // A null content sends no body at all, not even an empty JSON object.
        var response = await server.Client.PostAsync("/v1/players", null);
        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
        var body = await response.Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal(PlayerStore.DefaultName, body.GetProperty("name").GetString());
    }

    /// <summary>
    /// Only the escape character itself goes, so "[31m" stays as plain text. Runs of spaces shrink
    /// before the cut at 16, or "Lee" would be lost after the long gap. "Fifteen letters X" is cut
    /// just after its second space, which is then trimmed to leave 15 characters.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("  Ann \t\n Lee  ", "Ann Lee")]
    [InlineData("A\u0000n\u0007n\u001b[31m", "Ann[31m")]            // control characters
    [InlineData("\u202eAnn\u200b\u2066", "Ann")]                     // direction overrides and invisible format marks
    [InlineData("Ann\ue000\U0010FFFD", "Ann")]                       // private use
    [InlineData("Seventeen letters", "Seventeen letter")]            // cut at 16
    [InlineData("Ann               Lee", "Ann Lee")]
    [InlineData("Fifteen letters X", "Fifteen letters")]             // no trailing space after the cut
    [InlineData("Zoë 🏝️ Île", "Zoë 🏝️ Île")]                           // letters and emoji count as one each
    [InlineData("e\u0301", "\u00e9")]                                // composed
    [InlineData("\u2028\u2029", PlayerStore.DefaultName)]
    [InlineData("", PlayerStore.DefaultName)]
    [InlineData(null, PlayerStore.DefaultName)]
    [InlineData("A\ufffdnn", "Ann")]                                // what is left of broken text
    public void Names_are_cleaned_before_anyone_sees_them(string raw, string shown)
    {
        Assert.Equal(shown, PlayerStore.CleanName(raw));
    }

    /// <summary>
    /// Attribute strings are stored as UTF-8, which cannot hold a lone surrogate, so these inputs
    /// are built in the body and not as InlineData.
    /// </summary>
    [Fact]
    public void Lone_surrogates_and_letters_under_piles_of_accents_are_left_out()
    {
        Assert.Equal("Ann", PlayerStore.CleanName("A\ud800nn\udc00"));
        // The e and its 500 accents form one visible letter, which a limit on letters alone would
        // let through; the whole letter goes, not just its accents.
        Assert.Equal("Ann", PlayerStore.CleanName("Ann" + "e" + new string('\u0301', 500)));
    }
}
