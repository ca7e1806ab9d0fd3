/*
 * Checks that desktop settings and the player's slot record survive saving and loading, and that
 * damaged values fall back to defaults. The settings tests either save through the live record or
 * write an altered encrypted file, then load a new record with Reload. Other cases test key
 * rebinding and volume arithmetic in memory. The second class checks spending and the run boards,
 * reading the stored record back to tell what was really saved. Both classes create a
 * GameTestEngine per test case and dispose it afterwards.
 */
using System.Text.Json.Nodes;
using Quillmark.EventManager;
using Vorn.Engine.Input;
using Vorn.Game.Tests.Tables;

namespace Vorn.Game.Tests.Persistence;

public sealed class DesktopSettingsTests : IDisposable
{
    private readonly GameTestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Must be the file that StorageHelp.Load reads for VornPlayerData, or the damaged-file tests
    /// would not load what they wrote.
    /// </summary>
    private string PlayerFile => Path.Combine(_engine.DataFolder, "VornPlayerData.dat");

    private static VornPlayerData Reload()
    {
        var record = new VornPlayerData();
        StorageHelp.Load(ref record);
        return record;
    }

    /// <summary>Writes the player file with the saved JSON changed by <paramref name="edit"/>, as a damaged or hand-edited file would be.</summary>
    private void WriteEdited(Action<JsonObject> edit)
    {
        var player = new VornPlayerData { soundMute = true, adFreeCount = 4 };
        player.desktop.musicVolume = 0.25f;
        player.desktop.frameCap = 120;
        player.desktop.wideBattle = false;
        player.desktop.textSize = 125;
        var json = JsonNode.Parse(StorageHelp.ToJson(player))!.AsObject();
        edit(json);
        File.WriteAllText(PlayerFile, SecurityUtil.Encrypt(json.ToJsonString(), StorageHelp.StorageKey));
    }

    [Fact]
    public void Every_desktop_setting_survives_a_restart()
    {
        var player = DataMng.Instance.VornPlayerData;
        var d = player.desktop;
        d.masterVolume = 0.5f;
        d.musicVolume = 0.3f;
        d.soundVolume = 0.8f;
        d.fullscreen = true;
        d.vsync = false;
        d.frameCap = 0;
        d.damageNumbers = false;
        d.reducedFlash = true;
        d.colorBlindPalette = true;
        d.wideBattle = false;
        d.textSize = 150;
        Assert.True(d.SetKey(VornKeyAction.Pause, Key.Q));
        player.Save();

        var back = Reload();
        Assert.Equal(0.5f, back.desktop.masterVolume);
        Assert.Equal(0.3f, back.desktop.musicVolume);
        Assert.Equal(0.8f, back.desktop.soundVolume);
        Assert.True(back.desktop.fullscreen);
        Assert.False(back.desktop.vsync);
        Assert.Equal(0, back.desktop.frameCap);
        Assert.False(back.ShowDamageNumbers);
        Assert.True(back.ReducedFlash);
        Assert.True(back.ColorBlindPalette);
        Assert.False(back.desktop.wideBattle);
        Assert.Equal(150, back.desktop.textSize);
        Assert.Equal(Key.Q, back.GetKeyBinding(VornKeyAction.Pause));
        Assert.Equal(Key.W, back.GetKeyBinding(VornKeyAction.MoveUp));
    }

    /// <summary>
    /// The second column is parsed as JSON, so string values carry their own quotes. The rows cover
    /// wrong types, volumes out of range such as 7.5 and -1, numbers that are not accepted choices
    /// such as 77 and 130, and key bindings that are unknown, reserved or already taken.
    /// </summary>
    public static TheoryData<string, string> DamagedValues => new()
    {
        // member of "desktop", its damaged JSON value
        { "masterVolume", "\"loud\"" },
        { "masterVolume", "7.5" },
        { "masterVolume", "-1" },
        { "soundVolume", "[1,2]" },
        { "fullscreen", "\"yes\"" },
        { "frameCap", "77" },
        { "frameCap", "\"sixty\"" },
        { "keyBindings", "{\"Pause\":\"NoSuchKey\"}" },
        { "keyBindings", "{\"Pause\":\"Escape\"}" },
        { "keyBindings", "{\"Pause\":\"W\"}" }, // W is MoveUp's: two actions on one key
        { "keyBindings", "12" },
        { "wideBattle", "\"no\"" },
        { "textSize", "130" },
        { "textSize", "\"huge\"" },
    };

