using System.Numerics;
using Quillmark.UI;
using Vorn.Engine;

namespace Vorn;

/// <summary>
/// The run's tape. While recording (every run, by default) it numbers the battle's steps from the run's entry and
/// notes the input each step took: the hero's steering wish, the award cards, rerolls, revives, whether battle time
/// ran, the frame-rate skill's bonus, and every <see cref="Replay.CheckEvery"/> steps a check of the battle's
/// figures. The player's choices in the battle's windows take effect at the end of the step they were made in
/// (<see cref="Defer"/>), so they land at the same point of the step whichever phase heard them. While playing it
/// feeds a recorded tape back in their place and compares the checks; the player's own battle input is ignored.
/// Main thread only; nothing per step allocates once the tape's lists have grown.
/// </summary>
public static class BattleTape
{
    public enum TapeMode
    {
        Off,
        Recording,
        Playing,
    }

    private static readonly List<TapeEntry> Deferred = new();
    private static Replay? _tape;
    private static int _lastMove = -1;
    private static int _lastScale = 1;
    private static int _lastFps;
    private static int _cursorStart;
    private static int _cursorEnd;
    private static int _cursorCheck;
    private static int _cursorAtOnce;
    private static Vector2 _playMove;
    private static float _playFps;
    private static bool _registered;

    static BattleTape() => EngineReset.Register(Reset);

    /// <summary>Recording unless a replay plays (or recording was switched off).</summary>
    public static TapeMode Mode { get; private set; } = TapeMode.Recording;

    /// <summary>
    /// The skill level of the autoplayer steering the runs ("novice", "fair", "expert"), set by the autoplayer while
    /// it is on; null while a player steers. A replay keeps it, so its outcome line names the same player.
    /// </summary>
    public static string? PlayedBy { get; set; }

    /// <summary>The battle step now running (1 is the first step of the run); 0 before the run's first step.</summary>
    public static int Step { get; private set; }

    /// <summary>The tape being recorded or played; null outside a run.</summary>
    public static Replay? Tape => _tape;

    /// <summary>The player asked to keep this run's replay for good ("Save replay"): it goes to the kept folder.</summary>
    public static bool KeepMarked { get; private set; }

    /// <summary>Keeps the replay of the run being recorded past the pruning; false when nothing is being recorded.</summary>
    public static bool MarkToKeep()
    {
        if (Mode != TapeMode.Recording || _tape is null)
        {
            return false;
        }

        KeepMarked = true;
        return true;
    }

    /// <summary>Award cards taken in this run (by the window, the bot or the tape).</summary>
    public static int AwardsTaken { get; private set; }

    /// <summary>The first disagreement of a played tape with its checks ("step N (t s): …"), or null.</summary>
    public static string? Divergence { get; private set; }

    /// <summary>True once a played tape reached the step its run was left at.</summary>
    public static bool PlayedToEnd { get; private set; }

    /// <summary>Told once, with the finished tape, when a recorded run ends (written to the replays folder by default).</summary>
    public static Action<Replay>? Finished;

    /// <summary>Told once when a played tape's check disagrees.</summary>
    public static event Action<string>? Diverged;

    /// <summary>Adds the tape's step start and end to the loop (once per host).</summary>
    public static void Install(EngineHost host)
    {
        host.AddSystem(FramePhase.PreUpdate, int.MinValue + 10, "battle-tape-start", StepStart);
        host.AddSystem(FramePhase.EndOfFrame, -1000, "battle-tape-end", StepEnd);
        _registered = true;
    }

    /// <summary>Switches recording off (benchmarks, or a player who does not want replays kept).</summary>
    public static void StopRecording()
    {
        if (Mode == TapeMode.Recording)
        {
            Mode = TapeMode.Off;
            _tape = null;
        }
    }

    /// <summary>
    /// Ends a playback: the next run is recorded again (a watched replay gives the game back to the player). What the
    /// playback found (<see cref="Divergence"/>, <see cref="PlayedToEnd"/>) stays until the next one starts.
    /// </summary>
    public static void StopPlaying()
    {
        if (Mode == TapeMode.Playing)
        {
            Mode = TapeMode.Recording;
            _tape = null;
        }
    }

