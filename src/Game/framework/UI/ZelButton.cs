using Vorn.Engine.UI;

namespace Quillmark.UI;

/// <summary>
/// A button that reacts once: with <see cref="oneClick"/> set, the first click runs <see cref="OnClick"/> and
/// every later click only runs <see cref="ButtonGrayHandler"/>, until <see cref="ResetButton"/>. With
/// <see cref="oneClick"/> clear it is a plain button. (The engine's button is sealed, so this one is a sibling of
/// it on the same selectable base, with the same press tint and scale.)
/// </summary>
public sealed class ZelButton : Selectable, IPointerClickHandler
{
    public bool oneClick = true;

    /// <summary>The button's caption; set on the template, not used by code.</summary>
    public Text? buttonTxt;

    private readonly UiEvent grayHandler = new();
    private bool isClick;

    public ZelButton()
    {
        PressScale = 0.92f;
    }

    /// <summary>The normal click.</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>Runs on the clicks after the first while the button is spent.</summary>
    public UiEvent ButtonGrayHandler => grayHandler;

    public bool IsClick => isClick;

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsInteractableInHierarchy)
        {
            return;
        }

        if (oneClick && isClick)
        {
            grayHandler.Invoke();
            return;
        }

        if (oneClick)
        {
            isClick = true;
        }

        OnClick.Invoke();
    }

    /// <summary>Makes the next click a normal click again.</summary>
    public void ResetButton() => isClick = false;
}
