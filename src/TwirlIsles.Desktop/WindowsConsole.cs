using System.Runtime.InteropServices;

namespace TwirlIsles.Desktop;

/// <summary>
/// The released Windows game is a window program, which Windows starts without a console. Started from a
/// terminal with options, it writes to that terminal instead, so --help, --version and a refused option
/// are seen there.
/// </summary>
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;

    public static void AttachToTerminal(string[] args)
    {
        if (!OperatingSystem.IsWindows() || args.Length == 0) return;
        try { AttachConsole(ParentProcess); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
