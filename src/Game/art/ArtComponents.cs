using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Engine.Rendering;

namespace Vorn;

/// <summary>
/// Restarts the object's <see cref="SpriteAnimation"/> default clip every time the object becomes active, so a
/// pooled bullet or drop taken again plays its frames from the start instead of holding its last one (a burst's
/// calm form, without its white flash frame, when reduced flash is on).
/// </summary>
public sealed class ReplayOnEnable : Component
{
    protected override void OnEnable()
    {
        if (GetComponent<SpriteAnimation>() is { DefaultClip: { } clip } anim)
        {
            // A burst with a calm form (no white flash frame) plays that one with reduced flash.
            anim.Play(BattleDisplay.ReducedFlash && anim.HasClip(ArtTemplates.CalmClip) ? ArtTemplates.CalmClip : clip);
        }
    }
}

/// <summary>
/// Fades every sprite renderer under its object together (itself and its children, inactive ones too, gathered
/// once when it wakes): a property clip's alpha curve on an object whose pictures sit on child objects.
/// </summary>
public sealed class SpriteAlphaGroup : Component, IAlphaTarget
{
    private readonly List<SpriteRenderer> _renderers = new();
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set
        {
            _alpha = Math.Clamp(value, 0f, 1f);
            if (_renderers.Count == 0 && GameObject is not null)
            {
                GameObject.GetComponentsInChildren(_renderers, includeInactive: true);
            }

            for (int i = 0; i < _renderers.Count; i++)
            {
                _renderers[i].Alpha = _alpha;
            }
        }
    }

    protected override void Awake() => GameObject.GetComponentsInChildren(_renderers, includeInactive: true);
}

/// <summary>
/// What the art knows about a template's body, for the code that adds colliders and effects: the radius of the
/// body and its height, both in world units at a scale of 1.
/// </summary>
public sealed class ArtBounds : Component
{
    public float BodyRadiusUnits { get; set; } = 0.4f;

    public float HeightUnits { get; set; } = 1f;
}
