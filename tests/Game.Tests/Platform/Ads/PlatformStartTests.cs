/*
 * Checks what a boot sets up from the launch platform and the saved player record, and that a
 * fullscreen switch is written back to that record. The platform and the stored settings have to
 * be in place before Boot, because they take effect there.
 */
using Quillmark.EventManager;
using Vorn.Game.Tests.Menus;

namespace Vorn.Game.Tests.Platform.Ads;

public sealed class PlatformStartTests : IDisposable
{
    private readonly MenuFixture _menu = new();

    public void Dispose()
    {
        // The launch options are static, so a platform left here would carry over into later
        // tests.
        Vorn.Engine.Application.Launch = Vorn.Engine.LaunchOptions.Default;
        _menu.Dispose();
    }

    [Theory]
    [InlineData("Common", true, true)]
    [InlineData("Google", true, true)]
    [InlineData("MiniGame", true, true)]
    [InlineData("TapTap", false, false)] // waits for its login
    [InlineData("IOS", false, false)]
    public void Ads_start_on_the_platforms_that_log_in_at_start_and_after_any_finished_login(string platform, bool adsAtStart, bool userId)
    {
        Vorn.Engine.Application.Launch = Vorn.Engine.Application.Launch with { Platform = platform };
        _menu.Boot();

        Assert.Equal(adsAtStart, AdMng.Instance.IsInit());
        Assert.Equal(userId ? "headless-device" : "", PlatformMng.Instance.GetUserId());

        // A later login starts the ads whatever its outcome (a failed one too).
        _menu.Run(() => ZelEventManager.Instance.SendEventMessage(ZelEventName.VornLoginFinish, new LoginFinishParams(false)));
        Assert.True(AdMng.Instance.IsInit());
        // Platforms that started their ads at boot are initialised a second time by the login,
        // which gives 2. TapTap and IOS get their first one here.
        Assert.Equal(adsAtStart ? 2 : 1, AdMng.Instance.InitCount);
    }

    [Fact]
    public void A_fullscreen_switch_made_with_the_window_keys_is_kept_in_the_record()
    {
        _menu.Boot();
        var window = _menu.Game.Backend.HeadlessWindow;
        Assert.False(DataMng.Instance.VornPlayerData.desktop.fullscreen);

        window.ToggleFullscreen();
        _menu.Frames(2);

        // Loaded into a new object, so the assertion sees what reached storage and not the record
        // held in memory.
        var saved = new VornPlayerData();
        StorageHelp.Load(ref saved);
        Assert.True(saved.desktop.fullscreen);
    }

    [Fact]
    public void Stored_volumes_vsync_and_frame_cap_are_applied_at_start()
    {
        // The record as a previous launch left it.
        var p = new VornPlayerData { launchGameTimes = 3 };
        p.desktop.masterVolume = 0.3f;
        p.desktop.vsync = false;
        p.desktop.frameCap = 30;
        // Saved before the boot, so that the start finds it as an existing record.
        p.Save();
        _menu.Boot();

        Assert.Equal(0.3f, _menu.Game.Backend.SilentAudio.MasterVolume, 3);
        Assert.False(_menu.Game.Backend.HeadlessWindow.VSync);
        Assert.Equal(30, _menu.Game.Backend.HeadlessWindow.FrameCap);
    }
}
