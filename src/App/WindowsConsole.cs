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
    private const int StdOutput = -11;
    private const int StdError = -12;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows() || GetConsoleWindow() != IntPtr.Zero)
        {
            return;
        }

        // A parent that handed over a file or a pipe gets the output there; only a start with no handles at all
        // (a windowed program's lot) borrows the parent's console.
        if (IsMissing(GetStdHandle(StdOutput)) && IsMissing(GetStdHandle(StdError)))
        {
            AttachConsole(AttachParentProcess);
        }
    }

    private static bool IsMissing(IntPtr handle) => handle == IntPtr.Zero || handle == new IntPtr(-1);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetConsoleWindow();
}
