using System.Text;
using Vorn.Engine.Rendering;
using Vorn.Engine.Text;

namespace Vorn.Engine.Diagnostics;

/// <summary>
/// Turns the rich-text markup of log messages (the tags <see cref="RichText"/> reads) into what a terminal shows:
/// ANSI colours where the terminal takes them, plain text otherwise. Subscribers of the log still get the message
/// as it was written.
/// </summary>
public static class ConsoleMarkup
{
    private const string Reset = "\u001b[0m";

    // The six chromatic terminal colours, normal and bright; greys, white and black stay in the terminal's own
    // colour so that a near-white tag meant for a dark console stays readable on a light one.
    private static readonly (int R, int G, int B, int Code)[] Palette =
    [
        (205, 0, 0, 31), (0, 150, 0, 32), (205, 205, 0, 33), (0, 0, 238, 34), (205, 0, 205, 35), (0, 205, 205, 36),
        (255, 85, 85, 91), (85, 255, 85, 92), (255, 255, 85, 93), (92, 92, 255, 94), (255, 85, 255, 95), (85, 255, 255, 96),
    ];

    [ThreadStatic]
    private static List<TextElement>? _elements;

    /// <summary>
    /// The message with its tags turned into ANSI colour codes (<paramref name="colour"/> true) or dropped (false).
    /// Text between angle brackets that is not a known tag is kept; a message without tags comes back unchanged.
    /// </summary>
    public static string Render(string message, bool colour)
    {
        if (message.IndexOf('<') < 0)
        {
            return message;
        }

        var elements = _elements ??= new List<TextElement>();
        RichText.Parse(message, rich: true, baseSize: 1, baseBold: false, elements);
        var sb = new StringBuilder(message.Length + 16);
        int current = 0;
        foreach (var e in elements)
        {
            if (e.IsSprite)
            {
                continue;
            }

            if (colour)
            {
                int code = e.HasColor ? CodeOf(e.Color) : 0;
                if (code != current)
                {
                    sb.Append(code == 0 ? Reset : $"\u001b[{code}m");
                    current = code;
                }
            }

            sb.Append(message, e.SourceIndex, e.SourceLength);
        }

        if (current != 0)
        {
            sb.Append(Reset);
        }

        return sb.ToString();
    }

    /// <summary>
    /// Whether a terminal stream takes colour codes: it is not redirected, <c>NO_COLOR</c> is unset and <c>TERM</c>
    /// is not "dumb".
    /// </summary>
    public static bool SupportsColour(bool redirected)
    {
        if (redirected || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("NO_COLOR")))
        {
            return false;
        }

        return Environment.GetEnvironmentVariable("TERM") != "dumb";
    }

    /// <summary>The terminal colour closest to <paramref name="c"/>; 0 (the terminal's own) for greys, white and black.</summary>
    public static int CodeOf(Color32 c)
    {
        int max = Math.Max(c.R, Math.Max(c.G, c.B));
        int min = Math.Min(c.R, Math.Min(c.G, c.B));
        if (max - min < 48)
        {
            return 0;
        }

        int best = 0;
        int bestDistance = int.MaxValue;
        foreach (var (r, g, b, code) in Palette)
        {
            int d = ((c.R - r) * (c.R - r)) + ((c.G - g) * (c.G - g)) + ((c.B - b) * (c.B - b));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = code;
            }
        }

        return best;
    }
}
