using System.Globalization;
using Quillmark.UI;
using Vorn.Engine;

namespace Vorn;

/// <summary>
/// Developer start-up switches for looking at the menus (screenshots, layout work), read from the environment
/// once the main menu is open:
/// <list type="bullet">
/// <item><c>VORN_MENU_PAGE</c>: the main menu page to show, by name (talent, role, main, level, others) or 0–4;</item>
/// <item><c>VORN_STAGE_PROGRESS</c>: stores this stage index as the player's progress (0–24; it is saved);</item>
/// <item><c>VORN_OPEN_WINDOW</c>: a window of <see cref="WindowCatalog"/> to open over the menu, by name (such as VornStageUI);</item>
/// <item><c>VORN_SETTINGS_PAGE=keys</c>: with the settings window, shows its key bindings page;</item>
/// <item><c>VORN_SAMPLE_RECORDS=1</c>: stores a few sample runs, heroes, money and achievements, and sample runs in an empty run history (saved; use a throw-away data folder).</item>
/// </list>
/// Without any of them it does nothing.
/// </summary>
public sealed class MenuDevStart : Component
{
    public const string PageVariable = "VORN_MENU_PAGE";
    public const string ProgressVariable = "VORN_STAGE_PROGRESS";
    public const string WindowVariable = "VORN_OPEN_WINDOW";
    public const string SampleVariable = "VORN_SAMPLE_RECORDS";

    private bool _done;

    /// <summary>Adds the switches to the scene when any of the variables is set.</summary>
    public static void Install()
    {
        if (Environment.GetEnvironmentVariable(PageVariable) is null && Environment.GetEnvironmentVariable(ProgressVariable) is null
            && Environment.GetEnvironmentVariable(WindowVariable) is null && Environment.GetEnvironmentVariable(SampleVariable) is null)
        {
            return;
        }

        new GameObject("MenuDevStart").AddComponent<MenuDevStart>();
    }

    private bool _breakPending;

    protected override void Update()
    {
        // The sponsored break is opened through the ad service once its first ad has loaded.
        if (_breakPending && AdMng.Instance.IsRewardedAvailable())
        {
            _breakPending = false;
            AdMng.Instance.ShowRewarded(RewardedAdFrom.AdFree);
        }

        if (_done || UIManager.Instance?.GetUIByName(UIName.VornMainUI) is not VornMainUI menu)
        {
            return;
        }

        _done = true;
        if (Environment.GetEnvironmentVariable(ProgressVariable) is { } progress
            && int.TryParse(progress, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level))
        {
            DataMng.Instance.RoleSlotData.SetLevel(Math.Max(0, level));
            menu.pages?.Refresh();
        }

        if (Environment.GetEnvironmentVariable(SampleVariable) == "1")
        {
            StoreSamples(DataMng.Instance.RoleSlotData);
            StoreSampleHistory(Application.PersistentDataPath);
            menu.pages?.Refresh();
        }

        if (ParsePage(Environment.GetEnvironmentVariable(PageVariable)) is { } page)
        {
            menu.OnClickTab(page);
        }

        if (Environment.GetEnvironmentVariable(WindowVariable) == UIName.VornAdBreakUI)
        {
            _breakPending = true;
        }
        else if (Environment.GetEnvironmentVariable(WindowVariable) is { Length: > 0 } window)
        {
            Open(window);
        }
    }

    private static void Open(string window)
    {
        if (WindowCatalog.Named(window) is null)
        {
            VornDebug.Warning(WindowVariable + "=" + window + " names no window; the windows are " + string.Join(", ", WindowCatalog.All.Select(e => e.Name)));
            return;
        }

        VornDebug.Log("MenuDevStart opens " + window);
        if (UIHelp.Open(window) is VornSettingsUI settings && Environment.GetEnvironmentVariable("VORN_SETTINGS_PAGE") == "keys")
        {
            settings.keysTab?.OnClick.Invoke();
        }
    }

