using System.Globalization;
using OrvoFramework.Console;
using Vorn.Engine;
using Vorn.Engine.Diagnostics;
using Log = Vorn.Engine.Diagnostics.Log;

namespace Vorn;

/// <summary>
/// Developer start-up switches for looking at the debug tools (screenshots, layout work), read from the
/// environment once the console exists (debug builds):
/// <list type="bullet">
/// <item><c>VORN_DEBUG_SHOW</c>: which tools to show, comma-separated: console (the list page), info (its properties page), overlay, stats;</item>
/// <item><c>VORN_CONSOLE_SAMPLE</c>: writes this many sample lines (logs, warnings and errors) to the log;</item>
/// <item><c>VORN_CONSOLE_SEARCH</c>: text typed into the console's search;</item>
/// <item><c>VORN_CONSOLE_HIDE</c>: kinds switched off in the console, comma-separated: log, warning, error;</item>
/// <item><c>VORN_CONSOLE_EXPAND</c>: the shown row at this position (from 0) is expanded into the detail panel.</item>
/// </list>
/// Without any of them it does nothing.
/// </summary>
public sealed class DebugDevStart : Component
{
    public const string ShowVariable = "VORN_DEBUG_SHOW";
    public const string SampleVariable = "VORN_CONSOLE_SAMPLE";
    public const string SearchVariable = "VORN_CONSOLE_SEARCH";
    public const string HideVariable = "VORN_CONSOLE_HIDE";
    public const string ExpandVariable = "VORN_CONSOLE_EXPAND";

    private static readonly string[] Samples =
    [
        "UIManager OpenUI VornMainUI", "Boss spawned at wave {0}", "Texture atlas rebuilt in {0} ms", "Monster pool grew to {0}",
        "存档已保存", "Slow frame: {0} ms", "Achievement check {0}", "Boss HP {0}",
    ];

    private int _frame;

    public static void Install()
    {
        if (Environment.GetEnvironmentVariable(ShowVariable) is null && Environment.GetEnvironmentVariable(SampleVariable) is null)
        {
            return;
        }

        new GameObject("DebugDevStart").AddComponent<DebugDevStart>();
    }

    protected override void Update()
    {
        if (RuntimeConsole.Instance is not { } console)
        {
            return;
        }

        _frame++;
        if (_frame == 1 && int.TryParse(Environment.GetEnvironmentVariable(SampleVariable), NumberStyles.Integer, CultureInfo.InvariantCulture, out int lines))
        {
            for (int i = 0; i < lines; i++)
            {
                string text = string.Format(CultureInfo.InvariantCulture, Samples[i % Samples.Length], i);
                Log.Write(text, (i % 7) switch { 3 => LogType.Warning, 5 => LogType.Error, _ => LogType.Log });
            }
        }

        if (_frame != 5)
        {
            return;
        }

        string show = Environment.GetEnvironmentVariable(ShowVariable) ?? string.Empty;
        if (show.Contains("console", StringComparison.OrdinalIgnoreCase))
        {
            console.ShowConsoleAll();
        }

        if (show.Contains("info", StringComparison.OrdinalIgnoreCase))
        {
            console.ShowConsoleAll();
            console.ShowInfo();
        }

        if (show.Contains("overlay", StringComparison.OrdinalIgnoreCase) && console.GetComponentInChildren<PerfOverlay>() is { } overlay)
        {
            overlay.SetShown(true);
        }

        if (show.Contains("stats", StringComparison.OrdinalIgnoreCase) && console.GetComponentInChildren<TestDebugPanel>() is { } panel)
        {
            panel.b_show = true;
        }

        var all = console.consoleAll;
        string hide = Environment.GetEnvironmentVariable(HideVariable) ?? string.Empty;
        if (all is not null)
        {
            all.EnsureList();
            if (hide.Contains("log", StringComparison.OrdinalIgnoreCase) && all.togLog is not null)
            {
                all.togLog.IsOn = false;
            }

            if (hide.Contains("warning", StringComparison.OrdinalIgnoreCase) && all.togWarring is not null)
            {
                all.togWarring.IsOn = false;
            }

            if (hide.Contains("error", StringComparison.OrdinalIgnoreCase) && all.togError is not null)
            {
                all.togError.IsOn = false;
            }

            if (Environment.GetEnvironmentVariable(SearchVariable) is { Length: > 0 } search && all.iptSearch is not null)
            {
                all.iptSearch.Text = search;
            }

            if (int.TryParse(Environment.GetEnvironmentVariable(ExpandVariable), NumberStyles.Integer, CultureInfo.InvariantCulture, out int row)
                && row >= 0 && row < all.ShownRows.Count)
            {
                all.ShowFullLog(null, all.ShownRows[row].index);
            }
        }

        Enabled = false;
    }
}
