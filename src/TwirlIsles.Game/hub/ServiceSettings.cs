namespace TwirlIsles.Game.Hub;

/// <summary>
/// The online identifiers, the web addresses and the switches of the local service clients. They are
/// settings, not code: the game reads them from its settings file (see
/// <see cref="Services.ServiceSettingsFile"/>), and these are the defaults wherever the file says nothing
/// usable.
/// </summary>
public sealed class ServiceSettings
{
    public const int AchievementCount = 5;

    public string leaderboardScore = "TWIRLBOARDSCORE001";
    public string leaderboardStreak = "TWIRLBOARDSTREAK02";

    /// <summary>The leaderboard server's address; empty keeps the leaderboards on this computer.</summary>
    public string leaderboardServer = "";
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

    /// <summary>The local profile's name, shown on its screens and when it signs in.</summary>
    public string profileName = "Islander";

    /// <summary>
    /// Whether the local profile accepts the sign-in the game asks for at start. When false it declines
    /// that one, as a player who dismisses the sign-in would, and signs in at the next request.
    /// </summary>
    public bool signedInAtStart = true;

    /// <summary>Whether the local advert client ever has an advert ready to show.</summary>
    public bool adverts = true;

    /// <summary>Real seconds the local advert client takes to load an interstitial.</summary>
    public float advertLoadSeconds = 2f;

    /// <summary>The player's settings panel: volumes, full screen, reduced motion.</summary>
    public PlayerSettings options = new();
}
