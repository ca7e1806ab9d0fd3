using Quillmark.EventManager;
using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Engine.Diagnostics;
using Vorn.Engine.UI;

namespace Quillmark.UI;

/// <summary>
/// Base of every window (the component on a window template's root). Lifecycle:
/// <list type="bullet">
/// <item>made once by <see cref="UIManager"/> on the first opening; <see cref="Awake"/> (the creation hook) runs
/// then, before <see cref="uiName"/> is set; subclasses connect their buttons there;</item>
/// <item>each opening runs <see cref="Init(object)"/> and then <see cref="Open"/>, the opening sequence;</item>
/// <item><see cref="Close"/> runs the closing sequence, which ends by parking the window through
/// <see cref="UIManager.CloseUI"/> unless an opening came in between (<see cref="InterruptClose"/>);</item>
/// <item><see cref="RegisterEventMessage"/> runs each time the window becomes active, <see cref="UnRegisterEventMessage"/>
/// each time it becomes inactive (parked), <see cref="DestoryHandler"/> when it is destroyed.</item>
/// </list>
/// The animation waits count scaled game time, so an animated window does not finish opening or closing while the
/// time scale is 0. Windows are never destroyed by the manager.
/// </summary>
public class BaseUI : Component
{
    /// <summary>The mask's canvas order above the window's own: above its content, below the next window (100 up).</summary>
    public const int MASK_ORDER_OFFSET = 98;

    public bool IsPlaySound = true;

    public bool IsShowBanner = true;

    /// <summary>The window's name; set by the manager when the window is made.</summary>
    public string uiName = string.Empty;

    protected bool isUIPause;

    /// <summary>The input-blocking mask, made on first use.</summary>
    protected GameObject? muskObject;

    /// <summary>False while the open animation runs; subclasses test it before reacting to clicks.</summary>
    protected bool canClick;

    /// <summary>
    /// What the Escape key does while this window is the top one (desktop): close it, open another window
    /// (<see cref="EscapeOpens"/>), or pass through to the window below (<see cref="EscapePassesThrough"/>).
    /// Set on the template; nothing by default.
    /// </summary>
    public bool EscapeCloses;

    /// <summary>Name of the window Escape opens while this one is on top (the battle's settings), when that window exists.</summary>
    public string? EscapeOpens;

    /// <summary>Escape ignores this window and acts on the one below (tips, the waiting indicator).</summary>
    public bool EscapePassesThrough;

    /// <summary>
    /// While this is the top window its widgets take the keyboard and pad focus (every window but the battle's HUD,
    /// where the stick and the arrow keys steer the hero).
    /// </summary>
    public bool FocusNavigation = true;

    private Animator? m_animator;
    private bool _animatorLooked;

    public bool IsClosing { get; private set; }

    public bool IsUiPause => isUIPause;

    public bool CanClick => canClick;

    /// <summary>The window's own animation controller on its root, looked up once; null when it has none.</summary>
    public Animator? GetAnimator
    {
        get
        {
            if (!_animatorLooked)
            {
                m_animator = GetComponent<Animator>();
                _animatorLooked = true;
            }

            return m_animator;
        }
    }

    /// <summary>True when opening and closing this window pauses and resumes the one below.</summary>
    public virtual bool IsCallLowerPauseOrResume() => true;

    /// <summary>The creation hook: runs once when the window object is made.</summary>
    protected override void Awake() => isUIPause = false;

    /// <summary>Makes the window interactive (mask hidden), allows clicks and clears the paused flag.</summary>
    public virtual void Init(object? data)
    {
        SetInteractable(true);
        canClick = true;
        isUIPause = false;
    }

    /// <summary>Starts the opening sequence and returns at once.</summary>
    public void Open() => _ = RunOpen();

