/*
 * Tests the local play time limit for minors with a hand-moved clock, a store in memory and a
 * notice that only records. Start sets the age record, then calls Init, Startup and EnterGame in
 * that order, and Play moves the clock and ticks once per simulated second. Results arrive as
 * codes through the Init callback and are collected in _codes, while _notice holds what the player
 * would see. The last tests use the real clock, the real store and the shipped settings in place
 * of the fakes.
 */
using Vorn.Engine;
using Vorn.Game.Tests.Framework;

namespace Vorn.Game.Tests.Platform.Login;

public sealed class PlayTimeLimitTests : IDisposable
{
    private static readonly DateTime Morning = new(2026, 3, 14, 10, 0, 0, DateTimeKind.Local);

    private readonly GameFixture _game = new();
    private readonly ManualClock _clock = new(Morning);
    private readonly MemoryPlayTimeStore _store = new();
    private readonly RecordingNotice _notice = new();
    private readonly List<int> _codes = new();
    /// <summary>
    /// The quota of 60 minutes is 3600 seconds, and play is allowed from 8:00 up to but not
    /// including 22:00.
    /// </summary>
    private readonly PlayTimeLimits _limits = new() { MinorDailyMinutes = 60, MinorStartHour = 8, MinorEndHour = 22 };

    public void Dispose() => _game.Dispose();

    private LocalAntiAddiction Start(string user, bool? adult)
    {
        // With null no age record is written, so the account counts as unchecked. The record has
        // to exist before Startup, which may already report a limit.
        if (adult is { } a)
        {
            LocalAgeRecords.Set(user, a);
        }

        var anti = new LocalAntiAddiction(_clock, _store, _notice, () => _limits);
        anti.Init(new AntiAddictionConfig("game", true, true), (code, _) => _codes.Add(code));
        anti.Startup(user);
        anti.EnterGame();
        return anti;
    }

    /// <summary>Plays <paramref name="seconds"/> in frames of a second.</summary>
    private void Play(LocalAntiAddiction anti, double seconds)
    {
        // The clock moves in steps of at most a second because a large jump is not counted as
        // play. The last step takes what is left, so 2.5 seconds become 1, 1 and 0.5.
        for (double t = 0; t < seconds; t += 1)
        {
            _clock.Advance(Math.Min(1, seconds - t));
            anti.Tick();
        }
    }

