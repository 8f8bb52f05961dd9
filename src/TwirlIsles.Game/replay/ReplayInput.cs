using TwirlIsles.Engine;

namespace TwirlIsles.Game.Replays;

/// <summary>
/// The one place that knows which of the engine's per-frame inputs a run sees: the recorder reads them
/// from the scene's input just before the frame is stepped, a replay puts them back there. Allocates nothing.
/// </summary>
internal static class ReplayInput
{
    /// <summary>Whether a recorded code of a gamepad button or a window state is one this game knows.</summary>
    public static bool KnownCode(InputKind kind, byte code) => kind switch
    {
        InputKind.Pad => code < (byte)PadButton.Count,
        InputKind.Window => code <= WindowFlags,
        _ => false,
    };

    /// <summary>Bits of a window event: focused, minimised.</summary>
    private const byte Focused = 1, Minimised = 2, WindowFlags = Focused | Minimised;

    /// <summary>The code of a focused window that is not minimised.</summary>
    public const byte FocusedWindow = Focused;

    /// <summary>The window's state as the event code; the recorder writes an event when it changes.</summary>
    public static byte WindowCode(WindowState w) => (byte)((w.focused ? Focused : 0) | (w.minimised ? Minimised : 0));

    /// <summary>Appends the frame's inputs at <paramref name="count"/>, growing the array when it is full.</summary>
    public static void Capture(Scene scene, ref byte window, ref InputEvent[] events, ref int count)
    {
        var input = scene.Input;
        for (int i = 0; i < input.touchCount; i++) Add(ref events, ref count, InputEvent.Touch(input.GetTouch(i)));
        for (int k = 0; k < (int)Key.Count; k++)
            if (input.GetKeyDown((Key)k)) Add(ref events, ref count, InputEvent.Key((Key)k));
        for (int b = 0; b < (int)PadButton.Count; b++)
            if (input.GetPadDown((PadButton)b)) Add(ref events, ref count, new InputEvent { Kind = InputKind.Pad, Code = (byte)b });
        byte w = WindowCode(scene.Window);
        if (w != window)
        {
            window = w;
            Add(ref events, ref count, new InputEvent { Kind = InputKind.Window, Code = w });
        }
    }

    private static void Add(ref InputEvent[] events, ref int count, InputEvent e)
    {
        if (count == events.Length) Array.Resize(ref events, events.Length * 2);
        events[count++] = e;
    }

    /// <summary>Gives the scene a recorded frame's inputs, as the session would have.</summary>
    public static void Apply(Scene scene, ReadOnlySpan<InputEvent> events, Touch[] scratch)
    {
        int touches = 0;
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case InputKind.Touch:
                    if (touches < scratch.Length) scratch[touches++] = new Touch(e.Finger, (TouchPhase)e.Code, new Vec2(e.X, e.Y));
                    break;
                case InputKind.Key:
                    scene.Input.PressKey((Key)e.Code);
                    break;
                case InputKind.Pad:
                    scene.Input.PressPad((PadButton)e.Code);
                    break;
                case InputKind.Window:
                    scene.Window.focused = (e.Code & Focused) != 0;
                    scene.Window.minimised = (e.Code & Minimised) != 0;
                    break;
            }
        }
        scene.Input.SetTouches(scratch.AsSpan(0, touches));
    }
}
