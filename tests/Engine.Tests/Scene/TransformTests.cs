using System.Numerics;

namespace Vorn.Engine.Tests.Scene;

/// <summary>
/// World values are cached and worked out only when read, and a change touches only the transform changed. These
/// tests drive random moves, turns, scales and re-parentings on a small tree, reading a few transforms between
/// changes so that stale caches would show, and compare with two references: the product of the local matrices up
/// the chain, and a tree built fresh with the same local values (which must match to the bit).
/// </summary>
[Collection("engine")]
public sealed class TransformTests : IDisposable
{
    private readonly HeadlessEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private const int Nodes = 7;

    [Theory]
    [InlineData(1, 400)]
    [InlineData(2, 400)]
    [InlineData(3, 400)]
    [InlineData(4, 1500)]
    public void World_values_match_the_chain_of_local_matrices_under_random_changes(int seed, int steps)
    {
        var rng = new Random(seed);
        var t = MakeTree(rng);
        var before = new long[Nodes];

        for (int step = 0; step < steps; step++)
        {
            for (int i = 0; i < Nodes; i++)
            {
                before[i] = t[i].Version;
            }

            int n = rng.Next(Nodes);
            var changed = Change(rng, t, n);

            // The version moves for the changed transform and everything under it, and for nothing else.
            for (int i = 0; i < Nodes; i++)
            {
                bool expectMoved = changed is not null && t[i].IsChildOf(changed);
                Assert.True(expectMoved == (t[i].Version != before[i]), $"step {step}: node {i}, changed {changed?.GameObject.Name ?? "none"}");
                Assert.True(t[i].Version >= before[i]);
            }

            // Read a couple of transforms only, so that the others keep caches from several changes ago.
            for (int r = 0; r < 2; r++)
            {
                AssertMatchesChain(t[rng.Next(Nodes)], $"step {step}");
            }
        }

        foreach (var x in t)
        {
            AssertMatchesChain(x, "end");
        }

        AssertMatchesFreshTree(t);
    }

    [Fact]
    public void A_deep_chain_sees_changes_anywhere_above_it()
    {
        var chain = new Transform[40];
        chain[0] = new GameObject("c0").Transform;
        for (int i = 1; i < chain.Length; i++)
        {
            chain[i] = new GameObject("c" + i, chain[i - 1]).Transform;
            chain[i].LocalPosition = new Vector3(1f, 0f, 0.5f);
            chain[i].LocalRotation = 3f;
        }

        var leaf = chain[^1];
        AssertMatchesChain(leaf, "first read");

        long v = leaf.Version;
        chain[0].LocalPosition = new Vector3(100f, -50f, 2f);
        Assert.NotEqual(v, leaf.Version);
        AssertMatchesChain(leaf, "root moved");

        // The middle is read (and cached) before the root moves again; the leaf must still see the root.
        chain[20].LocalScale = new Vector3(2f, 0.5f, 1f);
        AssertMatchesChain(chain[20], "middle scaled");
        chain[0].LocalRotation = 90f;
        AssertMatchesChain(leaf, "root turned after the middle was read");
        AssertMatchesChain(chain[20], "middle after the root turned");

        // A grandparent's change, read from the grandchild only.
        v = leaf.Version;
        chain[^3].LocalPosition += new Vector3(0f, 1f, 0f);
        Assert.NotEqual(v, leaf.Version);
        AssertMatchesChain(leaf, "grandparent moved");
    }

    [Fact]
    public void A_moved_parent_moves_the_children_it_already_had_and_those_born_later()
    {
        var parent = new GameObject("p").Transform;
        parent.LocalPosition = new Vector3(3f, 4f, 1f);
        var child = new GameObject("c", parent).Transform;
        child.LocalPosition = new Vector3(1f, 0f, 0f);
        Assert.Equal(new Vector3(4f, 4f, 1f), child.Position);

        parent.LocalPosition = new Vector3(-3f, 0f, 1f);
        Assert.Equal(new Vector3(-2f, 0f, 1f), child.Position);

        // Born under a parent whose world values are cached.
        var late = new GameObject("late", parent).Transform;
        Assert.Equal(parent.Position, late.Position);
        parent.LocalRotation = 90f;
        AssertMatchesChain(late, "late child after the parent turned");
        AssertMatchesChain(child, "child after the parent turned");
    }

