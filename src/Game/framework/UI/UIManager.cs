using System.Numerics;
using Quillmark.EventManager;
using Vorn.Engine;
using Vorn.Engine.Diagnostics;
using Vorn.Engine.UI;

namespace Quillmark.UI;

/// <summary>
/// The window manager: keeps the open windows in a stack (bottom first), makes a window from its template
/// "UI/" + name on its first opening, parks closed windows under <see cref="hiddenRoot"/> for reuse, gives the
/// windows their draw order by stack position (200 + 100 × position) and pauses or resumes the window below
/// when one opens above it or goes away. A window object is in exactly one of the stack and the parked list, or
/// in neither before its first opening; names are compared as exact strings.
/// </summary>
public sealed class UIManager : Component
{
    public const int ORDER_START = 200;
    public const int ORDER_INTERVAL = 100;

    private static UIManager? _instance;

    public Transform? hiddenRoot;
    public Transform? ShowUIRoot;
    public Canvas? uicanvas;
    public Transform? tipsCanvas;
    public GameObject? TouchMask;

    private readonly List<BaseUI> uiStack = new();
    private readonly List<BaseUI> hiddenList = new();

    static UIManager()
    {
        EngineReset.Register(() => _instance = null);
    }

    public static UIManager? Instance => _instance;

    /// <summary>Open windows, bottom first (read-only view for tools and tests).</summary>
    public IReadOnlyList<BaseUI> Stack => uiStack;

    /// <summary>Parked windows (read-only view for tools and tests).</summary>
    public IReadOnlyList<BaseUI> Parked => hiddenList;

    /// <summary>
    /// Builds the UI root the manager works on: a root canvas covering the design area with "ShowUIRoot" (open
    /// windows) and "HiddenRoot" (parked ones) stretched over it, and the manager on the root.
    /// </summary>
    public static UIManager CreateRoot(string name = "UIRoot")
    {
        var root = RectTransform.Create(name);
        var canvas = root.GameObject.AddComponent<Canvas>();
        var show = RectTransform.Create("ShowUIRoot", root.Transform).Stretch();
        var hidden = RectTransform.Create("HiddenRoot", root.Transform).Stretch();
        var manager = root.GameObject.AddComponent<UIManager>();
        manager.uicanvas = canvas;
        manager.ShowUIRoot = show.Transform;
        manager.hiddenRoot = hidden.Transform;
        manager.tipsCanvas = show.Transform;
        return manager;
    }

