/*
 * Build sets up a small moving scene from one seed: a camera, sprites cut from a texture painted
 * in memory, a line and a particle emitter. Each sprite carries a Drift, whose Update moves and
 * turns it, while a single Chain copies the positions of the first few sprites into the line in
 * LateUpdate. Build only creates and wires the objects; after that the components do the work
 * through their own callbacks.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Rendering;

namespace Vorn.App;

/// <summary>
/// What the window shows until the game's own start-up is connected: a camera and a handful of sprites cut from
/// a generated texture, drifting and turning, a line joining the first few, and a fountain of particles, so a run
/// shows the backend draws, scales and animates.
/// </summary>
public static class TestScene
{
    /// <summary>
    /// Must stay at 5 or more, because Build slices the first five transforms for the line.
    /// </summary>
    public const int SpriteCount = 24;

    public static void Build(int seed)
    {
        var cameraObject = new GameObject("Main Camera");
        cameraObject.AddComponent<Camera2D>();

        var texture = MakeTexture();
        // Each sprite takes five draws in a fixed order (x, y, two velocities, spin), so adding or
        // reordering a draw changes the layout that a given seed produces.
        var random = new Random(seed);
        var drifters = new Transform[SpriteCount];
        for (int i = 0; i < SpriteCount; i++)
        {
            var cell = i % 4;
            // The index picks the 16-pixel cell: sprite 6 gets cell 2, cut from x = 32. At 16
            // pixels per unit a sprite is one unit wide.
            var sprite = new Sprite($"test-{cell}", texture, new RectF(cell * 16, 0, 16, 16), pixelsPerUnit: 16f);
            var go = new GameObject($"Test Sprite {i}");
            // Starts within ±5 across and ±9 up, inside the ±5.5 and ±10 limits where Drift turns
            // back.
            go.Transform.LocalPosition = new Vector3(random.NextSingle() * 10f - 5f, random.NextSingle() * 18f - 9f, 0f);
            var renderer = go.AddComponent<SpriteRenderer>();
            renderer.Sprite = sprite;
            var drift = go.AddComponent<Drift>();
            drift.Velocity = new Vector2(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f);
            drift.DegreesPerSecond = random.NextSingle() * 180f - 90f;
            drifters[i] = go.Transform;
        }

        var line = new GameObject("Test Line").AddComponent(new LineRenderer
        {
            WidthUnits = 0.08f, Loop = true, StartColor = new Color32(240, 210, 90), EndColor = new Color32(90, 140, 240, 160),
        });
        // The range makes a new array of five transforms; Loop on the line joins the fifth back to
        // the first.
        line.GameObject.AddComponent(new Chain { Line = line, Links = drifters[..5] });

        var fountain = new GameObject("Test Fountain");
        fountain.Transform.LocalPosition = new Vector3(0, -6, 0);
        // At 120 particles a second living at most 1.6 seconds, about 192 are alive at once, well
        // under the capacity of 400.
        var particles = fountain.AddComponent(new ParticleEmitter
        {
            Capacity = 400, RatePerSecond = 120, MinSpeed = 3, MaxSpeed = 6, DirectionDegrees = 90, SpreadDegrees = 50,
            Gravity = new Vector2(0, -6), MinLifeSeconds = 1, MaxLifeSeconds = 1.6f, StartSize = 0.25f, EndSize = 0.05f,
            StartColor = new Color32(255, 220, 120), EndColor = new Color32(240, 96, 80, 0), MaxSpinDegreesPerSecond = 180,
        });
        particles.Seed(seed);
    }

    /// <summary>Keeps a line through a few moving objects.</summary>
    private sealed class Chain : Component
    {
        public LineRenderer? Line;
        public Transform[] Links = [];

        protected override void LateUpdate()
        {
            for (int i = 0; i < Links.Length; i++)
            {
                // Line has to be set before the first LateUpdate unless Links is empty.
                Line!.SetPoint(i, Links[i].Position2D);
            }
        }
    }

    /// <summary>Four 16×16 cells: a ring, a diamond, a checker and a soft dot, each in its own colour.</summary>
    private static Texture2D MakeTexture()
    {
        var tex = new Texture2D("test-sprites", 64, 16);
        var colors = new[] { new Color32(240, 96, 80), new Color32(96, 200, 120), new Color32(90, 140, 240), new Color32(240, 210, 90) };
        for (int cell = 0; cell < 4; cell++)
        {
            for (int y = 0; y < 16; y++)
            {
                for (int x = 0; x < 16; x++)
                {
                    // Pixels run from 0 to 15, so 7.5 is the centre of the cell.
                    float dx = x - 7.5f, dy = y - 7.5f;
                    float r = MathF.Sqrt(dx * dx + dy * dy);
                    // For the checker, x = 5, y = 2 gives 1 + 0, which is odd, so that pixel stays
                    // clear.
                    bool on = cell switch
                    {
                        0 => r is > 4.5f and < 7.5f,
                        1 => MathF.Abs(dx) + MathF.Abs(dy) < 7.5f,
                        2 => ((x / 4) + (y / 4)) % 2 == 0,
                        _ => r < 7.5f,
                    };
                    var c = colors[cell];
                    if (cell == 3)
                    {
                        // White at the middle shades to the cell's colour at the rim; pixels
                        // beyond 7.5 are cleared below.
                        c = Color32.Lerp(Color32.White, c, r / 7.5f);
                    }

                    tex.SetPixel(cell * 16 + x, y, on ? c : Color32.Clear);
                }
            }
        }

        tex.MarkChanged();
        return tex;
    }

    /// <summary>Moves on the scaled clock and bounces off the edges of the camera's view.</summary>
    private sealed class Drift : Component
    {
        public Vector2 Velocity;
        public float DegreesPerSecond;

        protected override void Update()
        {
            var t = Transform;
            var p = t.LocalPosition;
            float dt = Time.ScaledDeltaSeconds;
            p.X += Velocity.X * dt;
            p.Y += Velocity.Y * dt;
            // Only the velocity flips; the position is not clamped, so a sprite can sit slightly
            // past the limit.
            if (MathF.Abs(p.X) > 5.5f)
            {
                Velocity.X = -Velocity.X;
            }

            if (MathF.Abs(p.Y) > 10f)
            {
                Velocity.Y = -Velocity.Y;
            }

            t.LocalPosition = p;
            t.LocalRotation += DegreesPerSecond * dt;
        }
    }
}
