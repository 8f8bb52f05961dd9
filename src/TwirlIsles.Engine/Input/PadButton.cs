namespace TwirlIsles.Engine;

/// <summary>
/// Gamepad buttons the game reads, named by their place on the pad: <see cref="South"/> is the lower face
/// button (A on most pads), <see cref="East"/> the right one. The desktop turns a push of the left stick
/// into the d-pad press of its direction, so the game only ever sees button presses.
/// </summary>
public enum PadButton : byte
{
    South, East, West, North, Start, Select, DpadUp, DpadDown, DpadLeft, DpadRight, LeftShoulder, RightShoulder, Count,
}
