using System.Runtime.InteropServices;

namespace Vorn.App;

/// <summary>
/// The Windows build is a windowed program, so Windows gives it no console. Started from a Command Prompt or
/// PowerShell, it borrows that window's console, so --help, --version and the other one-line answers still show
/// there. Output sent to a file or a pipe is left alone, as is a start from Explorer (no console to borrow).
/// </summary>
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows() || Console.IsOutputRedirected || Console.IsErrorRedirected)
        {
            return;
        }

        if (GetConsoleWindow() == IntPtr.Zero)
        {
            AttachConsole(AttachParentProcess);
        }
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetConsoleWindow();
}
