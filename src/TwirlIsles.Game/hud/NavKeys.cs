using TwirlIsles.Engine;

namespace TwirlIsles.Game.Hud;

/// <summary>
/// What the keyboard and the gamepad mean on the game's screens, in one place: Enter, Space and the pad's
/// south button press (in a run, Space and south tap); Escape and east go back; the arrows and the d-pad
/// move; P and the pad's start button pause.
/// </summary>
public static class NavKeys
{
    public static bool Confirm(InputState input) =>
        input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetPadDown(PadButton.South);

    /// <summary>A tap in a run: Space or the south button (Enter is kept for the screens).</summary>
    public static bool Tap(InputState input) => input.GetKeyDown(Key.Space) || input.GetPadDown(PadButton.South);

    public static bool Back(InputState input) => input.GetKeyDown(Key.Back) || input.GetPadDown(PadButton.East);

    public static bool Pause(InputState input) => input.GetKeyDown(Key.P) || input.GetPadDown(PadButton.Start);

    /// <summary>−1 left, +1 right, 0 neither (or both).</summary>
    public static int Horizontal(InputState input) =>
        (input.GetKeyDown(Key.Right) || input.GetPadDown(PadButton.DpadRight) ? 1 : 0)
        - (input.GetKeyDown(Key.Left) || input.GetPadDown(PadButton.DpadLeft) ? 1 : 0);

    /// <summary>+1 up the screen, −1 down, 0 neither (or both).</summary>
    public static int Vertical(InputState input) =>
        (input.GetKeyDown(Key.Up) || input.GetPadDown(PadButton.DpadUp) ? 1 : 0)
        - (input.GetKeyDown(Key.Down) || input.GetPadDown(PadButton.DpadDown) ? 1 : 0);
}
