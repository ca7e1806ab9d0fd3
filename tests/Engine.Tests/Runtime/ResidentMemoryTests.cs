/*
 * Checks ResidentMemory twice over: its parser against fixed lines of text, then a live reading
 * against the runtime's working set and, on Linux, the thread's allocation count.
 */
using System.Text;
using Vorn.Engine.Diagnostics;

namespace Vorn.Engine.Tests.Runtime;

public sealed class ResidentMemoryTests
{
    /// <summary>
    /// A refused line must also leave 0 in the out value. "1234567 " is refused as no digit follows
    /// the space, yet a missing newline is accepted.
    /// </summary>
    public static TheoryData<string, bool, long> Lines => new()
    {
        { "1234567 89012 3456 12 0 45678 0\n", true, 89_012 },
        { "5 0 0 0 0 0 0", true, 0 },
        { "", false, 0 },
        { "1234567", false, 0 },
        { "1234567 ", false, 0 },
        { " 1234567 89012", false, 0 },
        { "12x 89012 3", false, 0 },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void The_resident_pages_are_the_second_number_of_the_line(string line, bool ok, long pages)
    {
        Assert.Equal(ok, ResidentMemory.Parse(Encoding.ASCII.GetBytes(line), out long read));
        Assert.Equal(pages, read);
    }

    [Fact]
    public void A_reading_agrees_with_the_runtime_and_allocates_nothing()
    {
        using var rss = new ResidentMemory();
        long ours = rss.Bytes();
        long runtime = Environment.WorkingSet;

        // The whole address space the runtime reserves is many times the resident set: a reading of the wrong
        // figure would be far off.
        Assert.InRange(ours, runtime * 0.8, runtime * 1.25);
        // Read once more before the baseline, so one-time costs stay out of the count.
        rss.Bytes();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            rss.Bytes();
        }

        // Elsewhere the loop still runs, but its allocations go unchecked.
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        }
    }
}
