using System.Globalization;
using System.Numerics;
using Quillmark.UI;
using Vorn.Engine;
using Vorn.Engine.Input;
using Vorn.Engine.Rendering;
using Vorn.Engine.Text;
using Vorn.Engine.UI;

namespace Vorn;

/// <summary>
/// Watching a replay in a window: a bar along the top with the speed, the time played and the run's length, and a
/// timeline. Space holds and resumes it, 1, 2 and 4 play it at that speed; Left and Right (or the pad's d-pad) step
/// <see cref="JumpSteps"/> along the run; a press on the timeline, or a drag along it, jumps where it is let go (the
/// knob and the time follow the pointer meanwhile). A jump ahead runs the steps as fast as the machine allows; a jump
/// back enters the run again from the tape's start and runs fast to the step. Read once per drawn frame from the
/// frame's own poll, so the bar answers while the replay is held and runs no steps.
/// </summary>
public static class ReplayViewer
{
    /// <summary>Steps a key press moves (10 s).</summary>
    public const int JumpSteps = 600;

    /// <summary>The timeline's width in design units.</summary>
    public const float TrackWidth = 680f;

    private static bool _space, _one, _two, _four, _left, _right, _pointer;
    private static int _seekTo = -1;
    private static float _speed = 1f;
    private static bool _held;
    private static bool _dragging;
    private static int _dragStep;
    private static RectTransform? _track;
    private static RectTransform? _fill;
    private static RectTransform? _knob;
    private static MenuLabel? _label;
    private static Text? _time;
    private static float _shownSpeed = -1f;
    private static bool _shownHeld;
    private static int _shownSecond = -1;
    private static int _shownTotal = -1;
    private static MenuLabel? _keys;
    private static GameObject? _bar;
    private static EngineHost? _installedOn;

    static ReplayViewer() => EngineReset.Register(() =>
    {
        _space = _one = _two = _four = _left = _right = _pointer = _held = _dragging = false;
        _seekTo = -1;
        _dragStep = 0;
        _speed = 1f;
        _track = _fill = _knob = null;
        _label = null;
        _time = null;
        _shownSpeed = -1f;
        _shownHeld = false;
        _shownSecond = _shownTotal = -1;
        _keys = null;
        _bar = null;
        _installedOn = null;
    });

    /// <summary>
    /// Starts watching from the menu: the speed back to 1× and not held, the bar shown with the keys' line
    /// <paramref name="keysId"/> (which names the way back). Installs the viewer on <paramref name="host"/> if it is not yet.
    /// </summary>
    public static void Begin(EngineHost host, int keysId)
    {
        Install(host);
        _speed = 1f;
        _held = false;
        _dragging = false;
        _seekTo = -1;
        _keys?.Set(keysId);
        _bar?.SetActive(true);
    }

    /// <summary>The watching ended: the bar hidden and the battle stepping at its own speed again.</summary>
    public static void End(EngineHost? host)
    {
        _speed = 1f;
        _held = false;
        _dragging = false;
        _seekTo = -1;
        _bar?.SetActive(false);
        if (host is not null)
        {
            host.StepSpeed = 1f;
        }
    }

    /// <summary>Whether the bar is on the screen.</summary>
    public static bool BarShown => _bar is { ActiveSelf: true };

    /// <summary>The speed chosen (1, 2 or 4) and whether the replay is held.</summary>
    public static (float Speed, bool Held) State => (_speed, _held);

    /// <summary>The step a jump is running to, or −1 when none is.</summary>
    public static int SeekingTo => _seekTo;

    /// <summary>True while the timeline's knob is being dragged.</summary>
    public static bool Dragging => _dragging;

