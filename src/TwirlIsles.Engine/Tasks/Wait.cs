namespace TwirlIsles.Engine;

/// <summary>What a <see cref="FrameTask"/> step waits for before its next step. A value type, so waiting allocates nothing.</summary>
public readonly struct Wait
{
    public enum Kind : byte { NextFrame, Seconds, EndOfFrame }

    public readonly Kind kind;
    public readonly float seconds;

    private Wait(Kind kind, float seconds) { this.kind = kind; this.seconds = seconds; }

    /// <summary>Resume after the per-frame work of the next frame.</summary>
    public static Wait NextFrame => new(Kind.NextFrame, 0);

    /// <summary>Resume after the per-frame work of the first frame at which this many seconds of scaled game time have passed.</summary>
    public static Wait Seconds(float s) => new(Kind.Seconds, s);

    /// <summary>Resume at the end of the current frame, after all per-frame work.</summary>
    public static Wait EndOfFrame => new(Kind.EndOfFrame, 0);

    public override string ToString() => kind == Kind.Seconds ? $"Wait({seconds} s)" : $"Wait({kind})";
}