    [Fact]
    public void A_minor_plays_up_to_the_quota_and_is_stopped_exactly_at_it()
    {
        var anti = Start("kid", adult: false);
        Assert.Equal(new[] { AntiAddictionCodes.StartupSucceeded }, _codes);

        Play(anti, 3599);
        Assert.False(anti.IsStopped);
        Assert.Empty(_notice.Shown);

        // Second 3600 reaches the quota exactly. The limit applies at used >= quota, and the total
        // is in the store by the time the stop is reported.
        Play(anti, 1);
        Assert.True(anti.IsStopped);
        Assert.Equal(new[] { AntiAddictionCodes.StartupSucceeded, AntiAddictionCodes.DurationLimit }, _codes);
        Assert.Equal(new[] { AntiAddictionCodes.DurationLimit }, _notice.Shown);
        Assert.Equal(3600, _store.Load("kid", Morning), 3);

        // Stopped once: later frames report nothing more and count nothing.
        Play(anti, 120);
        Assert.Equal(2, _codes.Count);
        Assert.Equal(3600, anti.UsedSeconds, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(null)]   // an account the platform never checked (the device on the desktop platform)
    public void An_adult_or_unchecked_account_is_never_limited(bool? adult)
    {
        // Four hours from 20:00 end at midnight, which passes both the 3600 second quota and the
        // 22:00 end, so either limit would show up if it applied.
        _clock.Now = new DateTime(2026, 3, 14, 20, 0, 0, DateTimeKind.Local);
        var anti = Start("grown", adult);

        Play(anti, 4 * 3600);   // well past the quota and past the end of the allowed hours

        Assert.False(anti.IsStopped);
        Assert.Equal(new[] { AntiAddictionCodes.StartupSucceeded }, _codes);
        Assert.Empty(_notice.Shown);
    }

    [Fact]
    public void The_end_of_the_allowed_hours_stops_a_minor_at_that_second()
    {
        // Only ten seconds are played, far below the quota, so the stop can come only from the
        // hour. After nine seconds it is 21:59:59 and play still goes on.
        _clock.Now = new DateTime(2026, 3, 14, 21, 59, 50, DateTimeKind.Local);
        var anti = Start("kid", adult: false);

        Play(anti, 9);
        Assert.False(anti.IsStopped);
        Play(anti, 1);   // 22:00:00
        Assert.Equal(new[] { AntiAddictionCodes.StartupSucceeded, AntiAddictionCodes.PeriodRestrict }, _codes);
        Assert.Equal(new[] { AntiAddictionCodes.PeriodRestrict }, _notice.Shown);
    }

    /// <summary>
    /// The pairs sit on both sides of each limit: 8:00 is allowed and 7:59 is not, 3599 seconds are
    /// allowed and 3600 are not, and 22:00 itself is already too late.
    /// </summary>
    public static TheoryData<int, int, double, int> StartupCases => new()
    {
        // hour, minute, seconds already played today, code reported at start-up
        { 7, 59, 0, AntiAddictionCodes.PeriodRestrict },
        { 8, 0, 0, AntiAddictionCodes.StartupSucceeded },
        { 12, 0, 3599, AntiAddictionCodes.StartupSucceeded },
        { 12, 0, 3600, AntiAddictionCodes.DurationLimit },
        { 22, 0, 0, AntiAddictionCodes.PeriodRestrict },
    };

    [Theory]
    [MemberData(nameof(StartupCases))]
    public void A_restart_keeps_the_time_used_today_and_starting_outside_the_limits_is_stopped_at_once(int hour, int minute, double used, int expected)
    {
        _clock.Now = new DateTime(2026, 3, 14, hour, minute, 0, DateTimeKind.Local);
        // Saved before Start because Startup reads the time already used today. At a limit its
        // code replaces StartupSucceeded, so just one code is expected.
        _store.Save("kid", _clock.Now, used);

        var anti = Start("kid", adult: false);

        Assert.Equal(new[] { expected }, _codes);
        Assert.Equal(expected != AntiAddictionCodes.StartupSucceeded, anti.IsStopped);
    }

    [Fact]
    public void A_clock_jump_or_a_sleeping_machine_adds_no_play_time_and_a_new_day_starts_the_quota_again()
    {
        var anti = Start("kid", adult: false);
        Play(anti, 600);
        // The clock goes from 10:10 to 13:10, and the next jump takes it back to 11:10. Both lie
        // inside the allowed hours, so the period limit does not disturb the count.
        _clock.Advance(3 * 3600);   // the lid was closed
        anti.Tick();
        Assert.Equal(600, anti.UsedSeconds, 3);

        _clock.Advance(-7200);      // the clock was turned back
        anti.Tick();
        // Counting goes on from the turned-back time, so ten normal seconds bring 600 to 610.
        Play(anti, 10);
        Assert.Equal(610, anti.UsedSeconds, 3);

        // Yesterday's time stays with yesterday.
        _clock.Now = new DateTime(2026, 3, 15, 9, 0, 0, DateTimeKind.Local);
        // This tick meets the new date and starts again from zero. The hours skipped over are not
        // counted, which leaves just the 30 seconds played next.
        anti.Tick();
        Play(anti, 30);
        Assert.Equal(30, anti.UsedSeconds, 3);
        Assert.Equal(610, _store.Load("kid", Morning), 3);
    }

    [Fact]
    public void Counting_a_minors_play_on_the_trusted_clock_allocates_nothing_per_frame()
    {
        LocalAgeRecords.Set("kid", false);
        // 1440 minutes and hours 0 to 24 cover a whole day, so neither limit can stop the count,
        // whatever the real time is when the test runs.
        var limits = new PlayTimeLimits { MinorDailyMinutes = 1440, MinorStartHour = 0, MinorEndHour = 24 };
        var anti = new LocalAntiAddiction(new TrustedPlayClock(), _store, _notice, () => limits);
        anti.Init(new AntiAddictionConfig("game", true, true), (code, _) => _codes.Add(code));
        anti.Startup("kid");
        anti.EnterGame();
        // Warm-up: allocations that happen only on the first calls are over before the measurement
        // begins.
        for (int i = 0; i < 100; i++)
        {
            anti.Tick();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            anti.Tick();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A stopped module would skip the counting, and the zero above would then say nothing
        // about it.
        Assert.False(anti.IsStopped);
    }

    [Fact]
    public void Leaving_through_the_notice_reports_that_the_player_left_and_quits()
    {
        var anti = Start("kid", adult: false);
        Play(anti, 3600);
        Assert.NotNull(_notice.Quit);

        // Plays the part of the quit button. The notice received this action when the quota ran
        // out, and before that it is null.
        _notice.Quit!();

        Assert.Equal(AntiAddictionCodes.Exited, _codes[^1]);
        Assert.True(_game.Host.QuitRequested);
    }

    [Fact]
    public void The_saved_play_time_survives_a_new_store_and_keeps_no_account_id_in_the_clear()
    {
        var first = new SaveFilePlayTimeStore();
        first.Save("open-id-1234", Morning, 1234.5);

        // A second instance has no memory of the first, so the value has to come from the saved
        // data. A different day or account reads as 0.
        var second = new SaveFilePlayTimeStore();
        Assert.Equal(1234.5, second.Load("open-id-1234", Morning), 3);
        Assert.Equal(0, second.Load("open-id-1234", Morning.AddDays(1)));
        Assert.Equal(0, second.Load("someone-else", Morning));

        // Reads the stored record directly, since the account id must be missing from both the
        // file path and the keys.
        var record = new PlayTimeData();
        StorageHelp.Load(ref record);
        Assert.DoesNotContain("open-id-1234", StorageHelp.GetDataFilePath(record), StringComparison.Ordinal);
        Assert.All(record.seconds.Keys, k => Assert.DoesNotContain("open-id", k, StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_limits_are_read_from_the_settings()
    {
        var limits = PlayTimeLimits.Current;
        Assert.Equal((60, 8, 22), (limits.MinorDailyMinutes, limits.MinorStartHour, limits.MinorEndHour));

        Resources.Register(PlayTimeLimits.AssetPath, new DataAsset(PlayTimeLimits.AssetPath, System.Text.Encoding.UTF8.GetBytes("""{"MinorDailyMinutes":5000,"MinorStartHour":20,"MinorEndHour":3}""")));
        // The limits are kept after the first read, so the new asset counts only once the kept
        // value is cleared.
        PlayTimeLimits.Current = null!;
        limits = PlayTimeLimits.Current;
        // Out-of-range values are brought back into range: 5000 minutes become 1440, the length of
        // a day, and an end hour of 3 is raised to the start hour of 20.
        Assert.Equal((1440, 20, 20), (limits.MinorDailyMinutes, limits.MinorStartHour, limits.MinorEndHour));
    }
}