    /// <summary>A player some way into the game: heroes with stars, money, a skill, runs on the board.</summary>
    public static void StoreSamples(RoleSlotData slot)
    {
        slot.PlayerOwn[2] = 3;
        slot.PlayerOwn[6] = 5;
        slot.PlayerOwn[9] = 1;
        slot.moneyNum = 5600;
        slot.playerDeathTime = 12;
        if (!slot.PlayerOwnSkill.Contains(1))
        {
            slot.PlayerOwnSkill.Add(1);
        }

        float[] endless = [1534f, 1012f, 845f, 611f, 402f, 95f];
        int[] roles = [6, 2, 1, 6, 9, 1];
        for (int i = 0; i < endless.Length; i++)
        {
            slot.RecordRunEnd(new RunSummary(true, 0, endless[i], 400 + i * 150, false, roles[i], 0, 1766000000 + i));
        }

        for (int stage = 1; stage <= 6; stage++)
        {
            slot.RecordRunEnd(new RunSummary(false, stage, 250f + stage * 41f, 600, true, stage % 2 == 0 ? 2 : 1, 0, 1766100000 + stage));
        }

        slot.SetLevel(Math.Max(slot.CurLevelId, 6));
    }

    /// <summary>
    /// Fourteen finished runs of four heroes in a history that has none yet (stages won and lost, endless waves, one
    /// run abandoned), each with its weapons' damage; no replay files. A history with runs is left as it is.
    /// </summary>
    public static void StoreSampleHistory(string folder)
    {
        using var history = RunHistory.Open(folder);
        if (history.All().Count > 0)
        {
            return;
        }

        // (endless, stage or wave, hero, seconds, kills, level, outcome, weapons as kind:damage)
        (bool, int, int, double, int, int, string, string)[] runs =
        [
            (false, 1, 1, 262, 410, 9, "won", "SwordSlash:18400,Fireball:6200"),
            (false, 2, 1, 301, 522, 11, "won", "SwordSlash:21900,Fireball:9800,Arrow:2100"),
            (false, 3, 2, 188, 240, 7, "lost", "Fireball:8800,FrostRay:1900"),
            (false, 3, 2, 344, 690, 13, "won", "Fireball:30100,FrostRay:12500,Poison:4400"),
            (true, 4, 6, 201, 380, 10, "lost", "Arrow:9100,Axe:6600"),
            (false, 4, 6, 372, 801, 14, "won", "Arrow:28800,Axe:17700,FlashChain:5200"),
            (false, 2, 6, 244, 498, 10, "won", "Arrow:17400,Axe:8100"),
            (false, 5, 1, 95, 120, 5, "abandoned", "SwordSlash:4100"),
            (false, 5, 9, 415, 960, 16, "won", "FlashChain:40200,Poison:15800,SwordSlash:9900,Axe:3100"),
            (true, 9, 9, 431, 1320, 18, "lost", "FlashChain:52100,Poison:21400,Fireball:11800"),
            (false, 6, 2, 398, 1012, 17, "lost", "Fireball:41800,FrostRay:20300,Poison:6100"),
            (false, 6, 2, 466, 1204, 19, "won", "Fireball:51800,FrostRay:26100,Poison:9800,Arrow:2800"),
            (true, 14, 6, 690, 2510, 24, "lost", "Arrow:88400,Axe:51200,FlashChain:30100,Poison:9900,SwordSlash:4100"),
            (false, 1, 9, 238, 455, 10, "won", "FlashChain:16800,Poison:7300"),
        ];
        long start = 1767420000;
        for (int i = 0; i < runs.Length; i++)
        {
            var (endless, stage, hero, seconds, kills, level, outcome, weapons) = runs[i];
            var list = new List<WeaponRecord>();
            foreach (var part in weapons.Split(','))
            {
                var kv = part.Split(':');
                list.Add(new WeaponRecord(kv[0], 3 + (list.Count == 0 ? 3 : 0), long.Parse(kv[1], CultureInfo.InvariantCulture)));
            }

            history.Add(new RunRecord
            {
                EndedUnixSeconds = start + i * 5400L,
                Endless = endless,
                StageOrWave = stage,
                Hero = hero,
                Stars = 1,
                Seed = 1000 + i,
                Seconds = seconds,
                Kills = kills,
                Level = level,
                Coins = kills / 4,
                Outcome = outcome,
                Build = Replay.CurrentBuild,
                Weapons = list,
            });
        }
    }

    public static MainPageType? ParsePage(string? value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return null;
        }

        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index) && index >= 0 && index < VornMainUI.PAGE_COUNT)
        {
            return (MainPageType)index;
        }

        return Enum.TryParse<MainPageType>(value, ignoreCase: true, out var page) ? page : null;
    }
}
