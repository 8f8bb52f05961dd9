/*
 * Four mutually exclusive cheek looks; an unset value reads as Blush.
 */
namespace TwirlIsles.Game.Content.Art;

internal enum CheekStyle { Blush, Freckles, Glow, Hatch }