    [Theory]
    [MemberData(nameof(DamagedValues))]
    public void A_damaged_setting_falls_back_to_its_default_and_the_rest_of_the_record_loads(string member, string damaged)
    {
        WriteEdited(json => json["desktop"]![member] = JsonNode.Parse(damaged));

        var back = Reload();
        var fresh = new DesktopSettings();
        Assert.True(back.soundMute);
        Assert.Equal(4, back.adFreeCount);
        // Each case checks the damaged member's default. wideBattle and textSize also check each
        // other, to show that a neighbour keeps its saved value; the default branch handles
        // keyBindings and expects the default key for each action.
        switch (member)
        {
            case "masterVolume":
                Assert.Equal(fresh.masterVolume, back.desktop.masterVolume);
                break;
            case "soundVolume":
                Assert.Equal(fresh.soundVolume, back.desktop.soundVolume);
                break;
            case "fullscreen":
                Assert.Equal(fresh.fullscreen, back.desktop.fullscreen);
                break;
            case "frameCap":
                Assert.Equal(DesktopSettings.DefaultFrameCap, back.desktop.frameCap);
                break;
            case "wideBattle":
                Assert.True(back.desktop.wideBattle);
                Assert.Equal(125, back.desktop.textSize);
                break;
            case "textSize":
                Assert.Equal(DesktopSettings.DefaultTextSize, back.desktop.textSize);
                Assert.False(back.desktop.wideBattle);
                break;
            default:
                foreach (var action in Enum.GetValues<VornKeyAction>())
                {
                    Assert.Equal(DesktopSettings.DefaultKey(action), back.GetKeyBinding(action));
                }

                break;
        }

        if (member != "frameCap")
        {
            Assert.Equal(120, back.desktop.frameCap);
        }

        if (member != "musicVolume")
        {
            Assert.Equal(0.25f, back.desktop.musicVolume);
        }
    }

    [Theory]
    [InlineData("null")]
    [InlineData("\"broken\"")]
    [InlineData("3")]
    public void A_desktop_member_that_is_not_an_object_gives_the_defaults(string damaged)
    {
        // Parsing "null" yields a null node, which is stored as a JSON null. Loading must then
        // still leave a settings object in desktop.
        WriteEdited(json => json["desktop"] = JsonNode.Parse(damaged));

        var back = Reload();
        Assert.Equal(4, back.adFreeCount);
        Assert.NotNull(back.desktop);
        Assert.Equal(DesktopSettings.DefaultFrameCap, back.desktop.frameCap);
        Assert.Equal(1f, back.desktop.musicVolume);
    }

    [Fact]
    public void A_record_from_before_the_desktop_settings_loads_with_their_defaults()
    {
        WriteEdited(json => json.Remove("desktop"));

        var back = Reload();
        Assert.True(back.soundMute);
        Assert.True(back.desktop.vsync);
        Assert.True(back.ShowDamageNumbers);
        Assert.Equal(Key.Digit2, back.GetKeyBinding(VornKeyAction.Award2));
    }

    public static TheoryData<VornKeyAction, Key, Key, Key> RebindCases => new()
    {
        // action, new key, the action's key afterwards, MoveUp's key afterwards
        { VornKeyAction.Pause, Key.Q, Key.Q, Key.W },
        { VornKeyAction.Pause, Key.W, Key.W, Key.P },      // MoveUp held W: it takes Pause's old key
        { VornKeyAction.Pause, Key.Escape, Key.P, Key.W }, // Esc is back: refused
        { VornKeyAction.MoveUp, Key.F11, Key.W, Key.W },   // the window's own key: refused
        { VornKeyAction.MoveUp, Key.Up, Key.Up, Key.Up },
    };

    /// <summary>
    /// SetKey's result is ignored because some rows expect a refusal. For Pause to W, MoveUp holds
    /// W and receives Pause's old P, so both keys stay in use once. HashSet.Add returns false for a
    /// repeated key, which is how the loop finds an action that shares one.
    /// </summary>
    [Theory]
    [MemberData(nameof(RebindCases))]
    public void Rebinding_never_leaves_one_key_on_two_actions(VornKeyAction action, Key key, Key expectedAction, Key expectedMoveUp)
    {
        var d = new DesktopSettings();
        d.SetKey(action, key);

        Assert.Equal(expectedAction, d.GetKey(action));
        Assert.Equal(expectedMoveUp, d.GetKey(VornKeyAction.MoveUp));
        var keys = new HashSet<Key>();
        foreach (var a in Enum.GetValues<VornKeyAction>())
        {
            Assert.True(keys.Add(d.GetKey(a)), a + " shares its key");
        }

        d.ResetKeys();
        Assert.Equal(DesktopSettings.DefaultKey(action), d.GetKey(action));
    }

    /// <summary>
    /// The heard volume is master times channel, or 0 when that channel is muted: 0.5 * 0.4 = 0.2
    /// for sound and 0.5 * 0.8 = 0.4 for music. Muting one channel leaves the other as it was.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0.5f, 0.8f, 0.4f, 0.2f, 0.4f)]
    [InlineData(true, false, 0.5f, 0.8f, 0.4f, 0f, 0.4f)]
    [InlineData(false, true, 1f, 0.3f, 0.9f, 0.9f, 0f)]
    public void A_mute_switch_means_volume_zero_for_its_channel(bool soundMute, bool musicMute, float master, float music, float sound, float heardSound, float heardMusic)
    {
        var p = new VornPlayerData { soundMute = soundMute, musicMute = musicMute };
        p.desktop.masterVolume = master;
        p.desktop.musicVolume = music;
        p.desktop.soundVolume = sound;

        Assert.Equal(heardSound, p.EffectiveSoundVolume, 4);
        Assert.Equal(heardMusic, p.EffectiveMusicVolume, 4);
    }
}

