/*
 * Checks how a callback list behaves when listeners change it, throw or are registered twice. Each
 * test registers lambdas that record their calls, invokes the list and compares the record.
 */
namespace Vorn.Engine.Tests.Scene;

[Collection("engine")]
public sealed class CallbackListTests : IDisposable
{
    private readonly HeadlessEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The first listener adds one and removes another while the list is being invoked. That round
    /// still calls "second" and not "late"; the next shows the opposite.
    /// </summary>
    [Fact]
    public void Changes_made_during_an_invocation_count_from_the_next_one()
    {
        var list = new CallbackList<int, string, float>();
        var calls = new List<string>();
        Action<int, string, float> late = (a, b, c) => calls.Add("late");
        Action<int, string, float> second = (a, b, c) => calls.Add("second");
        list.AddListener((a, b, c) =>
        {
            calls.Add(FormattableString.Invariant($"first {a} {b} {c}"));
            list.AddListener(late);
            list.RemoveListener(second);
        });
        list.AddListener(second);

        list.Invoke(1, "x", 2.5f);
        Assert.Equal(["first 1 x 2.5", "second"], calls);

        calls.Clear();
        list.Invoke(2, "y", 0f);
        Assert.Equal(["first 2 y 0", "late"], calls);
    }

    /// <summary>
    /// The throwing listener is registered first, so the counter can reach 1 only if the invocation
    /// carries on past the exception.
    /// </summary>
    [Fact]
    public void A_throwing_listener_is_logged_and_the_rest_still_run()
    {
        var list = new CallbackList();
        int after = 0;
        var errors = new List<string>();
        Diagnostics.Log.MessageReceived += (m, _, t) => errors.Add(m);
        list.AddListener(() => throw new InvalidOperationException("boom"));
        list.AddListener(() => after++);

        list.Invoke();

        Assert.Equal(1, after);
        Assert.Contains(errors, e => e.Contains("boom", StringComparison.Ordinal));
    }

    /// <summary>
    /// The same delegate is in the list twice and one removal leaves one, so invoking with 5 adds
    /// 5, not 10. A different lambda is never equal, so removing it changes nothing.
    /// </summary>
    [Fact]
    public void Removing_takes_the_last_equal_registration_and_ignores_strangers()
    {
        var list = new CallbackList<int>();
        int sum = 0;
        Action<int> add = v => sum += v;
        list.AddListener(add);
        list.AddListener(add);
        list.RemoveListener(v => { });
        list.RemoveListener(add);

        list.Invoke(5);

        Assert.Equal(1, list.Count);
        Assert.Equal(5, sum);
        list.RemoveAllListeners();
        list.Invoke(5);
        Assert.Equal(5, sum);
    }
}
