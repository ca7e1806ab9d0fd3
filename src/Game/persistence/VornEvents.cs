namespace Vorn;

/// <summary>Names of the events the records and the localization send.</summary>
public static class VornEventNames
{
    public const string VornOnAdFreeChanged = "VornOnAdFreeChanged";
    public const string VornOnCashChanged = "VornOnCashChanged";
    public const string VornMaxLevelChanged = "VornMaxLevelChanged";
    public const string VornChangeLanguage = "VornChangeLanguage";
}

/// <summary>
/// Where the records and the localization send and hear events until they are wired to the game's event bus:
/// <see cref="RaiseEvent"/> forwards every sent event (the bus plugs in there), and the listeners registered here
/// hear them synchronously, in registration order.
/// </summary>
internal static class VornEvents
{
    private static readonly Dictionary<string, List<Action<object?>>> Listeners = new(StringComparer.Ordinal);

    static VornEvents()
    {
        Engine.EngineReset.Register(Reset);
    }

    /// <summary>Forwarder to the event bus; null sends to the listeners here only.</summary>
    public static Action<string, object?>? RaiseEvent { get; set; }

    public static void Send(string eventName, object? param = null)
    {
        RaiseEvent?.Invoke(eventName, param);
        if (!Listeners.TryGetValue(eventName, out var list))
        {
            return;
        }

        // A handler may register another one while the event runs: walk a snapshot.
        foreach (var handler in list.ToArray())
        {
            handler(param);
        }
    }

    public static void Listen(string eventName, Action<object?> handler)
    {
        if (!Listeners.TryGetValue(eventName, out var list))
        {
            list = new List<Action<object?>>();
            Listeners[eventName] = list;
        }

        list.Add(handler);
    }

    public static void Unlisten(string eventName, Action<object?> handler)
    {
        if (Listeners.TryGetValue(eventName, out var list))
        {
            list.Remove(handler);
        }
    }

    private static void Reset()
    {
        Listeners.Clear();
        RaiseEvent = null;
    }
}

/// <summary>
/// Where the slot record reaches the achievement checks until the achievement manager is wired in:
/// <see cref="CheckAll"/> runs after every changing operation, <see cref="Unlocked"/> when an id was just unlocked.
/// </summary>
internal static class AchievementHooks
{
    static AchievementHooks()
    {
        Engine.EngineReset.Register(() =>
        {
            CheckAll = null;
            Unlocked = null;
        });
    }

    public static Action? CheckAll { get; set; }

    public static Action<int>? Unlocked { get; set; }
}
