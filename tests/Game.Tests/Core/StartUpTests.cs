/*
 * Checks what the game settles while it starts: platform, debug tools, music, language, random
 * seed and the launch hook. Most tests pass FlowFixture an action that runs before the scene is
 * built, because launch options, resources and saved choices must be in place when the boot reads
 * them. The platform tests need no scene, so they use a bare GameFixture and call AppConfig
 * directly. Time passes only through Frames, which lets a test look at the state between boot and
 * first frame.
 */
using Vorn.Engine;
using Vorn.Engine.Diagnostics;
using Vorn.Game.Tests.Framework;

namespace Vorn.Game.Tests.Core;

public sealed class StartUpTests
{
    /// <summary>
    /// Places the text where AppConfig looks for its platform asset. It is not checked here, so a
    /// case can pass broken JSON.
    /// </summary>
    private static void RegisterPlatformInfo(string json)
        => Resources.Register(AppConfig.PlatformInfoPath, new DataAsset(AppConfig.PlatformInfoPath, System.Text.Encoding.UTF8.GetBytes(json)));

    /// <summary>
    /// An unknown name gives Common and one warning. That holds for the command line too: "Steam"
    /// ends as Common although the asset names a valid platform, so there is no falling back to the
    /// asset. Broken JSON acts like a missing asset: Common, debug on, no warning. The debug flag
    /// is decided apart from the name, so a bad name does not disturb it.
    /// </summary>
    public static TheoryData<string?, string?, bool?, PlatformType, bool, int> PlatformCases => new()
    {
        // asset json (null: none), --platform, --debug, platform, debug, warnings
        { null, null, null, PlatformType.Common, true, 0 },
        { """{"platform":"TapTap","isDebug":false}""", null, null, PlatformType.TapTap, false, 0 },
        { """{"platform":"taptap","isDebug":false}""", null, null, PlatformType.Common, false, 1 },   // names are exact
        { """{"platform":"2","isDebug":true}""", null, null, PlatformType.Common, true, 1 },         // numbers are not names
        { """{"platform":"Google","isDebug":false}""", "IOS", true, PlatformType.IOS, true, 0 },    // the command line wins
        { """{"platform":"Google","isDebug":true}""", "Steam", false, PlatformType.Common, false, 1 },
        { "{ broken", null, null, PlatformType.Common, true, 0 },
    };

    [Theory]
    [MemberData(nameof(PlatformCases))]
    public void Platform_settings_come_from_the_asset_and_the_command_line(string? json, string? platform, bool? debug, PlatformType expected, bool expectedDebug, int warnings)
    {
        using var game = new GameFixture();
        if (json is not null)
        {
            RegisterPlatformInfo(json);
        }
        else
        {
            Resources.ContentRoot = game.DataFolder; // no shipped asset
        }

        // A null platform or debug value leaves the asset's own value in force.
        Application.Launch = LaunchOptions.Default with { Platform = platform, Debug = debug };

        // Read ahead of start-up (the terminal's quietness): the same flag, and nothing logged.
        Assert.Equal(expectedDebug, AppConfig.PeekDebug());
        // Must be checked before LoadPlatformInfo, which is the call that logs the warning for an
        // unknown name.
        Assert.Equal(0, game.LogCount("Unknown platform", LogType.Warning));

        AppConfig.LoadPlatformInfo();

        Assert.Equal(expected, AppConfig.platform);
        Assert.Equal(expectedDebug, AppConfig.IsDebug);
        Assert.Equal(warnings, game.LogCount("Unknown platform", LogType.Warning));
    }

    [Fact]
    public void Shipped_build_is_the_common_platform_without_debug_tools()
    {
        using var game = new GameFixture();
        // Nothing is registered, so the shipped asset is read. A missing asset would turn debug
        // on, so the false below also shows that the asset was found.
        AppConfig.LoadPlatformInfo();
        Assert.Equal(PlatformType.Common, AppConfig.platform);
        Assert.False(AppConfig.isDebug);
    }

    [Fact]
    public void Debug_off_makes_no_console_and_still_logs_the_start_line_through_the_game_log_and_its_file()
    {
        // The console prefab is registered although none is expected: a null console then comes
        // from the debug flag, not from a missing prefab.
        using var f = new FlowFixture(() => Resources.RegisterPrefab(GameManager.RuntimeConsolePath, () => new GameObject("RuntimeConsole")));
        f.Frames(1);

        Assert.Null(f.Game.RuntimeConsole);
        // The line must match to the character, including the full-width colon and the two spaces,
        // and be logged exactly once.
        Assert.Equal(1, f.Engine.LogCount(VornDebug.TAG + "平台：Common  debug模式False"));
        Assert.True(PlatformMng.Instance.IsInit);
        Assert.Contains("平台：Common  debug模式False", File.ReadAllText(VornDebug.LogPath), StringComparison.Ordinal);
    }