    /// <summary>Plays <paramref name="replay"/> in place of the player's battle input, from the next run entered.</summary>
    public static void Play(Replay replay)
    {
        Mode = TapeMode.Playing;
        _tape = replay;
        Divergence = null;
        PlayedToEnd = false;
    }

    /// <summary>
    /// A run was entered (its stream seeded with <paramref name="seed"/>). A run still on the tape (a restart) is
    /// finished first; recording starts a new tape, playing starts its tape from the top.
    /// </summary>
    public static void BeginRun(int seed, bool endless, int stage, int role)
    {
        if (Mode == TapeMode.Recording && _tape is { Outcome: "" })
        {
            EndRun("abandoned");
        }

        Step = 0;
        AwardsTaken = 0;
        KeepMarked = false;
        Deferred.Clear();
        _lastMove = -1;
        _lastScale = 1;
        _lastFps = 0;
        _cursorStart = _cursorEnd = _cursorCheck = _cursorAtOnce = 0;
        _playMove = Vector2.Zero;
        _playFps = 0f;
        if (Mode == TapeMode.Playing)
        {
            return;
        }

        if (Mode != TapeMode.Recording)
        {
            _tape = null;
            return;
        }

        var slot = DataMng.Instance.RoleSlotData;
        _tape = new Replay
        {
            Build = Replay.CurrentBuild,
            ContentHash = Replay.CurrentContentHash(),
            Seed = seed,
            Endless = endless,
            Stage = endless ? 0 : stage,
            Role = role,
            Stars = slot.GetRoleStar(role),
            Skills = slot.PlayerOwnSkill.ToArray(),
            SlotJson = StorageHelp.ToJson(slot),
            RecordedUnixSeconds = DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
            Bot = PlayedBy is not null,
            BotSkill = PlayedBy ?? "",
        };

        // Room up front for 36 minutes of a wish that changes every step (1.5 MB), so recording does not grow its
        // list, and allocate, in the middle of a battle; the checks' room (just under the size the collector keeps
        // apart as large) lasts for almost three hours.
        _tape.Events.Capacity = 1 << 17;
        _tape.Checks.Capacity = 2048;
    }

