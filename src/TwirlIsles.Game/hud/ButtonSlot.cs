namespace TwirlIsles.Game.Hud;

/// <summary>
/// Where a screen button's face sits in <see cref="HUD.button"/>: one slot per drawn button. Several button
/// codes can share a slot (the character menu's OK face also shows the unlock offers).
/// </summary>
public enum ButtonSlot
{
    // The main menu.
    Start = 0,
    Info = 1,
    Sound = 2,
    Character = 3,
    Achievements = 4,
    Leaderboard = 5,
    Settings = 7,

    // The game-over panel.
    PlayAgain = 6,
    GoAchievements = 11,
    GoLeaderboard = 12,
    BackToMenu = 13,
    GoTwitter = 14,
    GoFacebook = 15,

    // The character menu.
    Ok = 8,
    Next = 9,
    Previous = 10,

    // The credits.
    Twitter = 16,
    Twitter2 = 17,
    Facebook = 18,
    Facebook2 = 19,
    Youtube = 20,
    Youtube2 = 21,
    More = 22,
    CreditsBack = 23,
}

public static class ButtonSlots
{
    /// <summary>Slots in <see cref="HUD.button"/>.</summary>
    public const int Count = 24;
}
