/*
 * Checks how sprites, prefabs and audio clips are fetched through ZelResManager, and that the
 * logic holders exist. The sprite tests install a counting atlas loader and then ask for
 * "atlas/sprite" paths, so the counter shows whether the manager's own cache answered. Each test
 * runs on a fresh instance with its own GameFixture, which is disposed afterwards, and the counter
 * therefore starts at zero.
 */
using Quillmark;
using Quillmark.Logic;
using Vorn.Engine;
using Vorn.Engine.Audio;
using Vorn.Engine.Diagnostics;
using Vorn.Engine.Rendering;

namespace Vorn.Game.Tests.Framework.Resource;

public sealed class ZelResManagerTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly Texture2D _texture = new("atlas", 8, 8);
    private int _atlasLoads;

    public void Dispose() => _game.Dispose();

    private Sprite MakeSprite(string name) => new(name, _texture, new RectF(0, 0, 4, 4));

    /// <summary>
    /// Replaces the SpriteAtlas loader with one that knows a single path. Passing a null atlas
    /// makes that path fail while the attempt is still counted, and the null then comes back to the
    /// caller as well.
    /// </summary>
    private SpriteAtlas CountingAtlasLoader(string atlasPath, SpriteAtlas? atlas)
    {
        Resources.SetLoader<SpriteAtlas>(path =>
        {
            if (path == atlasPath)
            {
                _atlasLoads++;
                return atlas;
            }

            return null;
        });
        return atlas!;
    }

    [Fact]
    public void LoadSprite_loads_each_atlas_once_and_caches_sprites_by_path()
    {
        var atlas = new SpriteAtlas("Icons");
        var coin = MakeSprite("Coin");
        atlas.Add(coin);
        atlas.Add(MakeSprite("Gem"));
        CountingAtlasLoader("Textures/Icons", atlas);

        Assert.Same(coin, ZelResManager.Instance.LoadSprite("Icons/Coin"));
        // The engine's own cache must not be what saves the second load.
        Resources.ClearCache();
        Assert.Same(coin, ZelResManager.Instance.LoadSprite("Icons/Coin"));
        Assert.Equal("Gem", ZelResManager.Instance.LoadSprite("Icons/Gem")!.Name);
        // Segments after the second are dropped, so this resolves to the same cached sprite as
        // "Icons/Coin".
        Assert.Same(coin, ZelResManager.Instance.LoadSprite("Icons/Coin/ignored"));
        Assert.Equal(1, _atlasLoads);

        // A sprite looked up once stays what it was, even if the atlas changes later.
        atlas.Add(MakeSprite("Coin"));
        Assert.Same(coin, ZelResManager.Instance.LoadSprite("Icons/Coin"));
    }

    [Fact]
    public void A_missing_atlas_is_cached_as_empty_and_yields_nothing()
    {
        CountingAtlasLoader("Textures/Nope", null);

        Assert.Null(ZelResManager.Instance.LoadSprite("Nope/Coin"));
        Resources.ClearCache();
        // Asks for a different sprite than before, so a cache kept per sprite path could not
        // explain the count staying at 1. The failed atlas itself is remembered.
        Assert.Null(ZelResManager.Instance.LoadSprite("Nope/Gem"));
        Assert.Equal(1, _atlasLoads);
    }

    [Theory]
    [InlineData("NoSlash")]
    [InlineData("")]
    public void A_path_without_atlas_and_sprite_is_logged_and_yields_nothing(string path)
    {
        Assert.Null(ZelResManager.Instance.LoadSprite(path));
        Assert.Equal(1, _game.LogCount("ZelResManager LoadSprite", LogType.Error));
    }

    [Fact]
    public void LoadGameObject_returns_the_template_without_instantiating_it()
    {
        int builds = 0;
        var prefab = Resources.RegisterPrefab("UI/VornMainUI", () =>
        {
            builds++;
            return new GameObject("VornMainUI");
        });
        var clip = new AudioClip("LevelUp", new short[10]);
        Resources.Register("Audio/Sound/LevelUp", clip);

        Assert.Same(prefab, ZelResManager.Instance.LoadGameObject("UI/VornMainUI"));
        Assert.Null(ZelResManager.Instance.LoadGameObject("UI/Missing"));
        Assert.Same(clip, ZelResManager.Instance.LoadAudioClip("Audio/Sound/LevelUp"));
        // The factory given to RegisterPrefab must not have run, and nothing may have been added
        // to the scene.
        Assert.Equal(0, builds);
        Assert.Equal(0, Scene.Current.RootCount);
    }

    [Fact]
    public void Logic_holders_are_single_and_the_registry_is_empty()
    {
        Assert.Same(LogicMng.Instance, LogicMng.Instance);
        Assert.NotNull(LogicMng.Instance.RewardLogic);
        Assert.NotNull(LogicMng.Instance.RankLogic);
        // Asking for a type that was not registered gives null and does not throw.
        Assert.Null(ZelLogicManager.Instance.GetLogic<BaseZelLogic>());
    }
}
