using Vorn.Game.Tests.Framework;

namespace Vorn.Game.Tests.Core;

/// <summary>
/// Frames that change nothing new must not feed the garbage collector: the main menu at rest (with its live money
/// and stat panels) and a run ticking its clock and waves.
/// </summary>
public sealed class SteadyStateAllocationTests
{
    private static long AllocatedOver(FlowFixture f, int frames) => Allocations.Least(() => f.Frames(frames));

    [Fact]
    public void Main_menu_at_rest_allocates_nothing_per_frame()
    {
        using var f = new FlowFixture(realMenus: true);
        f.Frames(180); // open animation, first slide, glyph atlases filled
        Assert.Equal(0, AllocatedOver(f, 300));
    }

    [Fact]
    public void Endless_run_between_waves_allocates_nothing_per_frame()
    {
        using var f = new FlowFixture();
        f.Run(f.Game.EnterEndlessGame);
        f.Frames(120);
        Assert.Equal(0, AllocatedOver(f, 600)); // ten seconds, inside the first 45-second wave
    }
}
