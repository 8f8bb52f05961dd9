namespace TwirlIsles.Game.Content.Art;

/// <summary>How a character's eyes are drawn; each theme's five characters use five different styles.</summary>
internal enum EyeStyle
{
    Big, Dots, Sleepy, Happy, Shades, Cyclops, Glow, Star, Goggles, Lashes, Angry, Cat, Button, Owl, Heart, Carved,
}
