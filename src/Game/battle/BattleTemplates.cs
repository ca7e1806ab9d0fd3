using Vorn.Engine;

namespace Vorn;

/// <summary>Registers the battle's templates and the behaviour added to the generated art, once per engine life.</summary>
public static class BattleTemplates
{
    private static bool _registered;

    static BattleTemplates() => EngineReset.Register(() => _registered = false);

    public static void Register()
    {
        if (_registered)
        {
            return;
        }

        _registered = true;
        BattleLayers.Configure();
        RoleTemplates.Register();
        WeaponBehaviours.Install();
    }
}
