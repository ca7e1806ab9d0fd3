using System.Text.Json.Serialization;
using Vorn.Engine.Input;

namespace Vorn;

/// <summary>The game actions a player can bind to keys.</summary>
public enum VornKeyAction
{
    MoveUp = 0,
    MoveDown = 1,
    MoveLeft = 2,
    MoveRight = 3,
    Pause = 4,
    Award1 = 5,
    Award2 = 6,
    Award3 = 7,
    Reroll = 8,
}

/// <summary>The battle's actions on the pad that a player can bind to other buttons (the stick moves, the d-pad picks a card).</summary>
public enum VornPadAction
{
    Pause = 0,
    TakeAward = 1,
    Reroll = 2,
}

/// <summary>
/// The desktop settings kept in the player record: volumes, the window, the frame cap, what the battle shows and
/// the key bindings. Loaded member by member (<see cref="LenientFieldsConverter{T}"/>) and then put in range by
/// <see cref="Validate"/>, so a damaged or missing value falls back to its default and the others stay.
/// </summary>
[JsonConverter(typeof(LenientFieldsConverter<DesktopSettings>))]
public sealed class DesktopSettings
{
    /// <summary>The frame caps offered, in the order the settings window cycles them; 0 is no cap.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 0];

    public const int DefaultFrameCap = 60;

    /// <summary>The text sizes offered, in percent, in the order the settings window cycles them.</summary>
    public static readonly int[] TextSizes = [100, 125, 150];

    public const int DefaultTextSize = 100;

    public float masterVolume = 1f;
    public float musicVolume = 1f;
    public float soundVolume = 1f;
    public bool fullscreen;
    public bool vsync = true;
    public int frameCap = DefaultFrameCap;
    public bool damageNumbers = true;
    public bool reducedFlash;
    public bool colorBlindPalette;

    /// <summary>The battle fills a landscape window (true) or keeps the portrait strip (false).</summary>
    public bool wideBattle = true;

    /// <summary>Text and HUD size in percent: one of <see cref="TextSizes"/>.</summary>
    public int textSize = DefaultTextSize;

    /// <summary>Action name → key name; an action that is absent or names no key uses its default key.</summary>
    public Dictionary<string, string> keyBindings = new();

    /// <summary>Pad action name → pad button name, the same way.</summary>
    public Dictionary<string, string> padBindings = new();

    /// <summary>Pause the battle when the window loses the focus (another window clicked).</summary>
    public bool pauseOnFocusLoss = true;

    /// <summary>Silence the game while its window does not have the focus (a minimised window is always silent).</summary>
    public bool muteInBackground;

    public static Key DefaultKey(VornKeyAction action) => action switch
    {
        VornKeyAction.MoveUp => Key.W,
        VornKeyAction.MoveDown => Key.S,
        VornKeyAction.MoveLeft => Key.A,
        VornKeyAction.MoveRight => Key.D,
        VornKeyAction.Pause => Key.P,
        VornKeyAction.Award1 => Key.Digit1,
        VornKeyAction.Award2 => Key.Digit2,
        VornKeyAction.Award3 => Key.Digit3,
        VornKeyAction.Reroll => Key.R,
        _ => Key.None,
    };

    public static PadButton DefaultPad(VornPadAction action) => action switch
    {
        VornPadAction.Pause => PadButton.Start,
        VornPadAction.TakeAward => PadButton.South,
        _ => PadButton.North,
    };

    /// <summary>The d-pad is not bindable: it moves the focus and picks the award card.</summary>
    public static bool IsPadBindable(PadButton button) => button is >= PadButton.South and <= PadButton.Start;

    private static readonly string[] PadActionNames = Enum.GetNames<VornPadAction>();

    public PadButton GetPad(VornPadAction action)
    {
        string actionName = (uint)action < (uint)PadActionNames.Length ? PadActionNames[(int)action] : action.ToString();
        if (padBindings.TryGetValue(actionName, out var name) && TryParsePad(name, out var button))
        {
            return button;
        }

        return DefaultPad(action);
    }

    /// <summary>Binds a pad button as <see cref="SetKey"/> binds a key: the action that held it takes this one's old button.</summary>
    public bool SetPad(VornPadAction action, PadButton button)
    {
        if (!IsPadBindable(button))
        {
            return false;
        }

        var old = GetPad(action);
        foreach (var other in Enum.GetValues<VornPadAction>())
        {
            if (other != action && GetPad(other) == button)
            {
                padBindings[other.ToString()] = old.ToString();
            }
        }

        padBindings[action.ToString()] = button.ToString();
        return true;
    }

