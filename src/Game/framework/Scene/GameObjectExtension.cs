using Vorn.Engine;
using Vorn.Engine.UI;

namespace Quillmark;

public static class GameObjectExtension
{
    /// <summary>
    /// Makes the object see-through (alpha 0) or visible (alpha 1) through a canvas group, adding one when missing.
    /// Interaction and pointer hits are left as they are.
    /// </summary>
    public static void SetVisible(this GameObject gameObject, bool isVisible)
    {
        if (!EngineObject.IsAlive(gameObject))
        {
            return;
        }

        var group = gameObject.GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        group.Alpha = isVisible ? 1f : 0f;
    }
}
