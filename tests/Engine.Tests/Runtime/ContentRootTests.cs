namespace Vorn.Engine.Tests.Runtime;

/// <summary>Where the game finds its content: beside the executable, or in a macOS bundle's Contents/Resources.</summary>
public sealed class ContentRootTests
{
    public static TheoryData<string, string[], string> Cases => new()
    {
        // executable folder, folders that exist, content root
        { "/games/vorn/", ["/games/vorn/Resources/Data"], "/games/vorn/Resources" },
        { "/Applications/Vorn.app/Contents/MacOS/", ["/Applications/Vorn.app/Contents/Resources/Data"], "/Applications/Vorn.app/Contents/Resources" },
        { "/Applications/Vorn.app/Contents/MacOS", ["/Applications/Vorn.app/Contents/Resources/Data"], "/Applications/Vorn.app/Contents/Resources" },
        // Data beside the executable wins, even inside a bundle.
        { "/x/Vorn.app/Contents/MacOS/", ["/x/Vorn.app/Contents/MacOS/Resources/Data", "/x/Vorn.app/Contents/Resources/Data"], "/x/Vorn.app/Contents/MacOS/Resources" },
        // A bundle without data keeps the usual place, so the missing-content message names it.
        { "/x/Vorn.app/Contents/MacOS/", [], "/x/Vorn.app/Contents/MacOS/Resources" },
        // A folder merely called MacOS is no bundle.
        { "/home/me/MacOS/", ["/home/me/Resources/Data"], "/home/me/MacOS/Resources" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_content_root_is_found_beside_the_executable_or_in_the_bundle(string executableFolder, string[] existing, string expected)
    {
        Assert.Equal(expected, Resources.ContentRootFor(executableFolder, existing.Contains));
    }
}
