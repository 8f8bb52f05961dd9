using System.Runtime.InteropServices;

namespace TwirlIsles.Desktop;

/// <summary>
/// Counts the fragments the driver shades between <see cref="Begin"/> and <see cref="End"/>, through
/// OpenGL's pipeline statistics, for tuning how much of the screen a frame paints. Where the driver has
/// no such query (or the GL library is not the system's libGL), <see cref="End"/> reports −1.
/// </summary>
internal static class FragmentCounter
{
    private const uint FragmentShaderInvocations = 0x82F4;
    private const uint QueryResult = 0x8866;
    private static uint query;
    private static bool unavailable;

    [DllImport("libGL.so.1")] private static extern void glGenQueries(int n, out uint ids);
    [DllImport("libGL.so.1")] private static extern void glBeginQuery(uint target, uint id);
    [DllImport("libGL.so.1")] private static extern void glEndQuery(uint target);
    [DllImport("libGL.so.1")] private static extern void glGetQueryObjectui64v(uint id, uint name, out ulong value);
    [DllImport("libGL.so.1")] private static extern uint glGetError();

    public static void Begin()
    {
        if (unavailable) return;
        try
        {
            while (glGetError() != 0) { }
            if (query == 0) glGenQueries(1, out query);
            glBeginQuery(FragmentShaderInvocations, query);
            if (glGetError() != 0) unavailable = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
        }
    }

    /// <summary>Fragments shaded since <see cref="Begin"/>, or −1 where they cannot be counted.</summary>
    public static long End()
    {
        if (unavailable) return -1;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        glEndQuery(FragmentShaderInvocations);
        glGetQueryObjectui64v(query, QueryResult, out ulong value);
        return glGetError() == 0 ? (long)value : -1;
    }
}
