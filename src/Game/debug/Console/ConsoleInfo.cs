/*
 * Fills two text blocks with coloured "name : value" lines, one about the game and one about the
 * device and runtime. Showing the page through SetActive rebuilds both, and nothing here refreshes
 * them per frame, so the figures are a snapshot. Closing empties the texts and hides the page, and
 * the next showing fills them again.
 */
using System.Runtime.InteropServices;
using System.Text;
using Vorn;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace OrvoFramework.Console;

/// <summary>The console's properties page: what the game and the system report about the application and the device.</summary>
public sealed class ConsoleInfo : Component
{
    public Text? txtApp;
    public Text? txtSys;

    public RuntimeConsole? Owner { get; set; }

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        if (value)
        {
            RefreshInfo();
        }
    }

    public void RefreshInfo()
    {
        RefreshApp();
        RefreshSys();
    }

    public void RefreshApp()
    {
        if (txtApp is null)
        {
            return;
        }

        var sb = new StringBuilder();
        Line(sb, "Version", typeof(ConsoleInfo).Assembly.GetName().Version?.ToString(3) ?? "0");
        Line(sb, "Platform", AppConfig.platform.ToString());
        Line(sb, "Debug", AppConfig.isDebug.ToString());
        Line(sb, "Language", StringManager.Instance?.languageType.ToString() ?? "-");
        Line(sb, "Backend", EngineHost.Current?.Backend.Name ?? "-");
        Line(sb, "Frames", Time.FrameCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Line(sb, "Run time", Time.UnscaledTimeSeconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s");
        txtApp.Value = sb.ToString();
    }

    public void RefreshSys()
    {
        if (txtSys is null)
        {
            return;
        }

        var sb = new StringBuilder();
        Line(sb, "System", RuntimeInformation.OSDescription);
        Line(sb, "Architecture", RuntimeInformation.OSArchitecture.ToString());
        Line(sb, "Runtime", RuntimeInformation.FrameworkDescription);
        Line(sb, "Processors", Environment.ProcessorCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var window = EngineHost.Current?.Backend.Window;
        Line(sb, "Window", window is null ? "-" : window.Width + "x" + window.Height);
        // Passing false reads the heap without forcing a collection, so the figure can include
        // garbage not yet reclaimed.
        Line(sb, "Managed heap", (GC.GetTotalMemory(false) / RuntimeConsole.MemorySize).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " MiB");
        // This is the total the garbage collector may work with, such as physical memory or a
        // container's limit, not the memory currently free.
        Line(sb, "Memory available", (GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / RuntimeConsole.MemorySize).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " MiB");
        Line(sb, "System language", Application.SystemLanguage);
        txtSys.Value = sb.ToString();
    }

    public void OnClickClose()
    {
        if (txtApp is not null)
        {
            txtApp.Value = string.Empty;
        }

        if (txtSys is not null)
        {
            txtSys.Value = string.Empty;
        }

        GameObject.SetActive(false);
    }

    /// <summary>
    /// Swapping "&lt;" for a lookalike keeps a value from being parsed as markup and breaking the
    /// colour tag: "a&lt;b&gt;" is shown as "a‹b&gt;". The name is appended unescaped, so pass
    /// plain labels.
    /// </summary>
    private static void Line(StringBuilder sb, string name, string value)
        => sb.Append(name).Append(" : <color=#00A4FF>").Append(value.Replace("<", "‹", StringComparison.Ordinal)).Append("</color>\n");
}
