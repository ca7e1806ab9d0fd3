/*
 * Tests NTPLocalTime through the window's background flag instead of calling its pause method.
 * Going to the background saves a reference of timestamp, uptime and offset; on the return the
 * device is compared with it and the offset corrected. FakeDevice moves the wall clock and the
 * uptime, and CountingStore takes the place of the save file where the number of loads and saves
 * matters.
 */
using Vorn.Engine;
using Vorn.Game.Tests.Framework;

namespace Vorn.Game.Tests.Platform.Clock;

/// <summary>The trusted clock driven by the window going to the background and back, as the player would do it.</summary>
public sealed class ClockBackgroundTests : IDisposable
{
    private static readonly DateTime Start = new(2025, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly GameFixture _game = new();
    private readonly FakeDevice _device = new(Start, 5000);

    public void Dispose() => _game.Dispose();

    private string SaveFile => Path.Combine(_game.DataFolder, "NTPLocalTimeData.dat");

    /// <summary>
    /// The frame after the flag lets the game react to the change, so a test can assert right after
    /// the call.
    /// </summary>
    private void Minimise(bool minimised)
    {
        _game.Backend.HeadlessWindow.IsInBackground = minimised;
        _game.Frames(1);
    }

    /// <summary>
    /// Duration drops the sign, so the time may be off either way. Reference points hold whole
    /// seconds only.
    /// </summary>
    private static void AssertWithinASecond(DateTime expected, DateTime actual)
        => Assert.InRange((actual - expected).Duration(), TimeSpan.Zero, TimeSpan.FromSeconds(1));

    [Fact]
    public void Clock_moved_forward_while_minimised_is_taken_back_on_return()
    {
        var clock = NTPLocalTime.Instance;
        _game.Frames(3);
        _device.Wait(10);
        Minimise(true);
        _device.Wait(5);
        _device.SetClockBy(3600);
        _game.Frames(5);

        Minimise(false);

        AssertWithinASecond(_device.Utc.AddHours(-1), clock.UtcNow());
        // Since the minimise the clock moved 3605 s and the uptime 5 s; the difference is the
        // offset.
        Assert.Equal(3600, clock.timeOffset);
    }

    [Fact]
    public void Clock_moved_in_the_foreground_is_unnoticed_until_the_next_return()
    {
        var clock = NTPLocalTime.Instance;
        _device.SetClockBy(3600);
        _game.Frames(10);
        AssertWithinASecond(_device.Utc, clock.UtcNow());

        Minimise(true);
        // Going to the background leaves the running clock's offset alone, so the wrong time still
        // shows until the return.
        AssertWithinASecond(_device.Utc, clock.UtcNow());

        Minimise(false);
        AssertWithinASecond(_device.Utc.AddHours(-1), clock.UtcNow());
    }

    [Fact]
    public void Minimising_saves_so_a_game_killed_in_the_background_keeps_the_reference_point()
    {
        _ = NTPLocalTime.Instance;
        _device.Wait(30);
        Minimise(true);
        Assert.True(File.Exists(SaveFile));

        // Closed from the task manager: no quit runs, the clock is simply gone.
        GameObject.Destroy(NTPLocalTime.Instance.GameObject);
        _game.Frames(1);
        Minimise(false);
        _device.Wait(20);
        _device.SetClockBy(3600);

        // Builds a new clock from the file. Since the save the wall clock moved 3620 s and the
        // uptime 20 s, which gives an offset of 3600.
        var clock = NTPLocalTime.Instance;
        AssertWithinASecond(_device.Utc.AddHours(-1), clock.UtcNow());
    }

    [Theory]
    [InlineData(false, 1)] // quit from the foreground: one save
    [InlineData(true, 2)]  // quit while minimised: the minimise saved, the quit saves the same reference again
    public void Quit_ends_the_session_once(bool minimisedFirst, int expectedSaves)
    {
        var store = new CountingStore();
        // Set before the first use of Instance, because the clock loads its reference when it
        // starts.
        NTPLocalTime.Store = store;
        var clock = NTPLocalTime.Instance;
        _device.SetClockBy(-600);
        if (minimisedFirst)
        {
            Minimise(true);
        }

        _game.Frames(2);
        GameScene.Quit();

        Assert.Equal(expectedSaves, store.Saves);
        // The saved record gets the new offset of -600, while the clock that is quitting keeps its
        // own at 0, as checked below.
        Assert.Equal(-600, store.Saved!.LastOffset);
        Assert.Equal(_device.Uptime, store.Saved.LastUptime);
        Assert.Equal(0, clock.timeOffset);
    }

    [Fact]
    public void A_destroyed_clock_no_longer_listens_to_the_window()
    {
        var store = new CountingStore();
        NTPLocalTime.Store = store;
        GameObject.Destroy(NTPLocalTime.Instance.GameObject);
        _game.Frames(1);

        Minimise(true);
        Minimise(false);

        Assert.Equal(0, store.Saves);
        Assert.Equal(1, store.Loads); // the clock's own start, none on the return
        Assert.Null(NTPLocalTime.InstanceIfCreated);
    }

    private sealed class CountingStore : INTPLocalTimeStore
    {
        public int Saves { get; private set; }

        public int Loads { get; private set; }

        public NTPLocalTimeData? Saved { get; private set; }

        public NTPLocalTimeData? Load()
        {
            Loads++;
            // Hands out a copy, as reading a file would, so changes the clock makes to its object
            // do not reach the stored one. Null until the first save.
            return Saved is null ? null : new NTPLocalTimeData { LastTimestamp = Saved.LastTimestamp, LastUptime = Saved.LastUptime, LastOffset = Saved.LastOffset };
        }

        public void Save(NTPLocalTimeData data)
        {
            Saves++;
            Saved = new NTPLocalTimeData { LastTimestamp = data.LastTimestamp, LastUptime = data.LastUptime, LastOffset = data.LastOffset };
        }
    }
}
