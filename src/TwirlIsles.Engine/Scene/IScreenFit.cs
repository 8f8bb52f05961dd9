namespace TwirlIsles.Engine;

/// <summary>
/// A component that lays something out for the screen's shape and can do so outside the frame loop:
/// while a run is held on the pause panel the scene is not stepped, yet a window made full screen then
/// should still show the held run laid out for its new shape. Fitting must change nothing but layout.
/// </summary>
public interface IScreenFit
{
    void FitToScreen();
}