public sealed class SpendingAndRunRecordTests : IDisposable
{
    private readonly GameTestEngine _engine = new();
    private readonly List<string> _events = new();
    private int _checks;

    /// <summary>
    /// Field initialisers run before this body, so the engine exists when the handler is
    /// registered. Replacing CheckAll with a counter shows how often an achievement check is asked
    /// for.
    /// </summary>
    public SpendingAndRunRecordTests()
    {
        ZelEventManager.Instance.RegisterEventMessage(ZelEventName.VornOnCashChanged, _ => _events.Add(ZelEventName.VornOnCashChanged));
        AchievementHooks.CheckAll = () => _checks++;
    }

    public void Dispose() => _engine.Dispose();

    private static RoleSlotData Reload()
    {
        var record = new RoleSlotData();
        StorageHelp.Load(ref record);
        return record;
    }

    /// <summary>
    /// Having exactly the cost is enough and leaves 0, while 499 against 500 is refused. A negative
    /// cost is refused although the money would cover it. A cost of 0 succeeds and still saves,
    /// sends the event and runs the check.
    /// </summary>
    [Theory]
    [InlineData(1000, 500, true, 500)]
    [InlineData(500, 500, true, 0)]
    [InlineData(499, 500, false, 499)]
    [InlineData(100, -50, false, 100)]
    [InlineData(0, 0, true, 0)]
    public void Spending_takes_the_money_saves_and_tells_or_changes_nothing(int money, int cost, bool expected, int left)
    {
        var slot = DataMng.Instance.RoleSlotData;
        slot.moneyNum = money;

        Assert.Equal(expected, slot.SpendMoney(cost));

        Assert.Equal(left, slot.moneyNum);
        Assert.Equal(expected ? [ZelEventName.VornOnCashChanged] : [], _events);
        Assert.Equal(expected ? 1 : 0, _checks);
        // A refused purchase writes nothing, so the reloaded record keeps the starting money of a
        // new RoleSlotData.
        Assert.Equal(expected ? left : new RoleSlotData().moneyNum, Reload().moneyNum);
    }

    [Fact]
    public void A_finished_run_adds_its_kills_once_and_keeps_the_board_in_order()
    {
        var slot = DataMng.Instance.RoleSlotData;
        slot.playerKillMonsterNum = 10;
        float[] times = [120f, 30f, 600f, 30f];
        foreach (float t in times)
        {
            slot.RecordRunEnd(new RunSummary(true, 0, t, 5, false, 2, 0, 1));
        }

        // The 150 s run replaces the 200 s one along with its role, 4. Slower and uncleared runs
        // change no best time, yet their kills still count, giving 10 + 20 + 7 + 3 = 40.
        slot.RecordRunEnd(new RunSummary(false, 3, 200f, 7, true, 1, 0, 2));
        slot.RecordRunEnd(new RunSummary(false, 3, 150f, 1, true, 4, 0, 3));
        slot.RecordRunEnd(new RunSummary(false, 3, 180f, 1, true, 1, 0, 4));   // slower: the best stays
        slot.RecordRunEnd(new RunSummary(false, 2, 90f, 1, false, 1, 0, 5));   // not cleared: no entry

        var back = Reload();
        Assert.Equal(10 + 4 * 5 + 7 + 1 + 1 + 1, back.playerKillMonsterNum);
        Assert.Equal([600f, 120f, 30f, 30f], back.endlessBest.Select(r => r.seconds));
        var stage = Assert.Single(back.stageBest);
        Assert.Equal((3, 150f, 4), (stage.stage, stage.seconds, stage.roleId));
    }

    [Fact]
    public void The_board_keeps_only_the_longest_endless_runs()
    {
        var slot = DataMng.Instance.RoleSlotData;
        // Records 13 runs of 10 to 130 seconds. The board keeps ten, so 10, 20 and 30 drop out and
        // 40 is the shortest left.
        for (int i = 1; i <= RoleSlotData.RANK_KEEP + 3; i++)
        {
            slot.RecordRunEnd(new RunSummary(true, 0, i * 10f, 0, false, 1, 0, i));
        }

        slot.RecordRunEnd(new RunSummary(true, 0, 5f, 0, false, 1, 0, 99));       // too short for a full board
        // Comparisons such as less-than are false for NaN, so it has no place in a sorted board
        // and must be kept out.
        slot.RecordRunEnd(new RunSummary(true, 0, float.NaN, 0, false, 1, 0, 99)); // never an entry

        Assert.Equal(RoleSlotData.RANK_KEEP, slot.endlessBest.Count);
        Assert.Equal(130f, slot.endlessBest[0].seconds);
        Assert.Equal(40f, slot.endlessBest[^1].seconds);
    }
}
