namespace Vorn;

/// <summary>
/// Where the slot record reaches the achievement checks without knowing the achievement manager (a scene component):
/// the manager sets <see cref="CheckAll"/>, run after every changing operation, and <see cref="Unlocked"/>, run when an
/// id was just unlocked. Unset, both do nothing.
/// </summary>
internal static class AchievementHooks
{
    static AchievementHooks()
    {
        Engine.EngineReset.Register(() =>
        {
            CheckAll = null;
            Unlocked = null;
        });
    }

    public static Action? CheckAll { get; set; }

    public static Action<int>? Unlocked { get; set; }
}
