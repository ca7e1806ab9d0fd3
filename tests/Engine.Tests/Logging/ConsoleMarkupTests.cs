/*
 * Checks that ConsoleMarkup turns colour tags into terminal escape sequences or drops them, that
 * Log writes rendered text to the console while subscribers get the raw message, and when colours
 * are allowed. The rendering cases are plain calls over a table of strings. The other two tests
 * change state shared by the whole process (console writers, Log settings, environment variables),
 * so they put it back in finally blocks, and the xUnit collection keeps them from running beside
 * other tests in it.
 */
using Vorn.Engine.Diagnostics;

namespace Vorn.Engine.Tests.Logging;

[Collection("engine")]
public sealed class ConsoleMarkupTests
{
    private const string E = "\u001b[";

    /// <summary>
    /// A terminal has no stack of colours, so closing an inner tag must write the outer code again:
    /// in the nested row 31 (red) gives way to 36 (cyan), returns as 31 for "c", and 0 resets
    /// before "d".
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        // message, plain text, with colours
        { "<color=EEEEE0>[Quib] 加载导表数据完成！ 12</color>", "[Quib] 加载导表数据完成！ 12", "[Quib] 加载导表数据完成！ 12" },   // near-white keeps the terminal's colour
        { "<color=red>[Quib] DataMng Load Fail</color>", "[Quib] DataMng Load Fail", E + "31m[Quib] DataMng Load Fail" + E + "0m" },
        { "<color=green>warn</color> after", "warn after", E + "32mwarn" + E + "0m after" },
        { "<color=red>a<color=#00FFFF>b</color>c</color>d", "abcd", E + "31ma" + E + "36mb" + E + "31mc" + E + "0md" },   // nested: the outer colour comes back
        { "<color=red>never closed", "never closed", E + "31mnever closed" + E + "0m" },
        { "<b>bold</b> <size=40>big</size> <sprite=3>icon", "bold big icon", "bold big icon" },
        { "a < b and <notatag> stay", "a < b and <notatag> stay", "a < b and <notatag> stay" },
        { "<color=nonsense>kept</color>", "<color=nonsense>kept", "<color=nonsense>kept" },   // an unreadable colour is no tag; its close has nothing to close
        { "no markup at all", "no markup at all", "no markup at all" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Markup_becomes_terminal_colours_or_plain_text(string message, string plain, string coloured)
    {
        Assert.Equal(plain, ConsoleMarkup.Render(message, colour: false));
        Assert.Equal(coloured, ConsoleMarkup.Render(message, colour: true));
    }

    [Fact]
    public void The_console_gets_plain_text_and_subscribers_the_message_as_written()
    {
        var previousOut = Console.Out;
        var previousError = Console.Error;
        var output = new StringWriter();
        var errors = new StringWriter();
        var received = new List<string>();
        // Both conversions of this local function give equal delegates, so the -= in the finally
        // block finds the one added here.
        void Hear(string m, string s, LogType t) => received.Add(m);
        Log.MessageReceived += Hear;
        try
        {
            Console.SetOut(output);
            Console.SetError(errors);
            // Forced off so that the expected text does not depend on where the tests run.
            Log.ConsoleColours = false;
            Log.Info("<color=EEEEE0>[Quib] one</color>");
            Log.Error("<color=red>[Quib] two</color>");
        }
        finally
        {
            Log.ConsoleColours = null;
            Log.MessageReceived -= Hear;
            Console.SetOut(previousOut);
            Console.SetError(previousError);
        }

        Assert.Equal("[Quib] one" + Environment.NewLine, output.ToString());
        Assert.Equal("[Quib] two" + Environment.NewLine, errors.ToString());
        Assert.Equal(["<color=EEEEE0>[Quib] one</color>", "<color=red>[Quib] two</color>"], received);
    }

    /// <summary>
    /// The second row is the one that allows colours; each other row differs from it in a single
    /// value, which alone must turn them off.
    /// </summary>
    [Theory]
    [InlineData(true, null, "xterm-256color", false)]
    [InlineData(false, null, "xterm-256color", true)]
    [InlineData(false, "1", "xterm-256color", false)]
    [InlineData(false, null, "dumb", false)]
    public void Colours_only_on_a_terminal_that_takes_them(bool redirected, string? noColor, string term, bool expected)
    {
        string? oldNoColor = Environment.GetEnvironmentVariable("NO_COLOR");
        string? oldTerm = Environment.GetEnvironmentVariable("TERM");
        try
        {
            // A null value deletes the variable, so those rows hold even on a machine that sets
            // NO_COLOR.
            Environment.SetEnvironmentVariable("NO_COLOR", noColor);
            Environment.SetEnvironmentVariable("TERM", term);
            Assert.Equal(expected, ConsoleMarkup.SupportsColour(redirected));
        }
        finally
        {
            Environment.SetEnvironmentVariable("NO_COLOR", oldNoColor);
            Environment.SetEnvironmentVariable("TERM", oldTerm);
        }
    }
}
