using TwirlIsles.Engine;

namespace TwirlIsles.Game.Content.Art;

/// <summary>
/// One character as separate flat sprites, all at 200 pixels per unit so they can be laid out in scene
/// units directly. Suggested layout at character scale 1 (origin between the feet, y up):
/// Head pivot at (0, 0.15) — its pivot is the body's centre, ears and hats stick out above it;
/// Eyes at head + (0, 0.04); Cheeks at head + (±0.17, −0.06); Hands at (±0.31, 0.06);
/// Feet at (±0.12, −0.17). Hand and Foot are drawn for the character's right side (screen left),
/// mirror them (scale x −1) for the other side.
/// </summary>
public sealed class CharacterArt
{
    /// <summary>The body, with its ears, horns, leaves or hat baked in, and a small mouth below the eyes.</summary>
    public SpriteImage Head;

    /// <summary>Both eyes in one sprite, drawn over the head.</summary>
    public SpriteImage Eyes;

    /// <summary>One blush/spot, used on both cheeks.</summary>
    public SpriteImage Cheek;

    public SpriteImage Hand;
    public SpriteImage Foot;

    /// <summary>A one-line description of the character for designers and the character screen.</summary>
    public string Concept;
}
