using TwirlIsles.Game.Run;

namespace TwirlIsles.Game.Hud;

/// <summary>
/// Where a screen button's face sits in <see cref="HUD.button"/>: one slot per drawn button. Several button
/// codes can share a slot (the character menu's OK face also shows the unlock offers). A button that draws on
/// the slot of its own code takes its number from <see cref="ButtonCode"/>; the rest sit after them.
/// </summary>
public enum ButtonSlot
{
    // The main menu.
    Start = (int)ButtonCode.Start,
    Info = (int)ButtonCode.Info,
    Sound = (int)ButtonCode.Sound,
    Character = (int)ButtonCode.Character,
    Achievements = (int)ButtonCode.Achievements,
    Leaderboard = (int)ButtonCode.Leaderboard,
    Settings = (int)ButtonCode.Settings,

    // The game-over panel.
    PlayAgain = (int)ButtonCode.PlayAgain,
    GoAchievements = (int)ButtonCode.GoAchievements,
    GoLeaderboard = (int)ButtonCode.GoLeaderboard,
    BackToMenu = 13,
    GoTwitter = 14,
    GoFacebook = 15,

    // The character menu.
    Ok = (int)ButtonCode.Ok,
    Next = (int)ButtonCode.Next,
    Previous = (int)ButtonCode.Previous,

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
    /// <summary>Slots in <see cref="HUD.button"/>: the credits' Back is the last.</summary>
    public const int Count = (int)ButtonSlot.CreditsBack + 1;
}
