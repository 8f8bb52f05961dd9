namespace TwirlIsles.Game.Content.Art;

/// <summary>
/// A signed distance in pixels from a point to a shape's edge: negative inside, positive outside.
/// Every 2D picture in the game is composed of these, so edges come out anti-aliased for free.
/// Coordinates are pixel space with y growing downward (row 0 at the top), pixel centres at +0.5.
/// </summary>
internal delegate float Shape(float x, float y);
