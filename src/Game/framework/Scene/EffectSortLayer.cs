using Vorn.Engine;
using Vorn.Engine.Rendering;
using Vorn.Engine.Timing;
using Vorn.Engine.UI;

namespace Quillmark;

/// <summary>
/// Keeps a sprite effect drawn above the window it belongs to: each frame its renderers (and its own canvas, when
/// it has one) take the sort order of <see cref="View"/>'s canvas plus <see cref="HightLayer"/>. The effect hides
/// itself when it starts and shows again after <see cref="DailyTime"/> seconds of scaled game time.
/// </summary>
public sealed class EffectSortLayer : Component
{
    /// <summary>Sort order above the window's canvas.</summary>
    public int HightLayer;

    /// <summary>The window object whose canvas is the reference.</summary>
    public GameObject? View;

    /// <summary>The canvas of <see cref="View"/>, taken at start.</summary>
    public Canvas? parentCanvas;

    /// <summary>The canvas on the effect's own object, taken at start; may be absent.</summary>
    public Canvas? ThisCanvas;

    /// <summary>The renderers under the effect, inactive ones included; filled at start when the effect has a canvas.</summary>
    public List<SpriteRenderer> renders = new();

    /// <summary>Seconds of scaled game time before the effect is shown.</summary>
    public float DailyTime;

    protected override void Start()
    {
        ThisCanvas = GetComponent<Canvas>();
        if (IsAlive(View))
        {
            parentCanvas = View.GetComponent<Canvas>();
        }

        if (ThisCanvas is not null)
        {
            ThisCanvas.OverrideSorting = true;
            renders.Clear();
            GameObject.GetComponentsInChildren(renders, includeInactive: true);
        }

        var self = GameObject;
        self.SetActive(false);
        Timers.After(DailyTime, () => self.SetActive(true), owner: self);
    }

    protected override void Update()
    {
        if (!IsAlive(parentCanvas))
        {
            return;
        }

        int order = parentCanvas.SortingOrder + HightLayer;
        for (int i = 0; i < renders.Count; i++)
        {
            if (IsAlive(renders[i]))
            {
                renders[i].SortingOrder = order;
            }
        }

        if (IsAlive(ThisCanvas))
        {
            ThisCanvas.OverrideSorting = true;
            ThisCanvas.SortingOrder = order;
        }
    }
}