    public static TheoryData<bool> WorldStays => new() { true, false };

    [Theory]
    [MemberData(nameof(WorldStays))]
    public void Reparenting_after_reads_keeps_or_moves_the_world_place(bool worldPositionStays)
    {
        var a = new GameObject("a").Transform;
        a.LocalPosition = new Vector3(10f, 0f, 0f);
        a.LocalRotation = 30f;
        var b = new GameObject("b").Transform;
        b.LocalPosition = new Vector3(-5f, 5f, 1f);
        b.LocalScale = new Vector3(2f, 2f, 1f);
        var c = new GameObject("c", a).Transform;
        c.LocalPosition = new Vector3(1f, 2f, 0f);
        var grandchild = new GameObject("g", c).Transform;
        grandchild.LocalPosition = new Vector3(0f, 1f, 0f);

        var worldBefore = c.Position;
        var grandBefore = grandchild.Position;
        _ = b.Position;
        long v = grandchild.Version;

        c.SetParent(b, worldPositionStays);

        Assert.NotEqual(v, grandchild.Version);
        AssertMatchesChain(c, "moved");
        AssertMatchesChain(grandchild, "under the moved");
        if (worldPositionStays)
        {
            AssertClose(worldBefore, c.Position);
            AssertClose(grandBefore, grandchild.Position);
        }
        else
        {
            Assert.Equal(new Vector3(1f, 2f, 0f), c.LocalPosition);
            AssertClose(new Vector3(-3f, 9f, 1f), c.Position);
        }

        // The old parent no longer moves it; the new one does.
        v = c.Version;
        a.LocalPosition = Vector3.Zero;
        Assert.Equal(v, c.Version);
        b.LocalPosition = Vector3.Zero;
        Assert.NotEqual(v, c.Version);
        AssertMatchesChain(grandchild, "new parent moved");
    }

    private static Transform[] MakeTree(Random rng)
    {
        var t = new Transform[Nodes];
        for (int i = 0; i < Nodes; i++)
        {
            t[i] = (i == 0 ? new GameObject("n0") : new GameObject("n" + i, t[rng.Next(i)])).Transform;
            t[i].LocalPosition = RandomPosition(rng);
        }

        return t;
    }

    // One random change; returns the transform whose chain changed, or null when the change was refused.
    private static Transform? Change(Random rng, Transform[] t, int n)
    {
        var x = t[n];
        switch (rng.Next(7))
        {
            case 0:
                x.LocalPosition = RandomPosition(rng);
                return x;
            case 1:
                x.LocalRotation = rng.Next(4) == 0 ? 0f : (float)(rng.NextDouble() * 720 - 360);
                return x;
            case 2:
                x.LocalScale = new Vector3(RandomScale(rng), RandomScale(rng), 1f);
                return x;
            case 3:
                x.Position = RandomPosition(rng);   // through the parent's world matrix
                return x;
            case 4:
                x.Rotation = (float)(rng.NextDouble() * 360);
                return x;
            default:
                var parent = rng.Next(Nodes + 1) is var p && p == Nodes ? null : t[p];
                bool refused = parent == x.Parent || parent == x || (parent is not null && parent.IsChildOf(x));
                x.SetParent(parent, rng.Next(2) == 0);
                return refused ? null : x;
        }
    }

    private static Vector3 RandomPosition(Random rng) =>
        new((float)(rng.NextDouble() * 20 - 10), (float)(rng.NextDouble() * 20 - 10), (float)(rng.NextDouble() * 2 - 1));

    private static float RandomScale(Random rng) => (float)(rng.NextDouble() * 1.5 + 0.5) * (rng.Next(5) == 0 ? -1 : 1);

