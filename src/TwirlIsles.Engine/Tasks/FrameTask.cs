namespace TwirlIsles.Engine;

/// <summary>
/// A routine that runs across frames: a C# iterator whose every <c>yield return</c> is a <see cref="Wait"/>.
/// Starting it runs its first step at once, inside the caller; later steps run when their wait ends.
/// </summary>
public sealed class FrameTask
{
    internal IEnumerator<Wait> routine;
    internal Wait wait;
    internal double resumeAt;
    internal long yieldedFrame;
    internal bool running;

    public bool IsRunning => running;

    internal FrameTask() { }
}