    protected override void Awake()
    {
        _instance ??= this;
        if (_instance == this)
        {
            FocusNavigator.Current.ScopeProvider = FocusScope;
        }
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
            FocusNavigator.Current.ScopeProvider = null;
        }
    }

    /// <summary>
    /// Where the keyboard and pad focus lives: the window keys act on, while it takes part (the battle's HUD does not:
    /// the stick moves the hero there) and is not closing.
    /// </summary>
    private Transform? FocusScope()
    {
        var top = GetInputTopUI();
        return top is { FocusNavigation: true, IsClosing: false } ? top.Transform : null;
    }

    /// <summary>Opens the window named by <paramref name="data"/> (a <see cref="UIOpenEventParams"/>) and returns it; null and an error line otherwise.</summary>
    public BaseUI? OpenUI(BaseEventParams? data)
    {
        if (data is not UIOpenEventParams open)
        {
            Log.Error("UIManager OpenUI Fail");
            return null;
        }

        string name = open.uiName;
        var ui = FetchUIInHiddenList(name);
        if (ui is not null)
        {
            hiddenList.Remove(ui);
            ui.GameObject.SetActive(true);
            ui.Transform.SetParent(ShowUIRoot, worldPositionStays: false);
        }
        else if ((ui = GetUIByName(name)) is not null)
        {
            uiStack.Remove(ui);
        }
        else
        {
            ui = Create(name);
            if (ui is null)
            {
                return null;
            }
        }

        uiStack.Add(ui);
        PauseLowerUI();
        RefreshSortOrder();
        ui.InterruptClose();
        ui.Init(open);
        ui.Open();
        return ui;
    }

    /// <summary>Takes the window named by <paramref name="data"/> (a <see cref="UICloseEventParams"/>) off the stack at once, without animation, and parks it.</summary>
    public void CloseUI(BaseEventParams? data)
    {
        if (data is not UICloseEventParams close)
        {
            Log.Error("UIManager CloseUI Fail");
            return;
        }

        int index = IndexInStack(close.uiName);
        BaseUI? ui = null;
        if (index >= 0)
        {
            ui = uiStack[index];
            uiStack.RemoveAt(index);
        }

        RefreshSortOrder();
        if (ui is null)
        {
            return;
        }

        ui.GameObject.SetActive(false);
        ui.Transform.SetParent(hiddenRoot, worldPositionStays: false);
        hiddenList.Add(ui);
        ZelEventManager.Instance.SendEventMessage(ZelEventName.FinishCloseUI, new FinishCloseUIEvent(ui.uiName));
        ui.CheckBanner();
    }

    /// <summary>
    /// Parks at once, top first and without animation, every open window above the one named
    /// <paramref name="name"/>, passing over windows input goes through (tips, the waiting indicator), which fade on
    /// their own. Returns the names of the parked windows that were not already closing, bottom first; empty when
    /// that window is not open.
    /// </summary>
    public List<string> ParkWindowsAbove(string name)
    {
        var parked = new List<string>();
        int index = IndexInStack(name);
        if (index < 0)
        {
            return parked;
        }

        for (int i = uiStack.Count - 1; i > index; i--)
        {
            var ui = uiStack[i];
            if (ui.EscapePassesThrough)
            {
                continue;
            }

            if (!ui.IsClosing)
            {
                parked.Insert(0, ui.uiName);
            }

            ui.InterruptClose();
            CloseUI(new UICloseEventParams(ui.uiName));
        }

        return parked;
    }

    /// <summary>The open window of that name (the first from the bottom), or null. Parked windows are not found.</summary>
    public BaseUI? GetUIByName(string name)
    {
        int index = IndexInStack(name);
        return index >= 0 ? uiStack[index] : null;
    }

    /// <summary>The window keys act on: the top one, passing over windows that let input through (tips, the waiting indicator).</summary>
    public BaseUI? GetInputTopUI()
    {
        for (int i = uiStack.Count - 1; i >= 0; i--)
        {
            if (!uiStack[i].EscapePassesThrough)
            {
                return uiStack[i];
            }
        }

        return null;
    }

    /// <summary>
    /// The Escape key: opens the window the input top window names in <see cref="BaseUI.EscapeOpens"/> (when that
    /// window's template exists and it is not open yet), or closes the input top window when it may be closed.
    /// Returns what it did, for tools and tests.
    /// </summary>
    public BaseUI? HandleEscape()
    {
        var top = GetInputTopUI();
        if (top is null || top.IsClosing)
        {
            return null;
        }

        if (top.EscapeOpens is { Length: > 0 } other)
        {
            if (GetUIByName(other) is null && UIWindows.Exists(other))
            {
                return OpenUI(new UIOpenEventParams(other));
            }

            return null;
        }

        if (top.EscapeCloses)
        {
            _ = top.Close();
            return top;
        }

        return null;
    }

    protected override void Update()
    {
        // Esc and the pad's back button alike; not when a drop-down's list already took it.
        if (FocusNavigator.Current.BackPressed)
        {
            HandleEscape();
        }
    }

    public string? GetTopUIName() => uiStack.Count == 0 ? null : uiStack[^1].uiName;

    public List<string> GetStackUINames()
    {
        var names = new List<string>(uiStack.Count);
        foreach (var ui in uiStack)
        {
            names.Add(ui.uiName);
        }

        return names;
    }

    /// <summary>The window just below the top gets <see cref="BaseUI.OnPause"/> when the top one asks for it.</summary>
    public void PauseLowerUI()
    {
        if (uiStack.Count >= 2 && uiStack[^1].IsCallLowerPauseOrResume())
        {
            uiStack[^2].OnPause();
        }
    }

    /// <summary>The first window below the top that is not closing gets <see cref="BaseUI.OnResume"/> when the top one asks for it.</summary>
    public void ResumeLowerUI()
    {
        if (uiStack.Count < 2 || !uiStack[^1].IsCallLowerPauseOrResume())
        {
            return;
        }

        for (int i = uiStack.Count - 2; i >= 0; i--)
        {
            if (!uiStack[i].IsClosing)
            {
                uiStack[i].OnResume();
                return;
            }
        }
    }

    public void RefreshSortOrder()
    {
        for (int i = 0; i < uiStack.Count; i++)
        {
            SetUICanvasOrder(uiStack[i], ORDER_START + ORDER_INTERVAL * i);
        }
    }

    /// <summary>300 for an empty stack (the first window then goes to 200 on the refresh), else the top's order plus 100.</summary>
    public int CalcNextCanvasOrder()
    {
        if (uiStack.Count == 0)
        {
            return ORDER_START + ORDER_INTERVAL;
        }

        return (uiStack[^1].GetComponent<Canvas>()?.SortingOrder ?? ORDER_START) + ORDER_INTERVAL;
    }

    /// <summary>Gives the window's canvas its own place in the draw order (adding the canvas when the template has none).</summary>
    public void SetUICanvasOrder(BaseUI ui, int canvasOrder)
    {
        var canvas = ui.GetComponent<Canvas>() ?? ui.GameObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = canvasOrder;

        // A mask made earlier follows its window, or after a reorder it could lie above the window opened next.
        var mask = ui.Transform.Find("Musk");
        if (mask is not null)
        {
            ui.GetMuskObject();
        }
    }

    public BaseUI? FetchUIInHiddenList(string name)
    {
        for (int i = 0; i < hiddenList.Count; i++)
        {
            if (string.Equals(hiddenList[i].uiName, name, StringComparison.Ordinal))
            {
                return hiddenList[i];
            }
        }

        return null;
    }

    public Vector2 GetTransformInUiPosition(RectTransform current) => TransformToCanvasLocalPosition(current, uicanvas!);

    /// <summary>
    /// The point of <paramref name="current"/> in the local coordinates of <paramref name="canvas"/>'s rectangle
    /// (relative to the canvas pivot), moved by the difference of the two pivots times <paramref name="current"/>'s size.
    /// </summary>
    public static Vector2 TransformToCanvasLocalPosition(RectTransform current, Canvas canvas)
    {
        var canvasRect = RectTransform.Of(canvas.GameObject);
        var r = current.CanvasRect;
        var pivotPoint = new Vector2(r.X + current.Pivot.X * r.Width, r.Y + current.Pivot.Y * r.Height);
        var c = canvasRect.CanvasRect;
        var canvasPivot = canvasRect.Pivot;
        var local = pivotPoint - new Vector2(c.X + canvasPivot.X * c.Width, c.Y + canvasPivot.Y * c.Height);
        var size = current.Size;
        local.X += size.X * (canvasPivot.X - current.Pivot.X);
        local.Y += size.Y * (canvasPivot.Y - current.Pivot.Y);
        return local;
    }

    private BaseUI? Create(string name)
    {
        var template = ZelResManager.Instance.LoadGameObject(UIWindows.TemplatePath(name));
        if (template is null)
        {
            // Windows of features not built yet: report and leave the stack as it is.
            Log.Error("UIManager OpenUI Fail: no window template at " + UIWindows.TemplatePath(name));
            return null;
        }

        var go = template.Instantiate(ShowUIRoot);
        var ui = go.GetComponent<BaseUI>();
        if (ui is null)
        {
            Log.Error("UIManager OpenUI Fail: the template at " + UIWindows.TemplatePath(name) + " has no BaseUI on its root");
            GameObject.Destroy(go);
            return null;
        }

        ui.uiName = name;
        go.Name = name;
        ui.Transform.LocalScale = Vector3.One;
        SetUICanvasOrder(ui, CalcNextCanvasOrder());
        return ui;
    }

    private int IndexInStack(string name)
    {
        for (int i = 0; i < uiStack.Count; i++)
        {
            if (string.Equals(uiStack[i].uiName, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }
}