    [Fact]
    public void Debug_on_makes_the_console_under_the_game_manager_and_writes_the_log_file()
    {
        using var f = new FlowFixture(() =>
        {
            Resources.RegisterPrefab(GameManager.RuntimeConsolePath, () => new GameObject("RuntimeConsole"));
            // Set before the boot, which reads the flag when it decides whether to make the
            // console.
            Application.Launch = LaunchOptions.Default with { Debug = true };
        });
        f.Frames(1);

        var console = f.Game.RuntimeConsole;
        Assert.NotNull(console);
        Assert.Same(f.Game.Transform, console.Transform.Parent);
        Assert.Contains("平台：Common  debug模式True", File.ReadAllText(VornDebug.LogPath), StringComparison.Ordinal);
    }

    [Fact]
    public void Stored_mute_switches_hold_from_the_first_frame()
    {
        // The switches are stored before the boot, so music must never start, not start and then
        // stop: playingMusic is still null after the first frame.
        using var f = new FlowFixture(() =>
        {
            var player = DataMng.Instance.VornPlayerData;
            player.SetMusicMute(true);
            player.SetSoundMute(true);
        });
        f.Frames(1);

        Assert.Null(AudioMng.Instance.playingMusic);
        Assert.True(AudioMng.Instance.isMuteSound);

        // Music back on in the settings: BGM3 starts at the next start of the game flow (here, a finished run).
        f.Player.SetMusicMute(false);
        f.Run(f.Game.EnterEndlessGame);
        f.Run(f.Game.FinishGame);
        Assert.Equal("BGM3", AudioMng.Instance.playingMusic);
    }

    [Fact]
    public void Run_start_pauses_the_menu_music_and_finishing_resumes_it()
    {
        // A clip of silence at the music's path gives the audio source something to play, so
        // IsPlaying and IsPaused can be observed.
        using var f = new FlowFixture(() => Resources.Register("Audio/Music/BGM3", new Vorn.Engine.Audio.AudioClip("BGM3", new short[8000], 8000)));
        f.Frames(1);
        var music = AudioMng.Instance.musicAudioSource!;
        Assert.True(music.IsPlaying);

        f.Run(f.Game.EnterEndlessGame);
        Assert.True(music.IsPaused);
        f.Run(f.Game.FinishGame);
        Assert.True(music.IsPlaying);
        // The list of started clips tells resuming from restarting: a restart would add a second
        // BGM3.
        Assert.Single(f.Engine.Backend.SilentAudio.Played, n => n == "BGM3"); // continued, not restarted
    }

    [Theory]
    [InlineData("zh", LanguageType.Chinese)]
    [InlineData("en", LanguageType.English)]
    public void Launch_language_holds_over_the_saved_choice(string lang, LanguageType expected)
    {
        using var f = new FlowFixture(() =>
        {
            var player = DataMng.Instance.VornPlayerData;
            player.launchGameTimes = 5;
            // The saved language is the opposite of the expected one, so the test cannot pass by
            // reading the saved choice.
            player.SetLanguageUse(expected == LanguageType.Chinese ? LanguageType.English : LanguageType.Chinese);
            Application.Launch = LaunchOptions.Default with { Language = lang };
        });
        int changes = 0;
        // Registered after the boot and before the first frame, in time to count the announcement
        // made when the string manager starts.
        Quillmark.EventManager.ZelEventManager.Instance.RegisterEventMessage(ZelEventName.VornChangeLanguage, _ => changes++);
        f.Frames(1);

        Assert.Equal(expected, StringManager.Instance!.languageType);
        Assert.Equal(1, changes); // the string manager's start announces the launch choice once
    }

    [Fact]
    public void Launch_seed_makes_the_game_random_repeatable()
    {
        int[] Draw()
        {
            // Every draw boots its own game and disposes it on return, so the second sequence
            // starts from a fresh seed instead of continuing the first.
            using var f = new FlowFixture(() => Application.Launch = LaunchOptions.Default with { Seed = 42 });
            Assert.Equal(42, Quillmark.GameRandom.Seed);
            var draws = new int[8];
            for (int i = 0; i < draws.Length; i++)
            {
                draws[i] = Quillmark.GameRandom.Range(0, 1000);
            }

            return draws;
        }

        // Eight values out of a thousand each make a match by chance practically impossible.
        Assert.Equal(Draw(), Draw());
    }

    [Fact]
    public void Launch_hook_puts_a_frame_counter_on_a_persistent_object_that_goes_on_its_second_frame()
    {
        using var f = new FlowFixture();
        // Looked up before any frame runs, since the counter lasts for only two.
        var hook = GameObject.Find("HideLoadingPage");
        Assert.NotNull(hook);
        Assert.True(hook.KeepAcrossSceneLoads);
        var counter = hook.GetComponent<CheckFrame>();
        Assert.NotNull(counter);

        f.Frames(1);
        Assert.Equal(1, counter.frameCnt);
        f.Frames(1);
        // Only the counter component goes. The object that carried it is still queried on the next
        // line.
        Assert.True(counter.IsDestroyed);
        Assert.Null(hook.GetComponent<CheckFrame>());

        // Once per process: a second scene load adds nothing.
        Assert.Null(HideLoadingPage.OnAfterSceneLoad());
    }
}
