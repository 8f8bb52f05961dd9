namespace TwirlIsles.Game.Presentation;

/// <summary>The one-shot effects, by their place in the sound manager's effect clips.</summary>
public enum Sfx
{
    Jump = 0,
    Crash = 1,
    Button = 2,
    MenuClose = 3,
    GoldPickUp = 4,
    MenuOpen = 5,
    NewHighscore = 6,
    CannotAfford = 7,
    Unlocked = 8,
    WaterJump = 9,

    /// <summary>A short blip the game keeps in its set but plays nowhere.</summary>
    Blip = 10,

    RunStart = 11,
    ObjectiveDone = 12,
    BridgeJump = 13,
}

/// <summary>The stings, by their place in the sound manager's sting clips; they play only with music on.</summary>
public enum Sting
{
    /// <summary>Into a run from the main menu.</summary>
    RunFromMenu = 0,

    /// <summary>Into a run after a game over.</summary>
    RunAgain = 1,

    /// <summary>A run lost without a new high score.</summary>
    GameOver = 2,

    /// <summary>The opening of the intro.</summary>
    Intro = 3,
}
