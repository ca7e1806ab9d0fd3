using Vorn.Engine.Diagnostics;

namespace Vorn.Engine;

/// <summary>
/// Shared machinery of the callback lists: listeners in the order added, kept in an array that each change
/// replaces, so an invocation in progress walks the listeners it started with (a listener added or removed by a
/// callback counts from the next invocation). A listener that throws is logged and the rest still run.
/// Invoking allocates nothing.
/// </summary>
public abstract class CallbackListBase<TDelegate>
    where TDelegate : Delegate
{
    private TDelegate[] _listeners = [];

    /// <summary>Listeners registered now.</summary>
    public int Count => _listeners.Length;

    /// <summary>Adds <paramref name="listener"/> at the end; the same one twice is called twice.</summary>
    public void AddListener(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var grown = new TDelegate[_listeners.Length + 1];
        _listeners.CopyTo(grown, 0);
        grown[^1] = listener;
        _listeners = grown;
    }

    /// <summary>Removes the last registration equal to <paramref name="listener"/>; unknown ones are ignored.</summary>
    public void RemoveListener(TDelegate listener)
    {
        int at = Array.LastIndexOf(_listeners, listener);
        if (at < 0)
        {
            return;
        }

        var shrunk = new TDelegate[_listeners.Length - 1];
        Array.Copy(_listeners, 0, shrunk, 0, at);
        Array.Copy(_listeners, at + 1, shrunk, at, _listeners.Length - at - 1);
        _listeners = shrunk;
    }

    public void RemoveAllListeners() => _listeners = [];

    /// <summary>The listeners as they are now; an invocation walks this array.</summary>
    protected TDelegate[] Snapshot => _listeners;

    protected static void Report(Exception ex) => Log.Error("callback list listener threw: " + ex);
}

/// <summary>A list of callbacks without arguments.</summary>
public class CallbackList : CallbackListBase<Action>
{
    public void Invoke()
    {
        foreach (var l in Snapshot)
        {
            try
            {
                l();
            }
            catch (Exception ex)
            {
                Report(ex);
            }
        }
    }
}

/// <summary>A list of callbacks with one argument.</summary>
public class CallbackList<T0> : CallbackListBase<Action<T0>>
{
    public void Invoke(T0 arg0)
    {
        foreach (var l in Snapshot)
        {
            try
            {
                l(arg0);
            }
            catch (Exception ex)
            {
                Report(ex);
            }
        }
    }
}

/// <summary>A list of callbacks with two arguments.</summary>
public class CallbackList<T0, T1> : CallbackListBase<Action<T0, T1>>
{
    public void Invoke(T0 arg0, T1 arg1)
    {
        foreach (var l in Snapshot)
        {
            try
            {
                l(arg0, arg1);
            }
            catch (Exception ex)
            {
                Report(ex);
            }
        }
    }
}

/// <summary>A list of callbacks with three arguments.</summary>
public class CallbackList<T0, T1, T2> : CallbackListBase<Action<T0, T1, T2>>
{
    public void Invoke(T0 arg0, T1 arg1, T2 arg2)
    {
        foreach (var l in Snapshot)
        {
            try
            {
                l(arg0, arg1, arg2);
            }
            catch (Exception ex)
            {
                Report(ex);
            }
        }
    }
}