    /// <summary>Starts the closing sequence; completes once the close animation has run and the window is parked (or the close was interrupted).</summary>
    public async Task Close()
    {
        if (IsClosing)
        {
            return;
        }

        Log.Info("BaseUI - " + uiName + " Close");
        UIManager.Instance?.ResumeLowerUI();
        SetInteractable(false);
        IsClosing = true;
        if (IsPlaySound)
        {
            UISound.Play("ui_close");
        }

        var animator = GetAnimator;
        if (animator is not null)
        {
            try
            {
                await AsyncHelp.PlayAnim(animator, "Close", true);
            }
            catch (Exception ex)
            {
                Log.Error("BaseUI Close: " + ex.Message);
            }
        }

        if (IsClosing)
        {
            UIManager.Instance?.CloseUI(new UICloseEventParams(uiName));
        }
    }

    /// <summary>
    /// The window's leave animation when a run starts, then its close; windows with an animation of their own for
    /// this (the main menu's "Enter") replace it. The game flow calls it without knowing the window's class.
    /// </summary>
    public virtual Task PlayLeaveAnim() => Close();

    /// <summary>Stops a running close from parking the window.</summary>
    public void InterruptClose() => IsClosing = false;

    /// <summary>Hides the mask when true, shows it (blocking input to the window) when false.</summary>
    public void SetInteractable(bool interactable) => GetMuskObject().SetActive(!interactable);

    /// <summary>The mask: a transparent, touch-catching child drawn just above the window's content. Made on first use.</summary>
    public GameObject GetMuskObject()
    {
        if (muskObject is null || muskObject.IsDestroyed)
        {
            var rect = RectTransform.Create("Musk", Transform);
            rect.Stretch();
            var go = rect.GameObject;
            go.AddComponent<Canvas>();
            go.AddComponent<Image>().Color = new Vorn.Engine.Rendering.Color32(0, 0, 0, 0);
            go.AddComponent<CanvasGroup>().Interactable = true;
            muskObject = go;
        }

        var maskCanvas = muskObject.GetComponent<Canvas>()!;
        maskCanvas.OverrideSorting = true;
        maskCanvas.SortingOrder = (GetComponent<Canvas>()?.SortingOrder ?? 0) + MASK_ORDER_OFFSET;
        return muskObject;
    }

    public void SetCanClick() => canClick = true;

    public virtual void OnAfterOpen()
    {
    }

    public virtual void OnPause()
    {
        Log.Info("BaseUI - " + uiName + " Pause");
        isUIPause = true;
    }

    public virtual void OnResume()
    {
        Log.Info("BaseUI - " + uiName + " Resume");
        isUIPause = false;
    }

    /// <summary>Runs each time the window becomes active; windows that listen to the event bus while visible register here.</summary>
    public virtual void RegisterEventMessage()
    {
    }

    /// <summary>Runs each time the window becomes inactive.</summary>
    public virtual void UnRegisterEventMessage()
    {
    }

    /// <summary>Runs when the window object is destroyed.</summary>
    public virtual void DestoryHandler()
    {
    }

    public void CheckBanner()
    {
    }

    protected override void OnEnable() => RegisterEventMessage();

    protected override void OnDisable() => UnRegisterEventMessage();

    protected override void OnDestroy() => DestoryHandler();

    private async Task RunOpen()
    {
        try
        {
            Log.Info("BaseUI - " + uiName + " Open");
            if (IsPlaySound)
            {
                UISound.Play("ui_open");
            }

            CheckBanner();
            var animator = GetAnimator;
            if (animator is not null)
            {
                SetInteractable(false);
                canClick = false;
                await Vorn.Engine.Async.Frame.EndOfFrame();
                await AsyncHelp.PlayAnim(animator, "Open", true);

                // A close that began during the open animation keeps its mask: a closing window takes no input.
                if (!IsClosing)
                {
                    SetInteractable(true);
                    canClick = true;
                }
            }

            OnAfterOpen();
        }
        catch (Exception ex)
        {
            Log.Error("BaseUI Open: " + ex.Message);
        }
    }
}