    /// <summary>The run was left (or the game closes): the tape ends at this step and is handed to <see cref="Finished"/>.</summary>
    public static void EndRun(string outcome)
    {
        if (Mode != TapeMode.Recording || _tape is not { Outcome: "" } tape)
        {
            return;
        }

        tape.Outcome = outcome;
        tape.Steps = Step;
        tape.Events.Add(new TapeEntry(Step, TapeEvent.End, 0));
        _tape = null;
        string file = "";
        try
        {
            if (Finished is { } finished)
            {
                finished(tape);
            }
            else
            {
                ReplayStore.Keep(tape);
                file = Path.GetFileName(ReplayStore.LastWritten ?? "");
                // A daily run's replay is kept for good: it is its day's entry on the board.
                if ((KeepMarked || tape.Daily.Length > 0) && ReplayStore.LastWritten is { } written)
                {
                    ReplayStore.Mark(written);
                    file = ReplayStore.KeptFolderName + "/" + file;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            VornDebug.Warning("BattleTape: the replay could not be kept: " + ex.Message);
        }

        if (Finished is null)
        {
            RunHistory.RecordRunEnd(tape, file);
        }
    }

    /// <summary>The wish the hero walks by this step: recorded in the tape's form (so playback walks alike), or the tape's.</summary>
    public static Vector2 StepMove(Vector2 wish)
    {
        if (Mode == TapeMode.Playing && _tape is not null)
        {
            return _playMove;
        }

        int packed = Replay.PackMove(wish);
        if (Mode == TapeMode.Recording && _tape is not null && packed != _lastMove)
        {
            _lastMove = packed;
            _tape.Events.Add(new TapeEntry(Step, TapeEvent.Move, packed));
        }

        return Replay.UnpackMove(packed);
    }

    /// <summary>The frame-rate skill's bonus for this step: the measured one (noted when it changes), or the tape's.</summary>
    public static float FpsBonus(float measured)
    {
        if (GameManager.Instance is not { } game || !game.IsBattleStepping)
        {
            return measured;
        }

        if (Mode == TapeMode.Playing && _tape is not null)
        {
            return _playFps;
        }

        int halves = (int)MathF.Round(measured * 2f);
        if (Mode == TapeMode.Recording && _tape is not null && halves != _lastFps)
        {
            _lastFps = halves;
            _tape.Events.Add(new TapeEntry(Step, TapeEvent.FpsBonus, halves));
        }

        return measured;
    }

    /// <summary>
    /// A choice in a battle window (<see cref="TapeEvent.Award"/>, <see cref="TapeEvent.Reroll"/>,
    /// <see cref="TapeEvent.Revive"/>). True: the caller must not carry it out now; inside a step it is carried out
    /// at the step's end, and while a replay plays the player's choice is ignored. False (outside a step): carry it
    /// out at once; it is on the tape.
    /// </summary>
    public static bool Defer(TapeEvent kind, int value)
    {
        if (Mode == TapeMode.Playing && _tape is not null)
        {
            return true;
        }

        if (EngineHost.Current is { InStep: true } && _registered && GameManager.Instance?.IsGameRunning() == true)
        {
            Deferred.Add(new TapeEntry(Step, kind, value));
            return true;
        }

        Note(kind, value);
        return false;
    }

    /// <summary>Puts a choice carried out at once on the tape (the bot's cards).</summary>
    public static void Note(TapeEvent kind, int value)
    {
        if (kind is TapeEvent.Award or TapeEvent.AwardAtOnce)
        {
            AwardsTaken++;
        }

        if (Mode == TapeMode.Recording && _tape is not null)
        {
            _tape.Events.Add(new TapeEntry(Step, kind, value));
        }
    }

    /// <summary>While playing: the card the tape took at once for an offer coming now, or −1 when it waits for a later step.</summary>
    public static int TakeAtOnce()
    {
        if (Mode != TapeMode.Playing || _tape is null)
        {
            return -1;
        }

        var events = _tape.Events;
        while (_cursorAtOnce < events.Count && (events[_cursorAtOnce].Kind != TapeEvent.AwardAtOnce || events[_cursorAtOnce].Step < Step))
        {
            _cursorAtOnce++;
        }

        if (_cursorAtOnce < events.Count && events[_cursorAtOnce].Step == Step)
        {
            AwardsTaken++;
            return events[_cursorAtOnce++].Value;
        }

        return -1;
    }

    private static void StepStart()
    {
        if (GameManager.Instance is not { } game || !game.IsBattleStepping || _tape is null)
        {
            return;
        }

        Step++;
        if (Mode != TapeMode.Playing)
        {
            return;
        }

        var events = _tape.Events;
        while (_cursorStart < events.Count && events[_cursorStart].Step <= Step)
        {
            var e = events[_cursorStart++];
            if (e.Kind == TapeEvent.Move)
            {
                _playMove = Replay.UnpackMove(e.Value);
            }
            else if (e.Kind == TapeEvent.FpsBonus)
            {
                _playFps = e.Value / 2f;
            }
        }
    }

    private static void StepEnd()
    {
        var game = GameManager.Instance;
        if (game is null)
        {
            return;
        }

        if (_tape is null || !game.IsGameRunning())
        {
            game.EndStep();
            return;
        }

        if (Mode == TapeMode.Playing)
        {
            PlayStepEnd(game);
            return;
        }

        // The choices heard during the step, in the order they came.
        for (int i = 0; i < Deferred.Count; i++)
        {
            var d = Deferred[i];
            Note(d.Kind, d.Value);
            Apply(d.Kind, d.Value);
        }

        Deferred.Clear();
        game.EndStep();
        int scale = Time.TimeScale > 0f ? 1 : 0;
        if (scale != _lastScale)
        {
            _lastScale = scale;
            _tape.Events.Add(new TapeEntry(Step, TapeEvent.TimeScale, scale));
        }

        if (Step > 0 && Step % Replay.CheckEvery == 0)
        {
            _tape.Checks.Add(TapeCheck.Take(Step));
        }
    }

    private static void PlayStepEnd(GameManager game)
    {
        var tape = _tape!;
        var events = tape.Events;
        bool end = false;
        while (_cursorEnd < events.Count && events[_cursorEnd].Step <= Step)
        {
            var e = events[_cursorEnd++];
            switch (e.Kind)
            {
                case TapeEvent.Award:
                    AwardsTaken++;
                    Apply(e.Kind, e.Value);
                    break;
                case TapeEvent.Reroll:
                case TapeEvent.Revive:
                    Apply(e.Kind, e.Value);
                    break;
                case TapeEvent.TimeScale:
                    _lastScale = e.Value;
                    break;
                case TapeEvent.End:
                    end = true;
                    break;
            }
        }

        game.EndStep();

        // A run left before its end (the game closed mid-run) stops where it was left: later steps change nothing,
        // so its figures read as they were when it was left.
        Time.TimeScale = end ? 0f : _lastScale;
        while (_cursorCheck < tape.Checks.Count && tape.Checks[_cursorCheck].Step <= Step)
        {
            var recorded = tape.Checks[_cursorCheck++];
            if (recorded.Step != Step || Divergence is not null)
            {
                continue;
            }

            var now = TapeCheck.Take(Step);
            if (now != recorded)
            {
                Divergence = $"step {Step} ({Step / 60f:0.##} s): {recorded.Difference(now)}";
                Diverged?.Invoke(Divergence);
            }
        }

        if (end && !PlayedToEnd)
        {
            PlayedToEnd = true;
            ReplayEnded?.Invoke();
        }
    }

    /// <summary>Told once when a played tape reached the step its run was left at.</summary>
    public static event Action? ReplayEnded;

    private static void Apply(TapeEvent kind, int value)
    {
        var ui = UIManager.Instance;
        switch (kind)
        {
            case TapeEvent.Award when ui?.GetUIByName(UIName.VornAwardSelect) is VornAwardPanel panel:
                panel.ApplyChoice(value);
                break;
            case TapeEvent.Reroll when ui?.GetUIByName(UIName.VornAwardSelect) is VornAwardPanel panel:
                panel.DrawNew();
                break;
            case TapeEvent.Revive when ui?.GetUIByName(UIName.VornLevelFailUI) is VornLevelFailUI fail:
                fail.ReviveNow();
                break;
            default:
                VornDebug.Warning($"BattleTape: {kind} at step {Step} found no window to act in");
                break;
        }
    }

    private static void Reset()
    {
        PlayedBy = null;
        Mode = TapeMode.Recording;
        _tape = null;
        Step = 0;
        KeepMarked = false;
        AwardsTaken = 0;
        Divergence = null;
        PlayedToEnd = false;
        Deferred.Clear();
        Finished = null;
        Diverged = null;
        ReplayEnded = null;
        _registered = false;
    }
}

/// <summary>
/// Shows award offers while a replay plays: a card the tape took the moment its offer came (the bot's way) is taken
/// at once from the same draw; otherwise the award window opens as it did and the tape's card is taken at its step.
/// </summary>
public sealed class ReplayAwardPresenter : IAwardOfferPresenter
{
    private static readonly ReplayAwardPresenter _instance = new();

    public static ReplayAwardPresenter Instance => _instance;

    public void Present(AwardOffer offer)
    {
        int pick = BattleTape.TakeAtOnce();
        if (pick < 0)
        {
            AwardWindowPresenter.Instance.Present(offer);
            return;
        }

        if (AwardManager.Instance is { } awards && awards.GetRandomAwardInfo(3) is { Length: > 0 } cards)
        {
            var card = cards[Math.Min(pick, cards.Length - 1)];
            awards.RoleObtainAward(card.id, card.value, null);
        }

        AwardOffers.Done();
    }
}