    /// <summary>Keys that cannot be bound: Esc is back and pause already, F9/F11/F12 are the window's own keys.</summary>
    public static bool IsBindable(Key key) => key is > Key.None and < Key.Count and not Key.Escape and not Key.F9 and not Key.F11 and not Key.F12;

    /// <summary>The actions' names as the bindings store them, made once: keys are read every frame.</summary>
    private static readonly string[] ActionNames = Enum.GetNames<VornKeyAction>();

    public Key GetKey(VornKeyAction action)
    {
        string actionName = (uint)action < (uint)ActionNames.Length ? ActionNames[(int)action] : action.ToString();
        if (keyBindings.TryGetValue(actionName, out var name) && TryParseKey(name, out var key))
        {
            return key;
        }

        return DefaultKey(action);
    }

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/>. An action that held the key already takes this
    /// action's old key, so no key ever does two things. False (nothing changed) for a key that cannot be bound.
    /// </summary>
    public bool SetKey(VornKeyAction action, Key key)
    {
        if (!IsBindable(key))
        {
            return false;
        }

        var old = GetKey(action);
        foreach (var other in Enum.GetValues<VornKeyAction>())
        {
            if (other != action && GetKey(other) == key)
            {
                keyBindings[other.ToString()] = old.ToString();
            }
        }

        keyBindings[action.ToString()] = key.ToString();
        return true;
    }

    /// <summary>Every key and pad binding back to its default.</summary>
    public void ResetKeys()
    {
        keyBindings.Clear();
        padBindings.Clear();
    }

    /// <summary>
    /// Puts every value in range: volumes that are not numbers from 0 to 1, a frame cap not offered, bindings that
    /// name no action or no bindable key, or two actions on one key, go back to their defaults. True when anything
    /// was repaired.
    /// </summary>
    public bool Validate()
    {
        bool repaired = false;
        masterVolume = Volume(masterVolume, ref repaired);
        musicVolume = Volume(musicVolume, ref repaired);
        soundVolume = Volume(soundVolume, ref repaired);
        if (Array.IndexOf(FrameCaps, frameCap) < 0)
        {
            frameCap = DefaultFrameCap;
            repaired = true;
        }

        if (Array.IndexOf(TextSizes, textSize) < 0)
        {
            textSize = DefaultTextSize;
            repaired = true;
        }

        keyBindings ??= new();
        foreach (var name in keyBindings.Keys.ToArray())
        {
            if (!Enum.TryParse<VornKeyAction>(name, out var action) || !Enum.IsDefined(action) || action.ToString() != name
                || !TryParseKey(keyBindings[name], out _))
            {
                keyBindings.Remove(name);
                repaired = true;
            }
        }

        padBindings ??= new();
        foreach (var name in padBindings.Keys.ToArray())
        {
            if (!Enum.TryParse<VornPadAction>(name, out var action) || !Enum.IsDefined(action) || action.ToString() != name
                || !TryParsePad(padBindings[name], out _))
            {
                padBindings.Remove(name);
                repaired = true;
            }
        }

        var seen = new HashSet<Key>();
        foreach (var action in Enum.GetValues<VornKeyAction>())
        {
            if (!seen.Add(GetKey(action)))
            {
                // A doubled key is a damaged file (the window never stores one): start the bindings afresh.
                keyBindings.Clear();
                return true;
            }
        }

        var seenPad = new HashSet<PadButton>();
        foreach (var action in Enum.GetValues<VornPadAction>())
        {
            if (!seenPad.Add(GetPad(action)))
            {
                padBindings.Clear();
                return true;
            }
        }

        return repaired;
    }

    private static float Volume(float value, ref bool repaired)
    {
        if (float.IsFinite(value) && value is >= 0f and <= 1f)
        {
            return value;
        }

        repaired = true;
        return 1f;
    }

    private static bool TryParsePad(string? name, out PadButton button)
    {
        if (name is not null && Enum.IsDefined(typeof(PadButton), name))
        {
            button = Enum.Parse<PadButton>(name);
            return IsPadBindable(button);
        }

        button = PadButton.South;
        return false;
    }

    private static bool TryParseKey(string? name, out Key key)
    {
        // Only declared names: Enum.TryParse would also take "7" or "W, S".
        if (name is not null && Enum.IsDefined(typeof(Key), name))
        {
            key = Enum.Parse<Key>(name);
            return IsBindable(key);
        }

        key = Key.None;
        return false;
    }
}
