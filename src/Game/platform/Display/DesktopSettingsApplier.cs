using Vorn.Engine;
using Vorn.Engine.Backend;

namespace Vorn;

/// <summary>
/// Puts the desktop settings of the player record into effect: volumes into the audio player and the device's
/// master volume, vsync and the frame cap into the window, fullscreen into the window. Applied at start and at once
/// on every change made in the settings window. A fullscreen switch made with F11 or Alt+Enter is written back to the
/// record, so the setting and the window never disagree.
/// </summary>
public sealed class DesktopSettingsApplier : Component
{
    private static DesktopSettingsApplier? _instance;

    static DesktopSettingsApplier()
    {
        EngineReset.Register(() => _instance = null);
    }

    public static void Install()
    {
        if (!IsAlive(_instance))
        {
            _instance = new GameObject("DesktopSettings") { KeepAcrossSceneLoads = true }.AddComponent<DesktopSettingsApplier>();
        }
    }

    private static IBackend? Backend => EngineHost.Current?.Backend;

    /// <summary>
    /// Everything at start but fullscreen: the window comes back in the state it was left in (its placement file,
    /// or the command line), and the record follows the window.
    /// </summary>
    public static void ApplyAll()
    {
        var player = DataMng.Instance.VornPlayerData;
        ApplyAudio(player);
        ApplyVideo(player);
    }

    public static void ApplyAudio(VornPlayerData player)
    {
        var d = player.desktop;
        if (Backend is { } backend)
        {
            backend.Audio.MasterVolume = d.masterVolume;
        }

        Application.MuteWhenUnfocused = d.muteInBackground;
        AudioMng.SetMusicMute(player.musicMute);
        AudioMng.SetSoundMute(player.soundMute);
        AudioMng.SetMusicVolume(d.musicVolume);
        AudioMng.SetSoundVolume(d.soundVolume);
    }

    public static void ApplyVideo(VornPlayerData player)
    {
        if (Backend is { } backend)
        {
            backend.Window.VSync = player.desktop.vsync;
            // A cap given for this launch (--fps) wins over the saved one and is not saved.
            backend.Window.FrameCap = Application.Launch.FrameCap ?? player.desktop.frameCap;
        }
    }

    public static void ApplyFullscreen(bool fullscreen)
    {
        if (Backend is { } backend && backend.Window.IsFullscreen != fullscreen)
        {
            backend.Window.ToggleFullscreen();
        }
    }

    protected override void Update()
    {
        if (Backend is not { } backend || !DataMng.IsCreated)
        {
            return;
        }

        var player = DataMng.Instance.VornPlayerData;
        ScreenLayout.Apply(player.desktop, GameManager.Instance?.IsGameRunning() == true);
        if (player.desktop.fullscreen != backend.Window.IsFullscreen)
        {
            player.desktop.fullscreen = backend.Window.IsFullscreen;
            player.Save();
        }
    }
}
