using Vorn.Engine.Raylib;

namespace Vorn.Game.Tests.Desktop;

public class LinuxWindowLibrariesTests
{
    public static TheoryData<string[], string[], string[]> MissingCases => new()
    {
        // files that do not load, packages the reason must name, files it must not call missing
        { ["libGL.so.1"], [], [] },                                          // the GLX library alone is enough
        { ["libGLX.so.0"], [], [] },                                         // and so is the older single library
        { ["libX11.so.6"], [], [] },                                         // the unversioned X11 name is found
        { ["libX11.so.6", "libX11.so"], ["libx11-6"], ["libGLX.so.0"] },
        { ["libGLX.so.0", "libGL.so.1"], ["libgl1"], ["libX11.so.6"] },
        { ["libX11.so.6", "libX11.so", "libGLX.so.0", "libGL.so.1"], ["libx11-6", "libgl1"], [] },
    };

    [Theory]
    [MemberData(nameof(MissingCases))]
    public void The_reason_names_the_package_of_each_missing_window_library(string[] absent, string[] packages, string[] notMissing)
    {
        string? reason = LinuxWindowLibraries.MissingReason(name => !absent.Contains(name));

        if (packages.Length == 0)
        {
            Assert.Null(reason);
            return;
        }

        Assert.NotNull(reason);
        foreach (string package in packages)
        {
            Assert.Contains($"(package {package})", reason);
        }

        foreach (string file in notMissing)
        {
            Assert.DoesNotContain(file, reason);
        }

        // One line a player can act on: what to install, and the way to play without a window.
        Assert.DoesNotContain('\n', reason);
        Assert.Contains("sudo apt install " + LinuxWindowLibraries.WindowPackages, reason);
        Assert.Contains("--headless", reason);
    }
}
