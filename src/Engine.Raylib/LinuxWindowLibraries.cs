namespace Vorn.Engine.Raylib;

/// <summary>
/// The system libraries the bundled raylib needs for a window on Linux, and the Debian and Ubuntu packages that hold
/// them. The library itself links only the C and maths libraries; its window layer opens X11 and OpenGL by name
/// when the window is made, and crashes rather than reporting when the OpenGL ones are missing, so they are looked
/// for here first and a player is told what to install.
/// </summary>
public static class LinuxWindowLibraries
{
    /// <summary>One needed library: the package that holds it and the file names it loads under (any one will do).</summary>
    public sealed record Library(string Package, params string[] FileNames);

    /// <summary>Without these no window opens: the X11 client library and the OpenGL (GLX) dispatch library.</summary>
    public static IReadOnlyList<Library> Required { get; } =
    [
        new("libx11-6", "libX11.so.6", "libX11.so"),
        new("libgl1", "libGLX.so.0", "libGL.so.1"),
    ];

    /// <summary>
    /// The packages a window needs on Debian and Ubuntu, in install order: the two above and Mesa's OpenGL driver,
    /// which the dispatch library needs to offer any framebuffer and which brings the other X11 libraries it uses.
    /// </summary>
    public const string WindowPackages = "libx11-6 libgl1 libglx-mesa0 libgl1-mesa-dri";

    /// <summary>The install line shown with every missing-library reason.</summary>
    public const string InstallHint = "on Debian or Ubuntu: sudo apt install " + WindowPackages + " (on other systems: the X11 and OpenGL client libraries)";

    /// <summary>
    /// Null when every required library loads through <paramref name="canLoad"/> (given a file name); otherwise one
    /// line naming each missing library, its package and the install line.
    /// </summary>
    public static string? MissingReason(Func<string, bool> canLoad)
    {
        List<string>? missing = null;
        foreach (var library in Required)
        {
            bool found = false;
            foreach (string name in library.FileNames)
            {
                if (canLoad(name))
                {
                    found = true;
                    break;
                }
            }

            if (!found)
            {
                (missing ??= []).Add($"{library.FileNames[0]} (package {library.Package})");
            }
        }

        return missing is null
            ? null
            : $"the system libraries a window needs are missing: {string.Join(", ", missing)}; {InstallHint}; or use --headless";
    }

    /// <summary>
    /// The reason given when OpenGL offers only indirect rendering: the driver's renderer did not load (for Mesa,
    /// its DRI drivers), or the display is on another machine.
    /// </summary>
    public static string IndirectOnlyReason(string display) =>
        $"OpenGL cannot draw directly on the display {display} (only indirect rendering, which is too old for the game: the driver's renderer is missing, or the display is on another machine); {InstallHint}; or use --headless";

    /// <summary>The reason given when the OpenGL dispatch library loads but offers no framebuffer: no driver behind it.</summary>
    public static string NoDriverReason(string display) =>
        $"OpenGL has no driver for the display {display} (GLX offers no framebuffer configurations); {InstallHint}, or your graphics driver's GLX library; or use --headless";
}
