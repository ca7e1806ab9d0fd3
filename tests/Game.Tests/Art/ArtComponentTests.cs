using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Diagnostics;
using Vorn.Engine.Rendering;
using Vorn.Game.Tests.Tables;

namespace Vorn.Game.Tests.Art;

public sealed class ArtComponentTests : IDisposable
{
    private readonly GameTestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void ALineDrawsTwoQuadsPerSegmentOnlyWhileEnabled()
    {
        ArtRegistry.Install();
        var link = Resources.Load<Prefab>(ArtRegistry.ChainLinkPath)!.Instantiate();
        var line = link.GetComponent<LineRenderer2D>()!;
        line.SetPositionCount(4);
        for (int i = 0; i < 4; i++)
        {
            line.SetPosition(i, new Vector3(i, i % 2, 0));
        }

        var frame = new RenderFrame();
        WorldRenderer.Collect(frame);
        Assert.Equal(6, frame.World.Count);
        var band = frame.World.Commands[0];
        Assert.Equal(45f, band.RotationDegrees, 3);

        link.SetActive(false);
        frame.Clear();
        WorldRenderer.Collect(frame);
        Assert.Equal(0, frame.World.Count);
    }

    [Fact]
    public void BehaviourIsAddedToMatchingTemplatesWhateverTheInstallOrder()
    {
        var seen = new List<string>();
        ArtRegistry.AddBehaviour("Prefab/Monster/", (path, go) =>
        {
            seen.Add(path);
            go.AddComponent<ArtBounds>();
        });
        ArtRegistry.Install();

        var slime = Resources.Load<Prefab>("Prefab/Monster/Slime_1")!.Instantiate();
        var coin = Resources.Load<Prefab>("Prefab/Item/Coin")!.Instantiate();

        Assert.Equal(["Prefab/Monster/Slime_1"], seen);
        Assert.NotNull(slime.Transform.Find("Center"));
        var bounds = new List<ArtBounds>();
        slime.GetComponents(bounds);
        Assert.Equal(2, bounds.Count);
        Assert.Null(coin.GetComponent<ArtBounds>());

        EngineReset.All();
        ArtRegistry.Install();
        Resources.Load<Prefab>("Prefab/Monster/Slime_1")!.Instantiate();
        Assert.Single(seen);
    }

    [Fact]
    public void AnAlphaGroupFadesEveryPictureUnderIt()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform, false);
        var a = root.AddComponent(new SpriteRenderer());
        var b = child.AddComponent(new SpriteRenderer());
        child.SetActive(false);
        var group = root.AddComponent<SpriteAlphaGroup>();

        group.Alpha = 0.5f;

        Assert.Equal(128, a.Color.A);
        Assert.Equal(128, b.Color.A);
    }

    [Fact]
    public void APooledDropReplaysItsClipWhenTakenAgain()
    {
        ArtRegistry.Install();
        var gem = Resources.Load<Prefab>("Prefab/Item/ExpGem_Small")!.Instantiate();
        var anim = gem.GetComponent<Vorn.Engine.Animation.SpriteAnimation>()!;
        _engine.Frames(20);
        Assert.True(anim.CurrentSeconds > 0.2f);
        gem.SetActive(false);
        gem.SetActive(true);
        Assert.Equal(0f, anim.CurrentSeconds);
    }

    [Fact]
    public void EveryGalleryPageBuildsAndRunsWithoutErrors()
    {
        var errors = new List<string>();
        void Capture(string message, string stack, LogType type)
        {
            if (type is LogType.Error or LogType.Warning)
            {
                errors.Add(message);
            }
        }

        Log.MessageReceived += Capture;
        try
        {
            AssetGallery.Build(0);
            var pager = GameObject.Find("AssetGallery")!.GetComponent<AssetGallery.GalleryPager>()!;
            for (int i = 0; i < AssetGallery.PageCount; i++)
            {
                pager.Show(i);
                _engine.Frames(3);
                Assert.Equal(i, pager.Current);
            }
        }
        finally
        {
            Log.MessageReceived -= Capture;
        }

        Assert.Empty(errors);
    }
}
