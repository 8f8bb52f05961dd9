namespace TwirlIsles.Game.Run;

/// <summary>
/// The screen buttons: the run controller's (main menu, game-over panel, credits) and the character
/// menu's. The HUD draws each code's face (<c>SwitchButton</c>); several codes share a face or an image.
/// Codes 13, 14, 18 and 19 have faces in the HUD's table but no button presses them.
/// </summary>
public enum ButtonCode
{
    /// <summary>No button is held.</summary>
    None = -1,

    // The main menu.
    Start = 0,
    Info = 1,
    Sound = 2,
    Character = 3,
    Achievements = 4,
    Leaderboard = 5,

    // The game-over panel.
    PlayAgain = 6,

    // The settings gear in the main menu's corner.
    Settings = 7,

    // The character menu: OK, the arrows, and OK as the unlock offer.
    Ok = 8,
    Next = 9,
    Previous = 10,

    GoAchievements = 11,
    GoLeaderboard = 12,

    Buy = 15,
    UnlockTwitter = 16,
    UnlockFacebook = 17,

    GoTwitter = 20,
    GoFacebook = 21,
    BackToMenu = 22,

    // The credits.
    CreditsBack = 23,
    Twitter = 24,
    Twitter2 = 25,
    Facebook = 26,
    Facebook2 = 27,
    Youtube = 28,
    Youtube2 = 29,
    More = 30,
}