    /// <summary>
    /// Jumps to <paramref name="step"/>: ahead by running the steps fast, back by entering the run again from the
    /// tape's start (the same seed and records) and running fast to it. Between steps only.
    /// </summary>
    public static void SeekTo(int step)
    {
        if (BattleTape.Mode != BattleTape.TapeMode.Playing || BattleTape.Tape is not { } tape || GameManager.Instance is not { } game
            || !game.IsGameRunning())
        {
            return;
        }

        step = Math.Clamp(step, 0, Math.Max(0, tape.Steps - 1));
        if (step < BattleTape.Step)
        {
            UIHelp.Close(UIName.VornLevelSuccessUI);
            UIHelp.Close(UIName.VornLevelFailUI);
            UIHelp.Close(UIName.VornAwardSelect);
            DataMng.Instance.RoleSlotData = StorageHelp.FromJson<RoleSlotData>(tape.SlotJson);
            BattleTape.Play(tape);
            game.NextRunSeed = tape.Seed;
            game.RunRoleOverride = tape.Role;
            if (tape.Endless)
            {
                game.EnterEndlessGame();
            }
            else
            {
                _ = game.EnterGame(tape.Stage);
            }
        }

        _seekTo = step > BattleTape.Step ? step : -1;
    }

    /// <summary>The step under a point of the timeline (design units, y down), from 0 to the run's last step.</summary>
    public static int StepAt(Vector2 screen)
    {
        if (_track is null || BattleTape.Tape is not { Steps: > 0 } tape)
        {
            return 0;
        }

        var rect = _track.CanvasRect;
        float at = rect.Width > 0f ? Math.Clamp((UIUtility.ScreenToCanvas(screen).X - rect.X) / rect.Width, 0f, 1f) : 0f;
        return (int)MathF.Round(at * tape.Steps);
    }

    /// <summary>The point of the timeline (design units, y down) at <paramref name="fraction"/> of the run.</summary>
    public static Vector2 TimelinePoint(float fraction)
    {
        if (_track is null)
        {
            return Vector2.Zero;
        }

        var rect = _track.CanvasRect;
        return UIUtility.CanvasToScreen(new Vector2(rect.X + rect.Width * Math.Clamp(fraction, 0f, 1f), rect.Y + rect.Height / 2f));
    }

