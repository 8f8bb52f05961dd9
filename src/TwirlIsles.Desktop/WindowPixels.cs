using System.Numerics;

namespace TwirlIsles.Desktop;

/// <summary>Where a point in clip space lands in the window: pixels from its top-left corner, y down as the screen cells run.</summary>
internal static class WindowPixels
{
    /// <summary>The point's place in a <paramref name="width"/> × <paramref name="height"/> window (it must lie in front of the eye, w &gt; 0).</summary>
    public static Vector2 Of(Vector4 clip, int width, int height) =>
        new((clip.X / clip.W + 1) * 0.5f * width, (1 - clip.Y / clip.W) * 0.5f * height);
}
