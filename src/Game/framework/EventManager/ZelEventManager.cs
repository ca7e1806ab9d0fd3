namespace Quillmark.EventManager;

/// <summary>
/// A listener of the event bus. Two handlers are equal when they name the same target object and method, so a
/// handler made anew for the same method unregisters the one registered earlier.
/// </summary>
public delegate void ZelEventHandle(BaseEventParams? obj);

/// <summary>
/// The event bus: named events delivered synchronously, in registration order, on the main thread. Handler lists
/// are values: every change stores a new list, so a send that is running keeps walking the list it took.
/// </summary>
public sealed class ZelEventManager
{
    private static ZelEventManager? _instance;

    // Part of the bus's shape since its first version; nothing takes it because everything runs on the main thread.
    private static readonly object _lock = new();

    private readonly Dictionary<string, ZelEventHandle[]> eventCallback = new(StringComparer.Ordinal);

    private ZelEventManager()
    {
    }

    /// <summary>The single bus, made with no registrations on first use.</summary>
    public static ZelEventManager Instance => _instance ??= new ZelEventManager();

    /// <summary>True when the name has an entry (possibly with an empty list); for diagnostics and tests.</summary>
    public bool HasEntry(string eventName) => eventName is not null && eventCallback.ContainsKey(eventName);

    /// <summary>Handlers registered under the name now, 0 when it has no entry.</summary>
    public int HandlerCount(string eventName)
        => eventName is not null && eventCallback.TryGetValue(eventName, out var list) ? list.Length : 0;

    /// <summary>Appends <paramref name="handle"/> to the name's list; the same handler twice is called twice.</summary>
    public void RegisterEventMessage(string eventName, ZelEventHandle handle)
    {
        if (eventName is null || handle is null)
        {
            Vorn.Engine.Diagnostics.Log.Error("ZelEventManager RegisterEventMessage: missing event name or handler");
            return;
        }

        if (eventCallback.TryGetValue(eventName, out var list))
        {
            var grown = new ZelEventHandle[list.Length + 1];
            Array.Copy(list, grown, list.Length);
            grown[list.Length] = handle;
            eventCallback[eventName] = grown;
        }
        else
        {
            eventCallback[eventName] = [handle];
        }
    }

    /// <summary>
    /// Removes the last registered handler equal to <paramref name="handle"/>. Unknown names and handlers are
    /// ignored; a name whose list is already empty loses its entry.
    /// </summary>
    public void UnRegisterEventMessage(string eventName, ZelEventHandle handle)
    {
        if (eventName is null || handle is null || !eventCallback.TryGetValue(eventName, out var list))
        {
            return;
        }

        if (list.Length == 0)
        {
            eventCallback.Remove(eventName);
            return;
        }

        int at = Array.LastIndexOf(list, handle);
        if (at < 0)
        {
            return;
        }

        var shrunk = new ZelEventHandle[list.Length - 1];
        Array.Copy(list, 0, shrunk, 0, at);
        Array.Copy(list, at + 1, shrunk, at, list.Length - at - 1);
        eventCallback[eventName] = shrunk;
    }

    /// <summary>
    /// Calls every handler of the name, first registered first, with <paramref name="obj"/> (may be null), and
    /// returns after the last. Changes made by handlers affect later sends only. A handler's exception reaches the
    /// sender and the handlers after it are not called.
    /// </summary>
    public void SendEventMessage(string eventName, BaseEventParams? obj)
    {
        if (eventName is null || !eventCallback.TryGetValue(eventName, out var list))
        {
            return;
        }

        if (list.Length == 0)
        {
            eventCallback.Remove(eventName);
            return;
        }

        for (int i = 0; i < list.Length; i++)
        {
            list[i](obj);
        }
    }

    /// <summary>Removes every entry.</summary>
    public void UnRegisterAllEventMessage() => eventCallback.Clear();

    /// <summary>Drops the instance and every registration (process reset between tests).</summary>
    internal static void Reset() => _instance = null;
}
