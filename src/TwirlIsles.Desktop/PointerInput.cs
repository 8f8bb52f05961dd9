using System.Numerics;
using Raylib_cs;
using TwirlIsles.Engine;
using TwirlIsles.Game.Host;

namespace TwirlIsles.Desktop;

/// <summary>
/// Turns Raylib's mouse, touch and keyboard state into the session's pointer events and keys, once a
/// frame before the step. The left mouse button is finger 0; real touch points are fingers 100 + their id
/// (the mouse is ignored while any is down). Keys come from Raylib's key queue, so a press shorter than a
/// frame is not lost; Space is a key like the others (in a run the game turns it into a tap). The first
/// gamepad's buttons come as pad presses, and a push of its left stick as the d-pad press of its direction.
/// The window's focus goes to the session each frame. Positions are window pixels from the top-left,
/// scaled to the drawing resolution where the window has a HiDPI scale.
/// </summary>
internal sealed class PointerInput
{
    public const int MouseFinger = 0;
    private const int Pad = 0;

    /// <summary>How far the stick must lean to count as a push, and how far back it must come before the next.</summary>
    private const float StickPush = 0.5f, StickRest = 0.3f;

    private static readonly (GamepadButton raylib, PadButton game)[] PadButtons =
    {
        (GamepadButton.RightFaceDown, PadButton.South), (GamepadButton.RightFaceRight, PadButton.East),
        (GamepadButton.RightFaceLeft, PadButton.West), (GamepadButton.RightFaceUp, PadButton.North),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Select),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp), (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft), (GamepadButton.LeftFaceRight, PadButton.DpadRight),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
    };

    private PadButton stickHeld = PadButton.Count;
    public const int TouchFingerBase = 100;
    private const int MaxTouches = 10;

    private bool mouseHeld;
    private bool wasFocused = true;
    private readonly int[] touchIds = new int[MaxTouches];
    private readonly Vector2[] touchPos = new Vector2[MaxTouches];
    private readonly int[] seenIds = new int[MaxTouches];
    private int touchCount;

    /// <summary>Set when F11 or Alt+Enter was pressed this frame.</summary>
    public bool ToggleFullscreenRequested { get; private set; }

    public void Update(GameSession session)
    {
        ToggleFullscreenRequested = false;
        var touches = session.Touches;
        int renderW = Raylib.GetRenderWidth(), renderH = Raylib.GetRenderHeight();
        int screenW = Math.Max(1, Raylib.GetScreenWidth()), screenH = Math.Max(1, Raylib.GetScreenHeight());
        var scale = new Vector2(renderW / (float)screenW, renderH / (float)screenH);

        bool focused = Raylib.IsWindowFocused();
        if (wasFocused && !focused)
        {
            touches.CancelAll();
            mouseHeld = false;
            touchCount = 0;
        }
        wasFocused = focused;
        session.SetFocus(focused);

        ReadKeys(session);
        ReadPad(session);
        bool anyTouch = ReadTouchPoints(touches, scale);
        if (!anyTouch) ReadMouse(touches, scale);
    }

    private void ReadPad(GameSession session)
    {
        if (!Raylib.IsGamepadAvailable(Pad)) return;
        foreach (var (raylib, game) in PadButtons)
            if (Raylib.IsGamepadButtonPressed(Pad, raylib)) session.PressPad(game);

        float x = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), y = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY);
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        if (ax < StickRest && ay < StickRest)
        {
            stickHeld = PadButton.Count;
            return;
        }
        if (stickHeld != PadButton.Count || (ax < StickPush && ay < StickPush)) return;
        // The stick's y grows downwards.
        stickHeld = ax >= ay ? (x > 0 ? PadButton.DpadRight : PadButton.DpadLeft) : (y > 0 ? PadButton.DpadDown : PadButton.DpadUp);
        session.PressPad(stickHeld);
    }

    private void ReadKeys(GameSession session)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (int guard = 0; guard < 64; guard++)
        {
            var key = (KeyboardKey)Raylib.GetKeyPressed();
            if (key == KeyboardKey.Null) break;
            switch (key)
            {
                case KeyboardKey.Escape: session.PressKey(Key.Back); break;
                case KeyboardKey.D: session.PressKey(Key.D); break;
                case KeyboardKey.Space: session.PressKey(Key.Space); break;
                case KeyboardKey.Up: session.PressKey(Key.Up); break;
                case KeyboardKey.Down: session.PressKey(Key.Down); break;
                case KeyboardKey.Left: session.PressKey(Key.Left); break;
                case KeyboardKey.Right: session.PressKey(Key.Right); break;
                case KeyboardKey.P: session.PressKey(Key.P); break;
                case KeyboardKey.W: session.PressKey(Key.W); break;
                case KeyboardKey.B: session.PressKey(Key.B); break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter:
                    if (alt) ToggleFullscreenRequested = true;
                    else session.PressKey(Key.Enter);
                    break;
                case KeyboardKey.F11: ToggleFullscreenRequested = true; break;
            }
        }
    }

    private void ReadMouse(TouchTracker touches, Vector2 scale)
    {
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        var m = Raylib.GetMousePosition() * scale;
        var pos = new Vec2(m.X, m.Y);

        // A press seen this frame (by the edge or by the held state) starts the finger; a release seen by
        // either ends it, after the press when both fell into one frame.
        if (!mouseHeld && (pressed || down))
        {
            touches.Down(MouseFinger, pos);
            mouseHeld = true;
        }
        if (!mouseHeld) return;
        if (released || !down)
        {
            touches.Up(MouseFinger, pos);
            mouseHeld = false;
        }
        else touches.Move(MouseFinger, pos);
    }

    /// <returns>Whether any real touch point is down (or was released this frame).</returns>
    private bool ReadTouchPoints(TouchTracker touches, Vector2 scale)
    {
        int count = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        if (count == 0 && touchCount == 0) return false;
        if (count > 0 && mouseHeld)
        {
            // The pointer turned out to be a touch screen: the touch points take over.
            touches.Cancel(MouseFinger);
            mouseHeld = false;
        }

        for (int i = 0; i < count; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            seenIds[i] = id;
            var p = Raylib.GetTouchPosition(i) * scale;
            int k = Array.IndexOf(touchIds, id, 0, touchCount);
            if (k < 0)
            {
                if (touchCount == MaxTouches) continue;
                k = touchCount++;
                touchIds[k] = id;
                touchPos[k] = p;
                touches.Down(TouchFingerBase + id, new Vec2(p.X, p.Y));
            }
            else
            {
                touchPos[k] = p;
                touches.Move(TouchFingerBase + id, new Vec2(p.X, p.Y));
            }
        }
        // Points no longer reported were lifted where they were last seen.
        for (int k = touchCount - 1; k >= 0; k--)
        {
            if (Array.IndexOf(seenIds, touchIds[k], 0, count) >= 0) continue;
            touches.Up(TouchFingerBase + touchIds[k], new Vec2(touchPos[k].X, touchPos[k].Y));
            touchCount--;
            touchIds[k] = touchIds[touchCount];
            touchPos[k] = touchPos[touchCount];
        }
        return true;
    }
}
