using Vorn.Engine.Input;

namespace Vorn;

/// <summary>
/// How the game names its buttons in prompts: the pad's by position in the usual letters (A is the bottom face
/// button whatever is printed on it), the keys as on their key caps. Prompts follow <see cref="InputSystem.LastDevice"/>:
/// the pad's buttons after the pad was used, the keys otherwise.
/// </summary>
public static class InputPrompts
{
    /// <summary>True when prompts should show the pad's buttons.</summary>
    public static bool ShowPad => InputSystem.LastDevice == InputDevice.Pad;

    public static string PadName(PadButton button) => button switch
    {
        PadButton.South => "A",
        PadButton.East => "B",
        PadButton.West => "X",
        PadButton.North => "Y",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.Back => "Back",
        PadButton.Start => "Start",
        PadButton.DpadUp => "D-pad ↑",
        PadButton.DpadDown => "D-pad ↓",
        PadButton.DpadLeft => "D-pad ←",
        PadButton.DpadRight => "D-pad →",
        _ => button.ToString(),
    };

    /// <summary>The award window's hint for the device used last, with the buttons as bound now.</summary>
    public static string AwardHint()
    {
        var d = DataMng.Instance.VornPlayerData.desktop;
        if (ShowPad)
        {
            return MenuStrings.Format(MenuStrings.AwardHintPad, PadName(d.GetPad(VornPadAction.TakeAward)), PadName(d.GetPad(VornPadAction.Reroll)));
        }

        string cards = KeyBindButton.KeyName(d.GetKey(VornKeyAction.Award1)) + " " + KeyBindButton.KeyName(d.GetKey(VornKeyAction.Award2)) + " "
            + KeyBindButton.KeyName(d.GetKey(VornKeyAction.Award3));
        return MenuStrings.Format(MenuStrings.AwardHintKeys, cards, KeyBindButton.KeyName(d.GetKey(VornKeyAction.Reroll)));
    }
}
