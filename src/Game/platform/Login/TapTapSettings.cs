namespace Vorn;

/// <summary>
/// What identifies the game to the TapTap platform: the client id, the client token and the game's cloud
/// server address. None of them is kept in the repository; each comes from the environment
/// (<c>VORN_TAPTAP_CLIENT_ID</c>, <c>VORN_TAPTAP_CLIENT_TOKEN</c>, <c>VORN_TAPTAP_SERVER</c>) and is empty when
/// unset. The desktop's own login layer needs none of them; a build for the platform does. Values are never
/// logged or shown, only whether each is set and well formed.
/// </summary>
public static class TapTapSettings
{
    public const string ClientIdVariable = "VORN_TAPTAP_CLIENT_ID";
    public const string ClientTokenVariable = "VORN_TAPTAP_CLIENT_TOKEN";
    public const string ServerVariable = "VORN_TAPTAP_SERVER";

    public static string ClientId => Environment.GetEnvironmentVariable(ClientIdVariable) ?? string.Empty;

    public static string ClientToken => Environment.GetEnvironmentVariable(ClientTokenVariable) ?? string.Empty;

    public static string ServerUrl => Environment.GetEnvironmentVariable(ServerVariable) ?? string.Empty;

    /// <summary>18 characters of digits and lowercase letters.</summary>
    public static bool IsValidClientId(string? id) => id is { Length: 18 } && IsAll(id, lowercaseOnly: true);

    /// <summary>40 characters of digits and letters.</summary>
    public static bool IsValidClientToken(string? token) => token is { Length: 40 } && IsAll(token, lowercaseOnly: false);

    /// <summary>An absolute https address.</summary>
    public static bool IsValidServer(string? url) => Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps;

    private static bool IsAll(string value, bool lowercaseOnly)
    {
        foreach (char c in value)
        {
            bool ok = c is >= '0' and <= '9' or >= 'a' and <= 'z' || (!lowercaseOnly && c is >= 'A' and <= 'Z');
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }
}
