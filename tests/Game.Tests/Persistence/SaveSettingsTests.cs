/*
 * Tests where the save key and IV come from: a settings file in the content folder, which
 * environment variables can override. Most tests point the game at a copied content folder, set or
 * clear the variables, and then save or load to see which values took effect. Settings are read on
 * first use and kept until SaveSettings.Reset, so variables must be set before the first read or
 * be followed by a reset. Environment variables belong to the whole process, which is why they are
 * put back after each test.
 */
using Vorn.Engine;
using Vorn.Game.Tests.Tables;

namespace Vorn.Game.Tests.Persistence;

public sealed class SaveSettingsTests : IDisposable
{
    private readonly GameTestEngine _engine = new();
    /// <summary>
    /// Field initialisers run before the test body, so these hold the machine's own values, or null
    /// where a variable is not set.
    /// </summary>
    private readonly string? _key = Environment.GetEnvironmentVariable(SaveSettings.KeyVariable);
    private readonly string? _iv = Environment.GetEnvironmentVariable(SaveSettings.IvVariable);

    /// <summary>
    /// Setting a variable to null removes it, so one that was missing at the start is missing again
    /// afterwards.
    /// </summary>
    public void Dispose()
    {
        Environment.SetEnvironmentVariable(SaveSettings.KeyVariable, _key);
        Environment.SetEnvironmentVariable(SaveSettings.IvVariable, _iv);
        _engine.Dispose();
    }

    /// <summary>
    /// Works on a copy, so the shipped settings stay untouched. Null stands for a missing file,
    /// which is a different case from a file with bad content.
    /// </summary>
    private string ContentWithSettings(string? json)
    {
        string dir = _engine.CopyShippedContent();
        string file = Path.Combine(dir, "Config", "SaveSettings.json");
        if (json is null)
        {
            File.Delete(file);
        }
        else
        {
            File.WriteAllText(file, json);
        }

        // The new root alone is not enough: cached resources and settings already read would still
        // answer from the old folder.
        Resources.ContentRoot = dir;
        Resources.ClearCache();
        SaveSettings.Reset();
        return dir;
    }

    [Fact]
    public void The_shipped_settings_give_a_sixteen_character_key_and_iv()
    {
        // Overrides are removed first, or the test would judge the machine's variables and not the
        // shipped file.
        Environment.SetEnvironmentVariable(SaveSettings.KeyVariable, null);
        Environment.SetEnvironmentVariable(SaveSettings.IvVariable, null);

        Assert.True(SaveSettings.IsValid(StorageHelp.StorageKey));
        Assert.True(SaveSettings.IsValid(SecurityUtil.ivString));
        Assert.NotEqual(StorageHelp.StorageKey, SecurityUtil.ivString);
    }

    [Fact]
    public void Environment_values_replace_the_settings_and_files_follow_them()
    {
        ContentWithSettings("""{"StorageKey":"FileKey_16_chars","IvString":"FileIv__16_chars"}""");
        Environment.SetEnvironmentVariable(SaveSettings.KeyVariable, "EnvKey__16_chars");
        // Only the key is overridden, which shows that each of the two values falls back to the
        // file by itself.
        Environment.SetEnvironmentVariable(SaveSettings.IvVariable, null);

        Assert.Equal(("EnvKey__16_chars", "FileIv__16_chars"), (StorageHelp.StorageKey, SecurityUtil.ivString));
        new VornPlayerData { adFreeCount = 9 }.Save();

        // A build with another key cannot read the file: it is reported, not misread.
        Environment.SetEnvironmentVariable(SaveSettings.KeyVariable, null);
        // Without the reset the remembered key would stay in use and the file would load.
        SaveSettings.Reset();
        var other = new VornPlayerData();
        StorageHelp.Load(ref other);
        Assert.Equal(0, other.adFreeCount);
        Assert.Contains(_engine.Lines, l => l.Contains("DataMng Load Fail: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers too short, too long at 17, and 16 characters with one outside ASCII, which takes more
    /// than one byte in UTF-8 and so breaks a length counted in bytes.
    /// </summary>
    [Theory]
    [InlineData("short")]
    [InlineData("seventeen_chars__")]
    [InlineData("sixteen_chärs_16")]
    public void A_malformed_override_is_ignored_with_a_warning_that_does_not_echo_it(string value)
    {
        ContentWithSettings("""{"StorageKey":"FileKey_16_chars","IvString":"FileIv__16_chars"}""");
        Environment.SetEnvironmentVariable(SaveSettings.KeyVariable, value);

        Assert.Equal("FileKey_16_chars", StorageHelp.StorageKey);
        Assert.Contains(_engine.Lines, l => l.Contains(SaveSettings.KeyVariable + " is ignored", StringComparison.Ordinal));
        // A mistyped key may be close to the real one, so the warning names the variable but not
        // its value.
        Assert.DoesNotContain(_engine.Lines, l => l.Contains(value, StringComparison.Ordinal));
    }

    /// <summary>
    /// With no save file there is nothing to decrypt, so the missing key must not cause a failure
    /// line.
    /// </summary>
    [Fact]
    public void Without_a_key_a_first_start_still_loads_quietly()
    {
        ContentWithSettings(null);
        Environment.SetEnvironmentVariable(SaveSettings.KeyVariable, null);

        Assert.Equal(1000, DataMng.Instance.RoleSlotData.moneyNum);
        Assert.DoesNotContain(_engine.Lines, l => l.Contains("DataMng Load Fail", StringComparison.Ordinal));
    }

    /// <summary>
    /// Missing, malformed and unparsable settings must all end the same way: defaults in memory,
    /// log lines, and no exception reaching the game.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("""{"StorageKey":"too short"}""")]
    [InlineData("{ not json")]
    public void Without_a_valid_key_saving_and_loading_fail_with_their_log_lines_and_the_game_goes_on(string? settings)
    {
        ContentWithSettings(settings);
        Environment.SetEnvironmentVariable(SaveSettings.KeyVariable, null);
        Environment.SetEnvironmentVariable(SaveSettings.IvVariable, null);
        Directory.CreateDirectory(_engine.DataFolder);
        // A file must be present, since otherwise loading would not need the key and would stay
        // quiet.
        File.WriteAllText(Path.Combine(_engine.DataFolder, "RoleSlotData.dat"), "anything");

        var slot = DataMng.Instance.RoleSlotData;
        slot.AddRole(3);

        Assert.Equal(1000, slot.moneyNum);
        Assert.Equal(1, slot.GetRoleStar(3));
        Assert.Contains(_engine.Lines, l => l.Contains("DataMng Load Fail: ", StringComparison.Ordinal) && l.Contains("RoleSlotData", StringComparison.Ordinal));
        Assert.Contains(_engine.Lines, l => l.Contains("DataMng Save Fail: no valid save key", StringComparison.Ordinal));
        // A missing key says nothing about the state of the file, so it is neither moved aside nor
        // overwritten and can still be read once a key is back.
        Assert.Equal("anything", File.ReadAllText(Path.Combine(_engine.DataFolder, "RoleSlotData.dat")));
    }
}
