namespace Vorn.Engine.Tests.Scene;

/// <summary>
/// Objects coming and going by the hundred must not change what the scene promises: updates run in the order the
/// components were last enabled, and roots keep their creation order for look-ups and sibling indices. Each test
/// drives a plain list as the model and compares after every frame.
/// </summary>
[Collection("engine")]
public sealed class ChurnOrderTests : IDisposable
{
    private readonly HeadlessEngine _engine = new();
    private static readonly List<int> Ran = new();

    public ChurnOrderTests() => Ran.Clear();

    public void Dispose() => _engine.Dispose();

    private sealed class Counter : Component
    {
        public int Id;

        protected internal override void Update() => Ran.Add(Id);
    }

    [Theory]
    [InlineData(1, 40, 4)]       // few holes: they stay until they are a real share of the list
    [InlineData(2, 900, 120)]    // hundreds of holes a frame: the list is closed up between frames
    [InlineData(3, 900, 400)]
    public void Updates_run_in_last_enabling_order_through_heavy_churn(int seed, int count, int togglesPerFrame)
    {
        var rng = new Random(seed);
        var objects = new GameObject[count];
        var order = new List<int>();   // the model: live components, oldest enabling first
        for (int i = 0; i < count; i++)
        {
            objects[i] = new GameObject("o" + i);
            objects[i].AddComponent(new Counter { Id = i });
            order.Add(i);
        }

        _engine.Frames(1);
        for (int frame = 0; frame < 40; frame++)
        {
            for (int t = 0; t < togglesPerFrame; t++)
            {
                int i = rng.Next(count);
                bool on = !objects[i].ActiveSelf;
                objects[i].SetActive(on);
                order.Remove(i);
                if (on)
                {
                    order.Add(i);
                }
            }

            // Ones enabled during this frame's toggles still run: they were enabled before the frame began.
            Ran.Clear();
            _engine.Frames(1);
            Assert.Equal(order, Ran);
            Assert.Equal(order.Count, Vorn.Engine.Scene.Current.UpdaterCount);
        }
    }

    [Fact]
    public void Roots_keep_creation_order_through_destroys_and_reparenting()
    {
        var rng = new Random(7);
        var scene = Vorn.Engine.Scene.Current;
        var holder = new GameObject("holder");
        var model = new List<GameObject> { holder };
        for (int round = 0; round < 30; round++)
        {
            for (int k = 0; k < 40; k++)
            {
                var go = new GameObject("g" + round + "_" + k);
                model.Add(go);
            }

            // Leave the roots by every way there is: parented, moved among them, destroyed.
            for (int k = 0; k < 30 && model.Count > 2; k++)
            {
                var go = model[1 + rng.Next(model.Count - 1)];
                switch (rng.Next(3))
                {
                    case 0:
                        go.Transform.SetParent(holder.Transform);
                        model.Remove(go);
                        break;
                    case 1:
                        int to = rng.Next(model.Count + 3);
                        go.Transform.SetSiblingIndex(to);
                        model.Remove(go);
                        model.Insert(Math.Min(to, model.Count), go);
                        break;
                    default:
                        // Back to the roots, as the newest of them.
                        if (holder.Transform.ChildCount > 0)
                        {
                            var child = holder.Transform.GetChild(rng.Next(holder.Transform.ChildCount));
                            child.SetParent(null);
                            model.Add(child.GameObject);
                        }

                        break;
                }
            }

            // Destruction waits for the end of the frame, so these go last.
            for (int k = 0; k < 12 && model.Count > 2; k++)
            {
                var go = model[1 + rng.Next(model.Count - 1)];
                GameObject.Destroy(go);
                model.Remove(go);
            }

            _engine.Frames(1);
            Assert.Equal(model.Count, scene.RootCount);

            // Find goes through the roots in order (holes and all): of two roots with one name, the earlier wins.
            var twin = model[^1];
            string name = twin.Name;
            twin.Name = model[1].Name;
            Assert.Same(model[1], GameObject.Find(model[1].Name));
            twin.Name = name;

            for (int i = 0; i < model.Count; i++)
            {
                Assert.Same(model[i], scene.GetRoot(i));
                Assert.Equal(i, model[i].Transform.GetSiblingIndex());
            }
        }
    }

