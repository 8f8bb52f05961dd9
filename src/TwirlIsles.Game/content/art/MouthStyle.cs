/*
 * Names the mouth shapes that a face can be drawn with.
 */
namespace TwirlIsles.Game.Content.Art;

internal enum MouthStyle { None, Smile, Open, Cat, Fangs, Zigzag, GlowSmile }
