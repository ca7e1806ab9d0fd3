/*
 * Pins down how Log.MessageReceived treats its subscribers: call order, duplicates, removal, a
 * handler that throws, and changes made while other threads log. Log is static, so the constructor
 * silences the console and empties the subscriber list before each test, and Dispose clears the
 * list again and restores the console setting.
 */
using Vorn.Engine.Diagnostics;

namespace Vorn.Engine.Tests.Logging;

[Collection("engine")]
public sealed class LogSubscriberTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the setting from before it
    /// is switched off.
    /// </summary>
    private readonly bool _console = Log.WriteToConsole;

    public LogSubscriberTests()
    {
        Log.WriteToConsole = false;
        Log.ClearSubscribers();
    }

    public void Dispose()
    {
        Log.ClearSubscribers();
        Log.WriteToConsole = _console;
    }

    [Fact]
    public void Every_subscriber_hears_in_order_a_throwing_one_stops_nobody_and_leaving_takes_off_one_copy()
    {
        var heard = new List<string>();
        Action<string, string, LogType> a = (m, _, _) => heard.Add("a:" + m);
        Action<string, string, LogType> boom = (_, _, _) => throw new InvalidOperationException("boom");
        Action<string, string, LogType> b = (m, _, _) => heard.Add("b:" + m);
        Log.MessageReceived += a;
        Log.MessageReceived += boom;
        Log.MessageReceived += b;
        Log.MessageReceived += a;

        Log.Info("one");
        Assert.Equal(["a:one", "b:one", "a:one"], heard);

        // The last copy of a goes, as with a plain delegate; one leaving that never came changes nothing.
        heard.Clear();
        Log.MessageReceived -= a;
        Log.MessageReceived -= (_, _, _) => { };
        Log.Info("two");
        // The order shows which copy went: from a, boom, b, a the last a is gone. Had the first
        // been removed, this would read b, a.
        Assert.Equal(["a:two", "b:two"], heard);

        heard.Clear();
        Log.MessageReceived -= a;
        Log.MessageReceived -= b;
        Log.MessageReceived -= boom;
        Log.Info("three");
        Assert.Empty(heard);
    }

    [Fact]
    public void Messages_from_many_threads_all_reach_a_subscriber_that_stays_while_others_come_and_go()
    {
        int heard = 0;
        // The handler runs on four threads at once, where a plain increment could lose counts.
        Action<string, string, LogType> stays = (_, _, _) => Interlocked.Increment(ref heard);
        Log.MessageReceived += stays;
        const int Threads = 4, Each = 2_000;
        using var done = new CountdownEvent(Threads);
        for (int t = 0; t < Threads; t++)
        {
            new Thread(() =>
            {
                for (int i = 0; i < Each; i++)
                {
                    Log.Info("x");
                }

                // Signalled after the thread's last Log.Info has returned, so once the event is
                // set the total must be exactly 4 * 2000 = 8000.
                done.Signal();
            }).Start();
        }

        // Subscribers joining and leaving while the threads log.
        while (!done.IsSet)
        {
            Action<string, string, LogType> passing = (_, _, _) => { };
            Log.MessageReceived += passing;
            Log.MessageReceived -= passing;
        }

        Log.MessageReceived -= stays;
        Assert.Equal(Threads * Each, heard);
    }
}
