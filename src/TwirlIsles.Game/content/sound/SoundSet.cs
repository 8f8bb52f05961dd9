using TwirlIsles.Engine;

namespace TwirlIsles.Game.Content.Sound;

/// <summary>
/// Every synthesised clip in the game. Arrays are indexed by the numbers below; the three loops
/// (<see cref="MenuMusic"/>, <see cref="GameMusic"/>, <see cref="WaterLoop"/>) join end to start without a click.
/// Treat it as read-only: it is shared through <see cref="SoundLibrary.Get"/>.
/// </summary>
public sealed class SoundSet
{
    /// <summary>
    /// One-shots: 0 jump take-off, 1 crash, 2 button press, 3 character menu closes, 4 gold nugget / reward,
    /// 5 character menu opens, 6 new high score, 7 can't afford ("nope"), 8 character unlocked,
    /// 9 take-off from water, 10 spare blip, 11 character wakes and leaves the start tree,
    /// 12 objective completed, 13 take-off from the rope bridge.
    /// </summary>
    public AudioClip[] Effects;

    /// <summary>
    /// 0 run start from the menu (pickup over the 0.26 s before the game music), 1 new run after game over
    /// (~0.9 s lead-in), 2 game over without a record, 3 intro jingle.
    /// </summary>
    public AudioClip[] Stings;

    /// <summary>Seven chain tones for consecutive super jumps, lowest (0) to highest (6), C major pentatonic.</summary>
    public AudioClip[] Tones;

    /// <summary>The "super!" sound per theme: 0 meadow, 1 desert, 2 frozen, 3 autumn, 4 candy, 5 lava.</summary>
    public AudioClip[] SuperJump;

    /// <summary>Loops.</summary>
    public AudioClip MenuMusic, GameMusic, WaterLoop;
}
