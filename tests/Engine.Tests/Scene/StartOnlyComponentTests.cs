/*
 * Steps a headless engine frame by frame to check when it calls Start on components that override
 * no Update, by reading the counters the components keep of their own calls.
 */
namespace Vorn.Engine.Tests.Scene;

[Collection("engine")]
public sealed class StartOnlyComponentTests : IDisposable
{
    private readonly HeadlessEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private sealed class StartOnly : Component
    {
        public int Starts;

        protected internal override void Start() => Starts++;
    }

    private sealed class StartAndLate : Component
    {
        public int Starts;
        public int Lates;

        protected internal override void Start() => Starts++;

        /// <summary>
        /// Adding Starts instead of 1 exposes the order: with Start first, two frames give 1 + 1 =
        /// 2, while a late update ahead of Start would add 0 and leave 1.
        /// </summary>
        protected internal override void LateUpdate() => Lates += Starts;
    }

    [Fact]
    public void A_component_with_only_start_is_started_once_in_the_next_frame()
    {
        var c = new GameObject("Setup").AddComponent<StartOnly>();
        Assert.Equal(0, c.Starts);

        _engine.Frames(1);
        Assert.Equal(1, c.Starts);

        _engine.Frames(5);
        // Switching the object off and on must not start it again.
        c.GameObject.SetActive(false);
        c.GameObject.SetActive(true);
        _engine.Frames(2);
        Assert.Equal(1, c.Starts);
    }

    [Fact]
    public void Start_runs_before_the_first_late_update_of_a_component_without_update()
    {
        var c = new GameObject("Late").AddComponent<StartAndLate>();

        _engine.Frames(2);

        Assert.Equal(1, c.Starts);
        Assert.Equal(2, c.Lates);
    }
}
