namespace TwirlIsles.Engine;

public enum TouchPhase : byte { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One touch of this frame: finger id, phase and screen position in pixels (origin top-left, y down).</summary>
public struct Touch
{
    public int fingerId;
    public TouchPhase phase;
    public Vec2 position;

    public Touch(int fingerId, TouchPhase phase, Vec2 position)
    {
        this.fingerId = fingerId;
        this.phase = phase;
        this.position = position;
    }

    public override string ToString() => $"Touch({fingerId} {phase} {position})";
}
