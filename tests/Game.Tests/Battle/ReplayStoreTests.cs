/*
 * Checks replays as stored data, without playing a battle: which files ReplayStore keeps, whether
 * Replay.Write and Replay.Read agree, how closely a packed move comes back, and how large a long
 * recording grows. The constructor points the persistent data path at a folder of the test's own,
 * and Dispose resets the engine and deletes it. Sample supplies a small, complete replay that the
 * tests vary by seed and time or refill with their own events.
 */
using Vorn.Engine;

namespace Vorn.Game.Tests.Battle;

/// <summary>The replays folder: the newest are kept, marked ones forever, and a replay reads back as written.</summary>
public sealed class ReplayStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets a folder of its own and never
    /// counts another's replays.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vorn-replay-store", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The path is set after the reset, so the reset cannot undo it.
    /// </summary>
    public ReplayStoreTests()
    {
        EngineReset.All();
        Application.PersistentDataPath = _folder;
    }

    public void Dispose()
    {
        EngineReset.All();
        // Tests that work in memory may never create the folder. Deleting it then throws
        // DirectoryNotFoundException, which is an IOException and is passed over.
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The events are in rising step order and close with End at step 900, the same number as
    /// Steps.
    /// </summary>
    private static Replay Sample(int seed, long when)
    {
        var r = new Replay { Build = "b", ContentHash = "c", Seed = seed, Endless = true, Role = 3, Stars = 2, Skills = [4, 9], SlotJson = "{}", RecordedUnixSeconds = when, Steps = 900, Outcome = "lost", Bot = true };
        r.Events.Add(new TapeEntry(1, TapeEvent.Move, Replay.PackMove(new System.Numerics.Vector2(0, 1))));
        r.Events.Add(new TapeEntry(400, TapeEvent.TimeScale, 0));
        r.Events.Add(new TapeEntry(460, TapeEvent.Award, 2));
        r.Events.Add(new TapeEntry(900, TapeEvent.End, 0));
        r.Checks.Add(new TapeCheck(300, 0xDEADBEEFCAFEUL, 5, 2, 80, 40, 123));
        return r;
    }

    [Fact]
    public void The_newest_fifty_are_kept_and_a_marked_one_stays_past_them()
    {
        // The replay to be marked is the oldest of all, so it would be the first to go if marking
        // did not protect it.
        ReplayStore.Keep(Sample(0, 1_700_000_000));
        string marked = ReplayStore.Mark(ReplayStore.LastWritten!);
        for (int i = 1; i <= ReplayStore.KeepLast + 5; i++)
        {
            // The recording times lie a minute apart, which gives the replays a clear order of
            // age.
            ReplayStore.Keep(Sample(i, 1_700_000_000 + (i * 60)));
        }

        var kept = ReplayStore.Unmarked();
        Assert.Equal(ReplayStore.KeepLast, kept.Length);
        // Seeds 1 to 55 were written unmarked and 50 stay, so 1 to 5 are gone. The list runs from
        // the oldest, 6, to the newest, 55.
        Assert.EndsWith("-endless-6.vrp", kept[0], StringComparison.Ordinal);
        Assert.EndsWith("-endless-55.vrp", kept[^1], StringComparison.Ordinal);
        Assert.True(File.Exists(marked));
        Assert.Equal(Path.Combine(_folder, "replays", "kept"), Path.GetDirectoryName(marked));
    }

    [Fact]
    public void A_replay_reads_back_as_it_was_written_and_a_cut_file_is_refused()
    {
        var written = Sample(7, 1_700_000_000);
        using var buffer = new MemoryStream();
        written.Write(buffer);
        // Writing leaves the position at the end of the stream, and reading would find nothing
        // there.
        buffer.Position = 0;
        var read = Replay.Read(buffer);
        Assert.Equal(written.Events, read.Events);
        Assert.Equal(written.Checks, read.Checks);
        Assert.Equal((written.Seed, written.Role, written.Stars, written.Outcome, written.Bot), (read.Seed, read.Role, read.Stars, read.Outcome, read.Bot));
        Assert.Equal(written.Skills, read.Skills);

        // Half a file must be reported as InvalidDataException; Throws accepts no other type, not
        // even EndOfStreamException.
        var cut = buffer.ToArray()[..(int)(buffer.Length / 2)];
        Assert.Throws<InvalidDataException>(() => Replay.Read(new MemoryStream(cut)));
    }

    public static TheoryData<float, float> Wishes => new()
    {
        { 0f, 0f }, { 1f, 0f }, { 0f, -1f }, { 0.70710677f, 0.70710677f }, { 0.3f, -0.2f }, { -0.9f, 0.1f },
    };

    [Theory]
    [MemberData(nameof(Wishes))]
    public void A_wish_keeps_its_direction_and_length_closely_and_key_directions_exactly(float x, float y)
    {
        var wish = new System.Numerics.Vector2(x, y);
        var back = Replay.UnpackMove(Replay.PackMove(wish));
        Assert.True(System.Numerics.Vector2.Distance(wish, back) < 0.04f, $"{wish} came back {back}");
        // Holds for standing still, the axes and the diagonals, which are what keys can produce. A
        // wish such as (0.3, -0.2) just has to come back within 0.04.
        if (x == 0f || y == 0f || MathF.Abs(x) == MathF.Abs(y))
        {
            Assert.Equal(wish, back);
        }

        // Packing what came back gives the same: a replayed run walks by exactly what the recording walked by.
        Assert.Equal(Replay.PackMove(wish), Replay.PackMove(back));
    }

    [Fact]
    public void Thirty_minutes_of_a_drag_that_turns_every_step_stays_under_100_KB()
    {
        // The hardest steady input: a finger that never rests, its angle drifting a little every step, and
        // a check every 5 s, with the records of a player well into the game.
        var r = Sample(1, 1_700_000_000);
        r.Events.Clear();
        r.Checks.Clear();
        r.SlotJson = new string('x', 4000);
        var rng = new Random(1);
        float angle = 0f;
        // Thirty minutes at 60 steps a second are 108,000 steps.
        const int steps = 30 * 60 * 60;
        int last = -1;
        for (int step = 1; step <= steps; step++)
        {
            // The angle moves by at most 0.04 radians a step, to either side. The fixed seed makes
            // the drag the same on each run.
            angle += (float)(rng.NextDouble() - 0.5) * 0.08f;
            int packed = Replay.PackMove(new System.Numerics.Vector2(MathF.Cos(angle), MathF.Sin(angle)));
            // A move is stored when its packed value changes, so a turn too small to alter it
            // costs no entry.
            if (packed != last)
            {
                r.Events.Add(new TapeEntry(step, TapeEvent.Move, packed));
                last = packed;
            }

            if (step % Replay.CheckEvery == 0)
            {
                // The random hash keeps the checks from being easy to compress.
                r.Checks.Add(new TapeCheck(step, (ulong)rng.NextInt64(), step / 30, step / 6000, 100, 3000, step * 7L));
            }
        }

        using var file = new MemoryStream();
        r.Write(file);
        // Guards the size check below: a drag with few changes would fit the limit without proving
        // anything. More than 27,000 are needed.
        Assert.True(r.Events.Count > steps / 4, $"the drag should turn often; {r.Events.Count} changes");
        Assert.True(file.Length < 100_000, $"{file.Length} bytes for {r.Events.Count} changes");
    }
}
