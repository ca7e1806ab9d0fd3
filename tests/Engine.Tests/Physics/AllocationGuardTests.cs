/*
 * Guards against garbage in the frame loop: a crowd of moving, toggling trigger colliders and a
 * thousand idle components run until warm, then 200 more frames must allocate zero bytes. Closing
 * checks make sure that contacts existed and updates ran, so an empty scene cannot pass.
 */
using System.Numerics;
using Vorn.Engine.Physics;

namespace Vorn.Engine.Tests.Physics;

[Collection("engine")]
public sealed class AllocationGuardTests : IDisposable
{
    private readonly HeadlessEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private sealed class Counter : Component, ITriggerListener
    {
        public int Reports;

        public bool HearsStays { get; set; } = true;

        public void OnTriggerEnter2D(Collider2D other) => Reports++;

        public void OnTriggerStay2D(Collider2D other) => Reports++;

        public void OnTriggerExit2D(Collider2D other) => Reports++;
    }

    private sealed class Idle : Component
    {
        public int Frames;

        protected internal override void Update() => Frames++;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // most monsters silent, half the bullets without stays: the sifted look-ups and quiet contacts
    public void Warm_physics_steps_and_idle_scene_frames_allocate_nothing(bool mixedEars)
    {
        var rng = new Random(42);
        var movers = new List<Transform>();
        // Monsters (layer 8) ignore each other, leaving contacts that involve a bullet (layer 9).
        Physics2D.SetLayerCollision(8, 8, false);
        for (int i = 0; i < 3000; i++)
        {
            bool bullet = i % 3 == 0;
            var go = new GameObject(bullet ? "bullet" : "monster") { Layer = bullet ? 9 : 8 };
            double a = rng.NextDouble() * Math.PI * 2, r = 2 + rng.NextDouble() * 13;
            go.Transform.LocalPosition = new Vector3((float)(Math.Cos(a) * r), (float)(Math.Sin(a) * r), 0f);
            if (i % 7 == 0)
            {
                go.AddComponent(new BoxCollider2D { Size = new Vector2(0.6f, 0.8f) });
            }
            else
            {
                go.AddComponent(new CircleCollider2D { Radius = bullet ? 0.2f : 0.4f });
            }

            // With mixed ears, bullet 6 hears stays, bullet 3 hears only begins and ends, monster
            // 11 listens without stays and monster 4 has no listener.
            if (!mixedEars || bullet || i % 10 == 1)
            {
                go.AddComponent(new Counter { HearsStays = !mixedEars || i % 2 == 0 });
            }

            movers.Add(go.Transform);
        }

        var idle = new List<Idle>();
        for (int i = 0; i < 1000; i++)
        {
            idle.Add(new GameObject("idle" + i).AddComponent<Idle>());
        }

        // Movement makes contacts begin and end every step; collider toggles exercise the immediate end path.
        void Frame(int f)
        {
            // Moves a fifth of the objects, 600 a frame, starting one further along each time, so
            // five frames cover them all.
            for (int i = f % 5; i < movers.Count; i += 5)
            {
                var t = movers[i];
                t.LocalPosition += new Vector3(MathF.Sin(f + i) * 0.3f, MathF.Cos(f * 0.7f + i) * 0.3f, 0f);
            }

            // One object is switched off each frame and the one before comes back, mid-contact or not.
            movers[(f * 13) % movers.Count].GameObject.SetActive(false);
            // Adding the count keeps the index from going negative at frame 0. At frame 1, object
            // 13 goes off and object 0 returns.
            movers[((f + movers.Count - 1) * 13) % movers.Count].GameObject.SetActive(true);
            _engine.Host.RunFrame(HeadlessEngine.Step);
        }

        // Warm-up: one-time costs such as first calls and growing buffers fall before the
        // measurement.
        for (int f = 0; f < 120; f++)
        {
            Frame(f);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Frame numbers carry on from the warm-up, so the object switched off in frame 119 comes
        // back in frame 120.
        for (int f = 120; f < 320; f++)
        {
            Frame(f);
        }

        // Taken before the asserts, whose own allocations would otherwise count.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(Physics2D.ContactCount > 100, "the scene must have contacts for the check to mean anything");
        Assert.Equal(320, idle[0].Frames);
    }
}
