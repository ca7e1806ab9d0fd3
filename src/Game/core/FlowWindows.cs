namespace Vorn;

/// <summary>The windows the game flow opens and closes, by name.</summary>
internal static class FlowWindows
{
    public const string VornMainUI = "VornMainUI";
    public const string VornGameUI = "VornGameUI";
    public const string VornLevelSuccessUI = "VornLevelSuccessUI";
    public const string VornLevelFailUI = "VornLevelFailUI";

    private static readonly List<string> OpenNames = new();

    static FlowWindows()
    {
        Engine.EngineReset.Register(OpenNames.Clear);
    }

    public static object? Open(string name)
    {
        OpenNames.Remove(name);
        OpenNames.Add(name);
        return name;
    }

    public static bool IsOpen(string name) => OpenNames.Contains(name);

    public static void Close(string name) => OpenNames.Remove(name);

    /// <summary>Plays the main menu's leave animation, which ends by closing it.</summary>
    public static Task PlayMainLeave()
    {
        Close(VornMainUI);
        return Task.CompletedTask;
    }

    public static IReadOnlyList<string> StackNames => OpenNames;
}
