/*
 * Tests the game's art at run time: chain links, bullet particles, behaviour hooks on templates,
 * alpha groups, replayed clips and the asset gallery. Most tests install the art registry, load a
 * prefab by path and instantiate it, then check its components after running frames or collecting
 * draw commands. The registry has to be installed before the prefabs are loaded.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Diagnostics;
using Vorn.Engine.Rendering;
using Vorn.Game.Tests.Tables;

namespace Vorn.Game.Tests.Art;

public sealed class ArtComponentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own engine and
    /// disposes of it afterwards.
    /// </summary>
    private readonly GameTestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void AChainLinkDrawsItsBandThenACoreOverItOnlyWhileEnabled()
    {
        ArtRegistry.Install();
        var link = Resources.Load<Prefab>(ArtRegistry.ChainLinkPath)!.Instantiate();
        var lines = new List<LineRenderer>();
        link.GetComponents(lines);
        Assert.Equal(2, lines.Count);
        // Four points make three segments, and two renderers make six commands: 0 to 2 are the
        // band and 3 to 5 the core over it. The first segment rises at 45 degrees and the second
        // falls at -45.
        Vector2[] zigzag = [new(0, 0), new(1, 1), new(2, 0), new(3, 1)];
        foreach (var line in lines)
        {
            line.SetPoints(zigzag);
        }

        var frame = new RenderFrame();
        WorldRenderer.Collect(frame);
        var drawn = frame.World.Commands;
        Assert.Equal(6, drawn.Length);
        var band = drawn[0];
        var core = drawn[3];
        Assert.Equal(45f, band.RotationDegrees, 3);
        Assert.Equal(-45f, drawn[1].RotationDegrees, 3);
        Assert.Equal(ArtLibrary.Bullets["FlashChain/band"].Frames[0].Texture.Id, band.TextureId);
        Assert.Equal(band.TextureId, core.TextureId);
        Assert.Equal(band.Size.Y * ArtTemplates.ChainCoreShare, core.Size.Y, 4);
        // The first segment, from (0, 0) to (1, 1), is √2 long, so a longer piece reaches past its
        // ends.
        Assert.True(band.Size.X > MathF.Sqrt(2f), "segments should overlap at the bends");
        Assert.Equal(Palette.White.Light, core.Color);
        Assert.NotEqual(core.Color, band.Color);

        link.SetActive(false);
        // The frame is reused, so the six earlier commands must go before the count can show that
        // the inactive link adds none.
        frame.Clear();
        WorldRenderer.Collect(frame);
        Assert.Equal(0, frame.World.Count);
    }

    [Fact]
    public void FireAndFrostShedParticlesOnlyFromTheLookThatShows()
    {
        ArtRegistry.Install();
        foreach (string kind in new[] { "FrostRay", "DevilFire" })
        {
            var shot = Resources.Load<Prefab>("Prefab/Bullet/" + kind)!.Instantiate();
            var show = shot.Transform.Find("showRoot")!;
            var emitters = new List<ParticleEmitter>();
            // Inactive children are included so that the emitter of the hidden look is found too.
            // The normal look's emitter comes first, the evolved one second.
            show.GameObject.GetComponentsInChildren(emitters, includeInactive: true);
            Assert.Equal(2, emitters.Count);
            _engine.Frames(30);
            Assert.True(emitters[0].AliveCount > 3, kind + " should shed particles from its normal look");
            Assert.Equal(0, emitters[1].AliveCount);

            show.Find("baseShow")!.GameObject.SetActive(false);
            show.Find("powerShow")!.GameObject.SetActive(true);
            _engine.Frames(30);
            // Hiding a look also has to clear the particles it had alive, not just stop new ones.
            Assert.Equal(0, emitters[0].AliveCount);
            Assert.True(emitters[1].AliveCount > 3, kind + " should shed particles from its evolved look");
            GameObject.Destroy(shot);
        }
    }

    [Fact]
    public void BehaviourIsAddedToMatchingTemplatesWhateverTheInstallOrder()
    {
        var seen = new List<string>();
        // Added before Install on purpose: the callback must still reach templates whose path
        // starts with this prefix, and leave others, such as the coin, alone.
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
        // The callback ran once and added one, so the other comes from the monster's own template.
        Assert.Equal(2, bounds.Count);
        Assert.Null(coin.GetComponent<ArtBounds>());

        // The same path is installed and loaded again after the reset, yet the list keeps its
        // single entry: the callback is not called again.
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
        // Switched off before the group is added, so the test also covers pictures on inactive
        // children.
        child.SetActive(false);
        var group = root.AddComponent<SpriteAlphaGroup>();

        group.Alpha = 0.5f;

        // Half of 255 is 127.5, rounded up to 128 here.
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
        // No frame runs after the object is switched back on, so the time must be exactly zero:
        // activation itself rewinds the clip.
        Assert.Equal(0f, anim.CurrentSeconds);
    }

    [Fact]
    public void EveryGalleryPageBuildsAndRunsWithoutErrors()
    {
        var errors = new List<string>();
        // Collects warnings as well as errors, so a page that merely warns fails the test too.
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
                // Runs a few frames on each page so that problems in updating or drawing are
                // caught, not only those in building it.
                _engine.Frames(3);
                Assert.Equal(i, pager.Current);
            }
        }
        finally
        {
            // Unsubscribes even when an assertion throws; otherwise the handler would stay
            // attached to the static event during later tests.
            Log.MessageReceived -= Capture;
        }

        Assert.Empty(errors);
    }
}
