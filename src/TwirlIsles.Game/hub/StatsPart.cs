namespace TwirlIsles.Game.Hub;

/// <summary>Which part of the progress <see cref="GameManager.SaveStats"/> writes into the saved record.</summary>
public enum StatsPart
{
    /// <summary>Everything the hub owns: high score, gold, selected character, objective, sound level and both objective levels.</summary>
    All = 0,

    /// <summary>A character unlock: gold and the selected character, then the unlocked characters.</summary>
    Unlock = 1,

    /// <summary>The selected character only.</summary>
    Selection = 2,

    /// <summary>The sound level only.</summary>
    SoundLevel = 3,
}
