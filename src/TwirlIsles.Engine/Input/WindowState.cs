namespace TwirlIsles.Engine;

/// <summary>
/// The state of the game's window as the platform reports it: whether it has the input focus, whether it is
/// minimised and whether it fills the screen. These are levels, kept until the platform reports a change.
/// The game asks for full screen through <see cref="RequestFullscreen"/>; the platform takes the request and
/// reports the outcome back in <see cref="fullscreen"/>.
/// </summary>
public sealed class WindowState
{
    public bool focused = true;
    public bool minimised;
    public bool fullscreen;

    private bool fullscreenRequested, fullscreenWanted;

    /// <summary>The game would like the window full screen (true) or windowed (false).</summary>
    public void RequestFullscreen(bool on)
    {
        fullscreenRequested = true;
        fullscreenWanted = on;
    }

    /// <summary>The platform's side: the pending request, if any, which it then applies.</summary>
    public bool TakeFullscreenRequest(out bool on)
    {
        on = fullscreenWanted;
        if (!fullscreenRequested) return false;
        fullscreenRequested = false;
        return true;
    }
}
