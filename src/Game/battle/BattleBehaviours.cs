using Vorn.Engine;
using Vorn.Engine.Physics;

namespace Vorn;

/// <summary>
/// Puts the battle's behaviour on the generated art templates: every monster gets its kind's component (the row of
/// the monsters' step table that claims its template family, <see cref="MonsterBehaviours"/>) and a trigger
/// circle on the monster layer around its body centre; every drop gets a <see cref="FallItem"/> (gems a
/// <see cref="FallExp"/>, which plays their frames itself). Installed once per engine lifetime by the managers.
/// </summary>
public static class BattleBehaviours
{
    public const string MonsterPrefix = "Prefab/Monster/";
    public const string ItemPrefix = "Prefab/Item/";

    private static bool _installed;

    static BattleBehaviours() => EngineReset.Register(() => _installed = false);

    public static void Install()
    {
        if (_installed)
        {
            return;
        }

        _installed = true;
        ContentValidator.LeavesMonsters = MonsterBehaviours.LeavesMonsters;
        ArtRegistry.AddBehaviour(MonsterPrefix, AddMonster);
        ArtRegistry.AddBehaviour(ItemPrefix, AddItem);
    }

    /// <summary>The kind component a monster template carries, by its name ("Split_2", "Phantom_1", "Slime_1").</summary>
    public static MonsterBase KindOf(string templateName)
    {
        byte row = MonsterBehaviours.RowOf(templateName);
        var m = MonsterBehaviours.Of(row).NewComponent();
        m.BehaviourRow = row;
        return m;
    }

    private static void AddMonster(string path, GameObject go)
    {
        string name = path[(path.LastIndexOf('/') + 1)..];
        var bounds = go.GetComponent<ArtBounds>();
        var center = go.Transform.Find("Center")?.LocalPosition ?? default;
        go.Layer = BattleLayers.Monster;
        go.AddComponent(new CircleCollider2D
        {
            Radius = bounds?.BodyRadiusUnits ?? 0.4f,
            Offset = new System.Numerics.Vector2(center.X, center.Y),
        });
        go.AddComponent(KindOf(name));
    }

    private static void AddItem(string path, GameObject go)
    {
        string name = path[(path.LastIndexOf('/') + 1)..];
        if (name.StartsWith("ExpGem", StringComparison.Ordinal) && ArtLibrary.Items.TryGetValue("Item/" + name, out var clip))
        {
            go.AddComponent(new FallExp { LoopFrames = clip.Frames, FrameTime = clip.FramesPerSecond > 0f ? 1f / clip.FramesPerSecond : FallExp.DefaultFrameTime });
        }
        else
        {
            go.AddComponent<FallItem>();
        }
    }
}
