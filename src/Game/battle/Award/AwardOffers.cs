using Vorn.Engine;

namespace Vorn;

/// <summary>One pending award choice: a level-up (the level-up title) or an opened chest (the reward title).</summary>
public readonly record struct AwardOffer(bool LevelUp, int Level);

/// <summary>
/// Shows award offers one at a time. The award window registers itself (or a bot does) and is handed the head offer;
/// <see cref="AwardOffers.Done"/> takes it off and hands over the next one.
/// </summary>
public interface IAwardOfferPresenter
{
    /// <summary>Show <paramref name="offer"/>; call <see cref="AwardOffers.Done"/> once the player has chosen.</summary>
    void Present(AwardOffer offer);
}

/// <summary>
/// The queue of award choices a run owes the player. Several level-ups from one gain, or a chest and a level-up in
/// the same frame, each add an offer; none is lost and none overwrites another. While a presenter is registered the
/// battle is paused from the first offer until the last is done; with none registered the offers wait and the
/// battle goes on. Cleared with the run.
/// </summary>
public static class AwardOffers
{
    private static readonly Queue<AwardOffer> Pending = new();
    private static IAwardOfferPresenter? _presenter;
    private static bool _showing;

    static AwardOffers() => EngineReset.Register(Reset);

    /// <summary>Offers not yet done, the one on show included.</summary>
    public static int Count => Pending.Count;

    /// <summary>True while an offer is handed to the presenter and not yet done.</summary>
    public static bool IsShowing => _showing;

    /// <summary>Who shows the offers; setting one shows the head offer at once if any waits.</summary>
    public static IAwardOfferPresenter? Presenter
    {
        get => _presenter;
        set
        {
            _presenter = value;
            ShowNext();
        }
    }

    /// <summary>Every offer added, in order (for the HUD and tests).</summary>
    public static bool TryPeek(out AwardOffer offer) => Pending.TryPeek(out offer);

    public static void Enqueue(AwardOffer offer)
    {
        Pending.Enqueue(offer);
        ShowNext();
    }

    /// <summary>The head offer was chosen: it leaves the queue, the next is shown, and the battle resumes after the last.</summary>
    public static void Done()
    {
        if (Pending.Count == 0)
        {
            return;
        }

        Pending.Dequeue();
        _showing = false;
        if (Pending.Count > 0)
        {
            ShowNext();
        }
        else
        {
            GameManager.Instance?.ResumeGame();
        }
    }

    /// <summary>Forgets every offer (a run is cleared); the presenter stays.</summary>
    public static void Clear()
    {
        Pending.Clear();
        _showing = false;
    }

    private static void ShowNext()
    {
        if (_showing || _presenter is null || !Pending.TryPeek(out var offer))
        {
            return;
        }

        _showing = true;
        if (GameManager.Instance is { IsGamePause: false } game)
        {
            game.PauseGame();
        }

        _presenter.Present(offer);
    }

    private static void Reset()
    {
        Pending.Clear();
        _presenter = null;
        _showing = false;
    }
}
