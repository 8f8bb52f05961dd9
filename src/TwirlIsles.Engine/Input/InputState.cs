namespace TwirlIsles.Engine;

/// <summary>The touch list, the keys and the gamepad buttons pressed in the current frame, as the platform reported them.</summary>
public sealed class InputState
{
    public const int MaxTouches = 16;

    private readonly Touch[] touches = new Touch[MaxTouches];
    private readonly bool[] keysPressed = new bool[(int)Key.Count];
    private readonly bool[] padPressed = new bool[(int)PadButton.Count];

    public int touchCount { get; private set; }

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return touches[index];
    }

    public bool GetKeyDown(Key key) => keysPressed[(int)key];

    public bool GetPadDown(PadButton button) => padPressed[(int)button];

    /// <summary>Whether any key or gamepad button was pressed this frame.</summary>
    public bool AnyPress
    {
        get
        {
            for (int i = 0; i < keysPressed.Length; i++) if (keysPressed[i]) return true;
            for (int i = 0; i < padPressed.Length; i++) if (padPressed[i]) return true;
            return false;
        }
    }

    /// <summary>Replaces this frame's touch list; entries beyond <see cref="MaxTouches"/> are dropped.</summary>
    public void SetTouches(ReadOnlySpan<Touch> list)
    {
        int n = Math.Min(list.Length, MaxTouches);
        for (int i = 0; i < n; i++) touches[i] = list[i];
        touchCount = n;
    }

    public void PressKey(Key key)
    {
        if ((uint)key < (uint)Key.Count) keysPressed[(int)key] = true;
    }

    public void PressPad(PadButton button)
    {
        if ((uint)button < (uint)PadButton.Count) padPressed[(int)button] = true;
    }

    /// <summary>Adds this frame's keys and pad buttons of <paramref name="other"/> to these.</summary>
    public void AddPresses(InputState other)
    {
        for (int i = 0; i < keysPressed.Length; i++) keysPressed[i] |= other.keysPressed[i];
        for (int i = 0; i < padPressed.Length; i++) padPressed[i] |= other.padPressed[i];
    }

    /// <summary>Forgets this frame's keys and pad buttons (the touches stay).</summary>
    public void ClearPresses()
    {
        Array.Clear(keysPressed);
        Array.Clear(padPressed);
    }

    /// <summary>Forgets the frame's keys and touches once the frame has been stepped.</summary>
    public void EndFrame()
    {
        Array.Clear(keysPressed);
        Array.Clear(padPressed);
        touchCount = 0;
    }
}
