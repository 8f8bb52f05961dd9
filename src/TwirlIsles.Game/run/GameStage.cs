namespace TwirlIsles.Game.Run;

/// <summary>
/// The game stage every component consults (<c>gameStage</c> of the hub). The run controller drives it;
/// the numbers are the stage's own values, so a stage can still be written to the log as a number.
/// </summary>
public enum GameStage
{
    /// <summary>The intro sequence runs; no button is live.</summary>
    Intro = -1,

    /// <summary>The main menu's buttons are live; the character sleeps on the start tree.</summary>
    Menu = 0,

    /// <summary>A run: touches spin, the character flies and lands.</summary>
    Playing = 1,

    /// <summary>The crash fall and the game-over panel.</summary>
    GameOver = 2,

    /// <summary>The character falls from the sky onto the first tile; no button is live.</summary>
    DropIn = 3,

    /// <summary>The character menu has the input.</summary>
    CharacterMenu = 4,

    /// <summary>The credits' buttons are live.</summary>
    Credits = 5,
}
