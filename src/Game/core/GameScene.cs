using Quillmark;
using Quillmark.UI;
using Vorn.Engine;
using Vorn.Engine.Rendering;
using Vorn.Engine.UI;

namespace Vorn;

/// <summary>
/// Builds the game's one scene in code: the game manager with the battle managers it holds, the table manager, the
/// ground, the award and skill managers, the weapon index, the object pooler, the window manager, the string manager
/// and, last, the start-up component. Each manager sets its instance when it wakes; start-up runs in the first frame.
/// </summary>
public static class GameScene
{
    public const string SceneName = "Vorn";

    /// <summary>Applies the launch options that seed the game, loads the scene and runs the launch hook.</summary>
    public static GameManager Boot()
    {
        if (Application.Launch.Seed is { } seed)
        {
            GameRandom.SetSeed(seed);
        }

        GameManager? game = null;
        BattleTemplates.Register();
        if (EngineHost.Current is { } host)
        {
            BattleTape.Install(host);
        }

        HideLoadingPage.Install();
        Scene.Current.Load(SceneName, () => game = Build());
        return game!;
    }

    /// <summary>Fills the current scene with the game's managers and returns the game manager.</summary>
    public static GameManager Build()
    {
        var root = new GameObject("GameManager");
        var templates = root.AddComponent<TemplateManager>();
        var game = root.AddComponent<GameManager>();
        var world = root.AddComponent<WorldManager>();
        var worldRoot = new GameObject("WorldRoot");
        worldRoot.Transform.SetParent(root.Transform, false);
        world.worldRoot = worldRoot;

        game.templManager = templates;
        game.worldManager = world;
        game.roleManager = root.AddComponent<RoleManager>();
        game.monsterManager = root.AddComponent<MonsterManager>();
        game.levelManager = root.AddComponent<LevelManager>();
        game.fallItemManager = root.AddComponent<FallItemManager>();

        new GameObject("MapManager").AddComponent<MapManager>();
        new GameObject("AwardManager").AddComponent<AwardManager>();
        new GameObject("SkillManager").AddComponent<VornRoleSkillManager>();
        new GameObject("AchievementManager").AddComponent<AchievementManager>();
        new GameObject("BulletManager").AddComponent<BulletManager>();
        new GameObject("ObjectPooler").AddComponent<ObjectPooler>();
        UIManager.CreateRoot();
        if (Resources.Exists<SpriteAtlas>(MenuArt.AtlasPath))
        {
            FocusNavigator.Current.RingSprite = MenuArt.Get(MenuArt.FocusRing);
        }
        new GameObject("StringManager").AddComponent<StringManager>();

        // Last, so that its start runs after the string manager's.
        new GameObject("VornGameStart").AddComponent<VornGameStart>();
        return game;
    }

    /// <summary>The app is quitting: the trusted clock stores its reference point.</summary>
    public static void Quit()
    {
        // A run still going when the game closes keeps its replay up to here.
        if (GameManager.Instance is { } game && game.IsGameRunning())
        {
            BattleTape.EndRun(game.RunOutcomeWord());
        }

        NTPLocalTime.InstanceIfCreated?.OnApplicationQuit();
    }
}