    [Fact]
    public void Children_keep_their_order_through_destroys_reparenting_and_moves()
    {
        var rng = new Random(11);
        var parent = new GameObject("parent");
        var elsewhere = new GameObject("elsewhere");
        var model = new List<GameObject>();
        int made = 0;
        for (int round = 0; round < 30; round++)
        {
            for (int k = 0; k < 40; k++)
            {
                var go = rng.Next(2) == 0 ? new GameObject("c" + made, parent.Transform) : new GameObject("c" + made);
                go.AddComponent(new Counter { Id = made++ });
                if (go.Transform.Parent is null)
                {
                    go.Transform.SetParent(parent.Transform, worldPositionStays: false);
                }

                model.Add(go);
            }

            for (int k = 0; k < 30 && model.Count > 1; k++)
            {
                var go = model[rng.Next(model.Count)];
                switch (rng.Next(3))
                {
                    case 0:
                        go.Transform.SetParent(elsewhere.Transform);
                        model.Remove(go);
                        break;
                    case 1:
                        int to = rng.Next(model.Count + 3);
                        go.Transform.SetSiblingIndex(to);
                        model.Remove(go);
                        model.Insert(Math.Min(to, model.Count), go);
                        break;
                    default:
                        if (elsewhere.Transform.ChildCount > 0)
                        {
                            var back = elsewhere.Transform.GetChild(rng.Next(elsewhere.Transform.ChildCount));
                            back.SetParent(parent.Transform);
                            model.Add(back.GameObject);
                        }

                        break;
                }
            }

            for (int k = 0; k < 12 && model.Count > 1; k++)
            {
                var go = model[rng.Next(model.Count)];
                GameObject.Destroy(go);
                model.Remove(go);
            }

            _engine.Frames(1);

            // Walks first, while the holes are still there; then the look-ups by index.
            var found = new List<Counter>();
            parent.GetComponentsInChildren(found);
            Assert.Equal(model.ConvertAll(m => m.GetComponent<Counter>()!.Id), found.ConvertAll(c => c.Id));
            Assert.Same(model[^1].Transform, parent.Transform.Find(model[^1].Name));
            Assert.Equal(model.Count, parent.Transform.ChildCount);
            for (int i = 0; i < model.Count; i++)
            {
                Assert.Same(model[i].Transform, parent.Transform.GetChild(i));
                Assert.Equal(i, model[i].Transform.GetSiblingIndex());
            }
        }

        // Switching the parent off and on reaches every child, holes or not.
        parent.SetActive(false);
        Assert.All(model, m => Assert.False(m.ActiveInHierarchy));
        parent.SetActive(true);
        Assert.All(model, m => Assert.True(m.ActiveInHierarchy));
    }

    [Fact]
    public void An_object_born_under_a_parent_is_its_last_child_and_never_a_root()
    {
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new System.Numerics.Vector3(2, 3, 1);
        new GameObject("first", parent.Transform);
        int roots = Vorn.Engine.Scene.Current.RootCount;

        var child = new GameObject("born", parent.Transform);
        child.AddComponent(new Counter { Id = 5 });
        _engine.Frames(1);

        Assert.Equal(roots, Vorn.Engine.Scene.Current.RootCount);
        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.Equal(1, child.Transform.GetSiblingIndex());
        Assert.Equal(new System.Numerics.Vector3(2, 3, 1), child.Transform.Position);
        Assert.Equal([5], Ran);

        parent.SetActive(false);
        var inactive = new GameObject("born-asleep", parent.Transform);
        var counter = inactive.AddComponent(new Counter { Id = 6 });
        Assert.False(inactive.ActiveInHierarchy);
        Assert.False(counter.IsActiveAndEnabled);
        GameObject.Destroy(parent);
        _engine.Frames(1);
        Assert.True(child.IsDestroyed && inactive.IsDestroyed);
    }
}
