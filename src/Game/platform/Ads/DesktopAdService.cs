namespace Vorn;

/// <summary>
/// The desktop's own rewarded-ad service, in place of an ad network: a load takes <see cref="AdSettings.LoadSeconds"/>
/// and then an ad is ready (or, with fill off, fails and is tried again after <see cref="AdSettings.RetrySeconds"/>);
/// a show is a clearly labelled "sponsored break" of <see cref="AdSettings.BreakSeconds"/> that ends with the reward
/// when its countdown runs out, or without it when the player closes it. After each show the next ad loads.
/// Main thread only; its clock is <see cref="Advance"/>.
/// </summary>
public sealed class DesktopAdService : IRewardedAdService
{
    public enum State
    {
        Idle,
        Loading,
        Ready,
        Showing,
    }

    private readonly AdSettings _settings;
    private Action<bool>? _finished;
    private float _timer;
    private float _retryTimer = -1f;

    public DesktopAdService(AdSettings settings) => _settings = settings;

    /// <summary>Opens the break's window when a show starts (the window reads <see cref="RemainingSeconds"/> and calls <see cref="CloseBreak"/>).</summary>
    public Action<DesktopAdService>? BreakOpened { get; set; }

    /// <summary>Closes the break's window when a show ends, either way.</summary>
    public Action? BreakEnded { get; set; }

    public State Current { get; private set; }

    public bool IsReady => Current == State.Ready;

    /// <summary>Seconds left in the running break; 0 when none runs.</summary>
    public float RemainingSeconds => Current == State.Showing ? Math.Max(0f, _timer) : 0f;

    public float BreakSeconds => _settings.BreakSeconds;

    /// <summary>Loads that found no ad so far.</summary>
    public int FailedLoads { get; private set; }

    public void Load()
    {
        if (Current != State.Idle)
        {
            return;
        }

        _retryTimer = -1f;
        Current = State.Loading;
        _timer = _settings.LoadSeconds;
        if (_timer <= 0f)
        {
            FinishLoad();
        }
    }

    public bool Show(Action<bool> finished)
    {
        ArgumentNullException.ThrowIfNull(finished);
        if (Current != State.Ready)
        {
            return false;
        }

        Current = State.Showing;
        _timer = _settings.BreakSeconds;
        _finished = finished;
        BreakOpened?.Invoke(this);
        return true;
    }

    /// <summary>The player closed the break before its end: it completes without the reward.</summary>
    public void CloseBreak()
    {
        if (Current == State.Showing)
        {
            End(false);
        }
    }

    public void Advance(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds <= 0f)
        {
            return;
        }

        switch (Current)
        {
            case State.Loading:
                _timer -= realSeconds;
                if (_timer <= 0f)
                {
                    FinishLoad();
                }

                break;
            case State.Showing:
                _timer -= realSeconds;
                if (_timer <= 0f)
                {
                    End(true);
                }

                break;
            case State.Idle when _retryTimer >= 0f:
                _retryTimer -= realSeconds;
                if (_retryTimer < 0f)
                {
                    Load();
                }

                break;
        }
    }

    private void FinishLoad()
    {
        if (_settings.Fill)
        {
            Current = State.Ready;
            return;
        }

        FailedLoads++;
        VornDebug.Warning("DesktopAdService: no ad found, trying again in " + _settings.RetrySeconds + " s");
        Current = State.Idle;
        _retryTimer = _settings.RetrySeconds;
    }

    private void End(bool watched)
    {
        var finished = _finished;
        _finished = null;
        Current = State.Idle;
        BreakEnded?.Invoke();
        finished?.Invoke(watched);
        Load();
    }
}
