using System.Globalization;

namespace Quillmark;

public static class DisplayUtil
{
    /// <summary>A duration for display: "1d 0h" from one day up, else "h:mm:ss" with the hours left out when 0 ("01:05").</summary>
    public static string GetSecondsToSting(int seconds)
    {
        int d = seconds / 86400;
        int h = (seconds / 3600) - (d * 24);
        int m = (seconds / 60) - ((seconds / 3600) * 60);
        int s = seconds % 60;
        var inv = CultureInfo.InvariantCulture;
        if (seconds >= 86400)
        {
            return string.Format(inv, "{0}d {1}h", d, h);
        }

        string minutesSeconds = string.Format(inv, "{0:00}:{1:00}", m, s);
        return h > 0 ? string.Format(inv, "{0}:", h) + minutesSeconds : minutesSeconds;
    }
}
