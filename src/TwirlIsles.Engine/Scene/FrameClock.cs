namespace TwirlIsles.Engine;

/// <summary>
/// The frame clock. Frame time is the real time of the frame, capped at <see cref="MaxDeltaTime"/> so
/// that a stall or a window drag cannot throw a jump off, then multiplied by the global time scale.
/// </summary>
public sealed class FrameClock
{
    /// <summary>The longest real frame the game will simulate in one step, in seconds.</summary>
    public float MaxDeltaTime = 0.1f;

    /// <summary>Frames per second the game asks the host for.</summary>
    public int TargetFrameRate = 60;

    /// <summary>Global time scale applied to frame time and to every wait.</summary>
    public float TimeScale = 1f;

    /// <summary>Scaled frame time of the current frame, in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real (capped) frame time of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled game time since the scene started.</summary>
    public double Time { get; private set; }

    /// <summary>Real time since the scene started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Frames stepped so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    internal bool InEndOfFrame { get; set; }

    internal void Advance(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0) realDelta = 0;
        UnscaledDeltaTime = Math.Min(realDelta, MaxDeltaTime);
        float scale = float.IsNaN(TimeScale) || TimeScale < 0 ? 0 : TimeScale;
        DeltaTime = UnscaledDeltaTime * scale;
        Time += DeltaTime;
        UnscaledTime += UnscaledDeltaTime;
        FrameCount++;
    }
}
