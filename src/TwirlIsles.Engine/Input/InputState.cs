namespace TwirlIsles.Engine;

/// <summary>The touch list and the keys pressed in the current frame, as the platform reported them.</summary>
public sealed class InputState
{
    public const int MaxTouches = 16;

    private readonly Touch[] touches = new Touch[MaxTouches];
    private readonly bool[] keysPressed = new bool[(int)Key.Count];

    public int touchCount { get; private set; }

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return touches[index];
    }

    public bool GetKeyDown(Key key) => keysPressed[(int)key];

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

    /// <summary>Forgets the frame's keys and touches once the frame has been stepped.</summary>
    internal void EndFrame()
    {
        Array.Clear(keysPressed);
        touchCount = 0;
    }
}
