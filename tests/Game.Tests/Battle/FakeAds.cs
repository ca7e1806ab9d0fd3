namespace Vorn.Game.Tests.Battle;

/// <summary>A rewarded-ad service in the test's hands: ready or not, and it ends a show when told to.</summary>
public sealed class FakeAds : IRewardedAdService
{
    private Action<bool>? _finished;

    public bool IsReady { get; set; } = true;

    public int Shows { get; private set; }

    public int Loads { get; private set; }

    /// <summary>What the facade queued for the main thread, run by <see cref="RunQueue"/>.</summary>
    public List<Action> Queue { get; } = new();

    public void Load() => Loads++;

    public bool Show(Action<bool> finished)
    {
        if (!IsReady)
        {
            return false;
        }

        Shows++;
        _finished = finished;
        return true;
    }

    public void Advance(float realSeconds)
    {
    }

    /// <summary>The ad ends: watched to the end or closed early.</summary>
    public void End(bool watched)
    {
        var f = _finished ?? throw new InvalidOperationException("no ad is showing");
        _finished = null;
        f(watched);
    }

    public void RunQueue()
    {
        var items = Queue.ToArray();
        Queue.Clear();
        foreach (var a in items)
        {
            a();
        }
    }

    /// <summary>Puts this service behind the ad facade.</summary>
    public FakeAds Install()
    {
        AdMng.Instance.Init(this, Queue.Add);
        return this;
    }
}