    // Independent of the transform's own arithmetic: the library's scale, rotation and translation matrices.
    private static void AssertMatchesChain(Transform t, string when)
    {
        var m = Matrix3x2.Identity;
        float z = 0f, rot = 0f;
        var scale = Vector3.One;
        for (var x = t; x is not null; x = x.Parent)
        {
            var local = Matrix3x2.CreateScale(x.LocalScale.X, x.LocalScale.Y)
                * Matrix3x2.CreateRotation(x.LocalRotation * (MathF.PI / 180f))
                * Matrix3x2.CreateTranslation(x.LocalPosition.X, x.LocalPosition.Y);
            m *= local;
            z += x.LocalPosition.Z;
            rot += x.LocalRotation;
            scale *= x.LocalScale;
        }

        var w = t.LocalToWorld;
        float tol = 1e-3f * MathF.Max(1f, MathF.Max(MathF.Abs(m.M31), MathF.Abs(m.M32)));
        Assert.True(Close(m.M11, w.M11, tol) && Close(m.M12, w.M12, tol) && Close(m.M21, w.M21, tol) && Close(m.M22, w.M22, tol)
            && Close(m.M31, w.M31, tol) && Close(m.M32, w.M32, tol), $"{when}: {t.GameObject.Name} world {w} expected {m}");
        Assert.True(Close(z, t.Position.Z, 1e-3f), $"{when}: {t.GameObject.Name} z {t.Position.Z} expected {z}");
        Assert.True(Close(rot, t.Rotation, 1e-2f), $"{when}: {t.GameObject.Name} rotation {t.Rotation} expected {rot}");
        Assert.True(Close(scale.X, t.LossyScale.X, 1e-3f) && Close(scale.Y, t.LossyScale.Y, 1e-3f), $"{when}: {t.GameObject.Name} scale");
        Assert.Equal(new Vector2(w.M31, w.M32), t.Position2D);
    }

    // A tree made anew from the same local values works its world values out once, from scratch: the lazily kept
    // ones must be the same to the bit.
    private static void AssertMatchesFreshTree(Transform[] t)
    {
        var fresh = new Dictionary<Transform, Transform>();
        Transform Copy(Transform x)
        {
            if (fresh.TryGetValue(x, out var f))
            {
                return f;
            }

            f = (x.Parent is null ? new GameObject("copy") : new GameObject("copy", Copy(x.Parent))).Transform;
            f.LocalPosition = x.LocalPosition;
            f.LocalRotation = x.LocalRotation;
            f.LocalScale = x.LocalScale;
            fresh[x] = f;
            return f;
        }

        foreach (var x in t)
        {
            var f = Copy(x);
            Assert.Equal(f.LocalToWorld, x.LocalToWorld);
            Assert.Equal(f.Position, x.Position);
            Assert.Equal(f.Rotation, x.Rotation);
            Assert.Equal(f.LossyScale, x.LossyScale);
        }
    }

    // The fields are placed by hand (the ones a crowd's step reads lie together); a field added at a taken place
    // would share its bytes with another and corrupt both without a word from the compiler or the runtime.
    [Fact]
    public void The_hand_placed_fields_do_not_share_bytes()
    {
        var fields = typeof(Transform).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic);
        var spans = new List<(string Name, int Start, int Size)>();
        foreach (var f in fields)
        {
            var at = (System.Runtime.InteropServices.FieldOffsetAttribute?)Attribute.GetCustomAttribute(f, typeof(System.Runtime.InteropServices.FieldOffsetAttribute));
            Assert.True(at is not null, f.Name + " has no place");
            int size = f.FieldType.IsValueType
                ? (int)typeof(System.Runtime.CompilerServices.Unsafe).GetMethod(nameof(System.Runtime.CompilerServices.Unsafe.SizeOf))!.MakeGenericMethod(f.FieldType).Invoke(null, null)!
                : IntPtr.Size;
            if (!f.FieldType.IsValueType)
            {
                Assert.True(at!.Value % IntPtr.Size == 0, f.Name + " is a reference off its alignment");
            }

            spans.Add((f.Name, at!.Value, size));
        }

        spans.Sort((a, b) => a.Start.CompareTo(b.Start));
        for (int i = 1; i < spans.Count; i++)
        {
            var (name, start, size) = spans[i - 1];
            Assert.True(start + size <= spans[i].Start, $"{name} ({start}..{start + size}) overlaps {spans[i].Name} at {spans[i].Start}");
        }

        Assert.Contains(spans, s => s.Name == "_localPosition");
    }

    private static bool Close(float a, float b, float tol) => MathF.Abs(a - b) <= tol;

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
