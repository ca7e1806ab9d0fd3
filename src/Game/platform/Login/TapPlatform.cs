using System.Security.Cryptography;
using System.Text;

namespace Vorn;

/// <summary>What the platform SDK is started with. The values are settings (<see cref="TapTapSettings"/>).</summary>
public sealed record TapTapSdkConfig(string ClientId, string ClientToken, string ServerUrl, string Region);

/// <summary>The platform SDK's start-up.</summary>
public interface ITapTapSdk
{
    bool IsInit { get; }

    void Init(TapTapSdkConfig config);
}

/// <summary>The platform's user object of a logged-in player.</summary>
public sealed class TapUser
{
    public TapUser(string name, string openId, bool isAdult)
    {
        this.name = name;
        this.openId = openId;
        this.isAdult = isAdult;
    }

    public string name;
    public readonly string openId;

    /// <summary>What the platform's real-name check found: 18 or older.</summary>
    public readonly bool isAdult;
}

/// <summary>The player's profile as the platform reports it.</summary>
public sealed record TapProfile(string name, string avatar, string openid, string unionid, string email);

/// <summary>How a login ended: with a user, or cancelled by the player (no user then).</summary>
public readonly record struct TapLoginResult(TapUser? User, bool Cancelled);

/// <summary>The platform's login failure, with its integer code (80002: the player backed out).</summary>
public sealed class TapException : Exception
{
    public const int CodeCancelled = 80002;

    public TapException(int code, string message)
        : base(message)
    {
        Code = code;
    }

    public int Code { get; }
}

/// <summary>The platform's login and profile modules.</summary>
public interface ITapLogin
{
    void Init(string clientId);

    /// <summary>Asks the player to log in; completes on the main thread with a user, cancelled, or a <see cref="TapException"/>.</summary>
    Task<TapLoginResult> LoginWithTapTap();

    /// <summary>The logged-in player's profile; a <see cref="TapException"/> when nobody is logged in.</summary>
    Task<TapProfile> FetchProfile();

    void SetUserName(string name);

    /// <summary>Keeps the user on the platform's cloud.</summary>
    Task SaveUser();
}

/// <summary>
/// The desktop stand-in for the platform SDK: it checks and keeps the configuration and talks to no server.
/// Missing settings are fine here (nothing is sent anywhere); the start-up line says which are missing.
/// </summary>
public sealed class LocalTapTapSdk : ITapTapSdk
{
    public bool IsInit { get; private set; }

    public TapTapSdkConfig? Config { get; private set; }

    public void Init(TapTapSdkConfig config)
    {
        Config = config;
        IsInit = true;
        VornDebug.Log("TapTap SDK (desktop) started: client id " + Describe(TapTapSettings.IsValidClientId(config.ClientId), config.ClientId)
            + ", client token " + Describe(TapTapSettings.IsValidClientToken(config.ClientToken), config.ClientToken)
            + ", server " + Describe(TapTapSettings.IsValidServer(config.ServerUrl), config.ServerUrl));
    }

    private static string Describe(bool valid, string value) => value.Length == 0 ? "not set" : valid ? "set" : "set but malformed";
}

/// <summary>
/// The desktop stand-in for the platform's login and profile: the login window asks for a profile name and
/// whether the player is an adult (the platform's real-name check, answered by the player), and the profile's
/// ids are derived from the name, so the same name is the same player on every launch. Nothing leaves the machine.
/// </summary>
public sealed class LocalTapLogin : ITapLogin
{
    private TapUser? _user;

    public string ClientId { get; private set; } = string.Empty;

    /// <summary>Opens the login screen; tests replace it with their own answer.</summary>
    public Func<Task<TapLoginAnswer>> AskPlayer { get; set; } = TapLoginWindow.Ask;

    public void Init(string clientId) => ClientId = clientId ?? string.Empty;

    public async Task<TapLoginResult> LoginWithTapTap()
    {
        var answer = await AskPlayer();
        if (answer.Cancelled)
        {
            return new TapLoginResult(null, true);
        }

        string name = TapLoginWindow.CleanName(answer.Name);
        if (name.Length == 0)
        {
            throw new TapException(80001, "empty profile name");
        }

        _user = new TapUser(name, OpenIdOf(name), answer.IsAdult);
        LocalAgeRecords.Set(_user.openId, answer.IsAdult);
        return new TapLoginResult(_user, false);
    }

    public Task<TapProfile> FetchProfile()
    {
        if (_user is null)
        {
            return Task.FromException<TapProfile>(new TapException(80003, "not logged in"));
        }

        return Task.FromResult(new TapProfile(_user.name, string.Empty, _user.openId, IdOf("union", _user.name), string.Empty));
    }

    public void SetUserName(string name)
    {
        if (_user is not null)
        {
            _user.name = name;
        }
    }

    public Task SaveUser() => Task.CompletedTask;

    /// <summary>The open id of a profile name: 32 hex digits of a hash of the name, case folded.</summary>
    public static string OpenIdOf(string name) => IdOf("open", name);

    private static string IdOf(string kind, string name)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes("vorn-local-" + kind + ":" + name.Trim().ToLowerInvariant()));
        return Convert.ToHexStringLower(hash, 0, 16);
    }
}

/// <summary>What the player answered in the login window.</summary>
public readonly record struct TapLoginAnswer(bool Cancelled, string Name, bool IsAdult);

/// <summary>
/// The desktop platform's real-name records: which logged-in accounts are adults. The limitation module asks
/// it; an account it has not seen (the device on the desktop platform) counts as not limited.
/// </summary>
public static class LocalAgeRecords
{
    private static readonly Dictionary<string, bool> Adults = new();

    static LocalAgeRecords()
    {
        Vorn.Engine.EngineReset.Register(() => Adults.Clear());
    }

    public static void Set(string userId, bool isAdult) => Adults[userId] = isAdult;

    /// <summary>True only for an account recorded as under 18.</summary>
    public static bool IsMinor(string userId) => Adults.TryGetValue(userId, out bool adult) && !adult;
}
