namespace TwirlIsles.Engine;

/// <summary>The size of the screen (window) in pixels, as the platform last reported it.</summary>
public sealed class ScreenInfo
{
    public int width { get; private set; } = 540;
    public int height { get; private set; } = 960;

    /// <summary>Sets the size; sizes below one pixel (a minimised window) are clamped to one.</summary>
    public void Set(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }

    public float Aspect => width / (float)height;
}
