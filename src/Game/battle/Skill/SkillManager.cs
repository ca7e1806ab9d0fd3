using Vorn.Engine;

namespace Vorn;

/// <summary>Run skills and talents. For now a seam that only holds the instance the scene gives it.</summary>
public sealed class SkillManager : Component
{
    private static SkillManager? _instance;

    static SkillManager()
    {
        EngineReset.Register(() => _instance = null);
    }

    public static SkillManager? Instance => _instance;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }
}
