using System.Text.Json.Serialization;
using Vorn.Engine.Input;

namespace Vorn;

/// <summary>
/// The desktop settings of the player record, and what the battle reads of them. The two mute switches stay the
/// record's own fields and mean volume 0 for their channel.
/// </summary>
public sealed partial class VornPlayerData
{
    public DesktopSettings desktop = new();

    /// <summary>Damage numbers shown over hit monsters.</summary>
    [JsonIgnore]
    public bool ShowDamageNumbers => desktop.damageNumbers;

    /// <summary>The hurt flash and hit flashes capped at a low alpha and rate.</summary>
    [JsonIgnore]
    public bool ReducedFlash => desktop.reducedFlash;

    /// <summary>Drops and enemy shots in the colour-blind-safe palette.</summary>
    [JsonIgnore]
    public bool ColorBlindPalette => desktop.colorBlindPalette;

    /// <summary>The key bound to <paramref name="action"/> (its default when none is stored).</summary>
    public Key GetKeyBinding(VornKeyAction action) => desktop.GetKey(action);

    /// <summary>Music volume as heard: 0 while the music is muted, else master × music.</summary>
    [JsonIgnore]
    public float EffectiveMusicVolume => musicMute ? 0f : desktop.masterVolume * desktop.musicVolume;

    /// <summary>Sound-effect volume as heard: 0 while sound is muted, else master × effects.</summary>
    [JsonIgnore]
    public float EffectiveSoundVolume => soundMute ? 0f : desktop.masterVolume * desktop.soundVolume;

    /// <summary>Puts the desktop settings in range after a load (a missing member gives a fresh default set).</summary>
    public void ValidateDesktopSettings()
    {
        desktop ??= new DesktopSettings();
        if (desktop.Validate())
        {
            VornDebug.Warning("VornPlayerData: damaged desktop settings were reset to their defaults");
        }
    }
}
