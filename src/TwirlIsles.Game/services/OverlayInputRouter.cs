using TwirlIsles.Engine;

namespace TwirlIsles.Game.Services;

/// <summary>
/// Decides, each frame, whether the player's touches and keys go to the game or to the overlay. While a
/// card is open the game gets no touches and no keys; a finger that went down on the card belongs to the
/// overlay until it lifts, even when the card has closed in between, so the end of the tap that closed a
/// card never reaches the game as the end of a touch it never saw begin. Allocates nothing.
/// </summary>
public sealed class OverlayInputRouter
{
    private readonly ServiceOverlay overlay;
    private readonly InputState game;
    private readonly Touch[] passed = new Touch[InputState.MaxTouches];
    private readonly int[] owned = new int[InputState.MaxTouches];
    private int ownedCount;

    public OverlayInputRouter(ServiceOverlay overlay, InputState gameInput)
    {
        this.overlay = overlay;
        game = gameInput ?? throw new ArgumentNullException(nameof(gameInput));
    }

    /// <summary>Hands this frame's touches of the player to the overlay or the game.</summary>
    public void Route(InputState player)
    {
        bool open = overlay != null && overlay.IsOpen;
        int n = 0;
        for (int i = 0; i < player.touchCount; i++)
        {
            var t = player.GetTouch(i);
            bool ends = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
            if (open && t.phase == TouchPhase.Began) Own(t.fingerId);
            if (IsOwned(t.fingerId))
            {
                if (ends)
                {
                    Release(t.fingerId);
                    if (open && t.phase == TouchPhase.Ended) overlay.Tap();
                }
                continue;
            }
            if (!open) passed[n++] = t;
        }
        game.SetTouches(passed.AsSpan(0, n));
    }

    /// <summary>A key pressed by the player: the overlay takes every key while a card is open (the back key closes it, Enter and Space tap it); false hands it to the game.</summary>
    public bool TakeKey(Key key)
    {
        if (overlay == null || !overlay.IsOpen) return false;
        if (key == Key.Back) overlay.Close();
        else if (key is Key.Enter or Key.Space) overlay.Tap();
        return true;
    }

    /// <summary>A pad button pressed by the player: the overlay takes every button while a card is open (east closes it, south taps it); false hands it to the game.</summary>
    public bool TakePad(PadButton button)
    {
        if (overlay == null || !overlay.IsOpen) return false;
        if (button == PadButton.East) overlay.Close();
        else if (button == PadButton.South) overlay.Tap();
        return true;
    }

    private bool IsOwned(int finger)
    {
        for (int i = 0; i < ownedCount; i++)
            if (owned[i] == finger) return true;
        return false;
    }

    private void Own(int finger)
    {
        if (IsOwned(finger) || ownedCount == owned.Length) return;
        owned[ownedCount++] = finger;
    }

    private void Release(int finger)
    {
        for (int i = 0; i < ownedCount; i++)
        {
            if (owned[i] != finger) continue;
            owned[i] = owned[--ownedCount];
            return;
        }
    }
}