    /// <summary>"m:ss" for a number of steps.</summary>
    public static string Clock(int steps)
    {
        int seconds = Math.Max(0, steps) / 60;
        return (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>Reads the keys and the pointer each drawn frame and shows the bar along the top.</summary>
    public static void Install(EngineHost host)
    {
        if (_installedOn == host)
        {
            return;
        }

        _installedOn = host;
        host.AddSystem(FramePhase.Render, -100, "replay-viewer", () => Read(host));
        BuildBar();
    }

    private static void BuildBar()
    {
        var root = RectTransform.Create("ReplayBar").Stretch();
        _bar = root.GameObject;
        var canvas = root.GameObject.AddComponent<Canvas>();
        canvas.SortingOrder = 5000;
        canvas.OverrideSorting = true;
        var band = MenuKit.Box(root.Transform, "Band", new Vector2(0.5f, 1f), new Vector2(720, 128), new Vector2(0, -150));
        MenuKit.Image(band, MenuArt.Pill, new Color32(14, 10, 28, 200));
        _label = MenuKit.Label(band.Transform, "Speed", new Vector2(0f, 1f), new Vector2(300, 40), new Vector2(24, -10), 26,
            MenuTheme.GoldLight, TextAnchor.MiddleLeft, BattleStrings.ReplaySpeed, bold: true).GameObject.GetComponent<MenuLabel>();
        _time = MenuKit.Label(band.Transform, "Time", new Vector2(1f, 1f), new Vector2(300, 40), new Vector2(-24, -10), 26,
            MenuTheme.TextMain, TextAnchor.MiddleRight, bold: true);
        var keys = MenuKit.Label(band.Transform, "Keys", new Vector2(0.5f, 1f), new Vector2(672, 32), new Vector2(0, -52), 22,
            MenuTheme.TextMuted, TextAnchor.MiddleCenter, BattleStrings.ReplayKeys);
        keys.Wrap = false;
        _keys = keys.GameObject.GetComponent<MenuLabel>();

        // The track's box is taller than its rail, so a press near the rail still lands on it.
        _track = MenuKit.Box(band.Transform, "Track", new Vector2(0.5f, 0f), new Vector2(TrackWidth, 36), new Vector2(0, 8));
        MenuKit.Image(MenuKit.Box(_track.Transform, "Rail", new Vector2(0.5f, 0.5f), new Vector2(TrackWidth, 8), Vector2.Zero), null, new Color32(255, 255, 255, 40));
        _fill = MenuKit.Box(_track.Transform, "Played", new Vector2(0f, 0.5f), new Vector2(0, 8), Vector2.Zero);
        MenuKit.Image(_fill, null, MenuTheme.Gold);
        _knob = MenuKit.Box(_track.Transform, "Knob", new Vector2(0f, 0.5f), new Vector2(26, 26), Vector2.Zero);
        _knob.Pivot = new Vector2(0.5f, 0.5f);
        MenuKit.Image(_knob, MenuArt.Circle, MenuTheme.GoldLight);
    }

    private static void Show()
    {
        if (BattleTape.Tape is not { Steps: > 0 } tape)
        {
            return;
        }

        // While a jump runs or the knob is dragged, the bar shows where it is going.
        int shown = _dragging ? _dragStep : _seekTo >= 0 ? _seekTo : BattleTape.Step;
        float played = Math.Clamp(shown / (float)tape.Steps, 0f, 1f);
        if (_fill is not null)
        {
            _fill.SizeDelta = new Vector2(TrackWidth * played, 8f);
        }

        if (_knob is not null)
        {
            _knob.AnchoredPosition = new Vector2(TrackWidth * played, 0f);
        }

        int second = Math.Min(shown, tape.Steps) / 60;
        if (_time is not null && (second != _shownSecond || tape.Steps != _shownTotal))
        {
            _shownSecond = second;
            _shownTotal = tape.Steps;
            _time.Value = Clock(Math.Min(shown, tape.Steps)) + " / " + Clock(tape.Steps);
        }

        if (_label is not null && (_shownSpeed != _speed || _shownHeld != _held))
        {
            _shownSpeed = _speed;
            _shownHeld = _held;
            if (_held)
            {
                _label.Set(BattleStrings.ReplayHeld);
            }
            else
            {
                _label.Set(BattleStrings.ReplaySpeed, (int)_speed);
            }
        }
    }

    private static void Read(EngineHost host)
    {
        // Between watched replays the keys are the game's own and the battle keeps its own speed.
        if (BattleTape.Mode != BattleTape.TapeMode.Playing)
        {
            return;
        }

        var poll = host.LastPoll;
        var keys = poll.KeysDown;
        var pad = poll.PadButtonsDown;
        if (Pressed(keys[(int)Key.Space], ref _space))
        {
            _held = !_held;
        }

        if (Pressed(keys[(int)Key.Digit1], ref _one))
        {
            _speed = 1f;
        }

        if (Pressed(keys[(int)Key.Digit2], ref _two))
        {
            _speed = 2f;
        }

        if (Pressed(keys[(int)Key.Digit4], ref _four))
        {
            _speed = 4f;
        }

        if (Pressed(keys[(int)Key.Right] || pad[(int)PadButton.DpadRight], ref _right))
        {
            SeekTo(Math.Max(BattleTape.Step, _seekTo) + JumpSteps);
        }

        if (Pressed(keys[(int)Key.Left] || pad[(int)PadButton.DpadLeft], ref _left))
        {
            SeekTo(Math.Max(BattleTape.Step, _seekTo) - JumpSteps);
        }

        ReadPointer(poll);
        if (_seekTo >= 0 && BattleTape.Step >= _seekTo)
        {
            _seekTo = -1;
        }

        host.StepSpeed = _seekTo >= 0 ? EngineHost.MaxStepSpeed : _held ? 0f : _speed;
        Show();
    }

    /// <summary>A press on the timeline takes the knob; it follows the pointer while held and jumps where let go.</summary>
    private static void ReadPointer(InputFrame poll)
    {
        bool down = poll.PointerDown && poll.PointerInside;
        bool was = _pointer;
        _pointer = down;
        if (down && !was && _track is not null && _track.ContainsScreenPoint(poll.PointerPosition) && BattleTape.Tape is { Steps: > 0 })
        {
            _dragging = true;
        }

        if (!_dragging)
        {
            return;
        }

        if (poll.PointerInside)
        {
            _dragStep = StepAt(poll.PointerPosition);
        }

        if (!down)
        {
            _dragging = false;
            SeekTo(_dragStep);
        }
    }

    private static bool Pressed(bool down, ref bool was)
    {
        bool pressed = down && !was;
        was = down;
        return pressed;
    }
}
