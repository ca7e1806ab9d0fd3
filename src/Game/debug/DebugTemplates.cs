using OrvoFramework.Console;
using Vorn.Engine;

namespace Vorn;

/// <summary>The debug tools' templates, registered by their resource paths: the runtime console (which carries the stats panel and the performance overlay).</summary>
public static class DebugTemplates
{
    public static void Register()
    {
        Resources.RegisterPrefab(GameManager.RuntimeConsolePath, ConsoleTemplate.Build);
    }
}
