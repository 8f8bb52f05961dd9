namespace TwirlIsles.Game.Hub;

/// <summary>
/// The online identifiers and web addresses of the game. They are settings, not code: the scene takes
/// them from the game's settings file, and these are the defaults when the file says nothing.
/// </summary>
public sealed class ServiceSettings
{
    public string leaderboardScore = "TWIRLBOARDSCORE001";
    public string leaderboardStreak = "TWIRLBOARDSTREAK02";
    public string[] achievements =
    {
        "TWIRLACHIEVEBRIDGE", "TWIRLACHIEVESTRK03", "TWIRLACHIEVESTRK05", "TWIRLACHIEVESTRK10", "TWIRLACHIEVECHAR10",
    };
    public string interstitialUnit = "ca-app-pub-0000000000000000/0000000000";

    public string studioTwitter = "https://twitter.com/twirlisles";
    public string studioFacebook = "https://www.facebook.com/twirlisles";
    public string studioYoutube = "https://www.youtube.com/@twirlisles";
    public string personalTwitter = "https://twitter.com/twirlislesdev";
    public string personalFacebook = "https://www.facebook.com/twirlislesdev";
    public string personalYoutube = "https://www.youtube.com/@twirlislesdev";
    public string studioStorePage = "https://twirlisles.example.com/games";
}
