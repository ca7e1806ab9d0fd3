using System.Numerics;
using Quillmark.UI;
using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Engine.Input;
using Vorn.Engine.Tweens;
using Vorn.Engine.UI;

namespace Vorn;

/// <summary>The main menu's pages, also the index of a page and of its tab.</summary>
public enum MainPageType
{
    Talent = 0,
    Role = 1,
    Main = 2,
    Level = 3,
    Others = 4,
}

/// <summary>
/// The main menu: a carousel of five pages chosen by a tab bar at the bottom, with the buttons that open the
/// feature windows and start a stage run or the endless mode. It always opens on the main page, sliding in from
/// the page shown last. On the desktop, A/D and the pad's shoulders switch pages while the menu is the top window.
/// </summary>
public sealed class VornMainUI : BaseUI
{
    public const int PAGE_COUNT = 5;
    /// <summary>A page slide: short, so a tab answers at once.</summary>
    public const float PAGE_SECONDS = 0.25f;
    public const float TAB_SECONDS = 0.25f;
    public const float PAGE_Y = 75f;

    /// <summary>
    /// How far a page slides when its page has no size of its own: one page width, so the leaving and the coming
    /// page stay edge to edge and the screen is never blank. A sized page slides by its own width.
    /// </summary>
    public const float PAGE_SHIFT = 720f;

    /// <summary>The tab sizes: four plain tabs and the raised one fill the 720-wide bar exactly, so every tab is whole on screen.</summary>
    public static readonly Vector2 TabSize = new(120, 150);
    public static readonly Vector2 SelectedTabSize = new(240, 170);
    public const int ENDLESS_NEEDS_LEVEL = 10;

    public GameObject? MainUIPanel;
    public Button? adFreeBtn;
    public Button? settingBtn;
    public Button? rankBtn;
    public GameObject? portalParticle;
    public readonly List<GameObject> pageItems = new();
    public readonly List<GameObject> pageTabs = new();
    public readonly List<GameObject> pageIcons = new();
    public readonly List<GameObject> pageTexts = new();
    public ScrollRect? tapScroll;
    public RectTransform? bgTrans;
    public MainPageType selectPage = MainPageType.Main;
    public Animator? animator;

    /// <summary>The five tab buttons, connected when the window object is made.</summary>
    public readonly List<Button> tabButtons = new();

    /// <summary>The pages' live contents (hero card, talents, stage overview), refreshed at each opening.</summary>
    public MainMenuPages? pages;

    private bool bEntering;

    public bool IsEnteringRun => bEntering;

    /// <summary>The creation hook: connects the ad-free, settings and tab buttons and hides the leaderboard button.</summary>
    protected override void Awake()
    {
        base.Awake();
        adFreeBtn?.OnClick.AddListener(OnClickAddFree);
        settingBtn?.OnClick.AddListener(OnClickOpenSettingUI);
        for (int i = 0; i < tabButtons.Count; i++)
        {
            var page = (MainPageType)i;
            tabButtons[i].OnClick.AddListener(() => OnClickTab(page));
        }

        rankBtn?.GameObject.SetActive(false);
    }

    public override void Init(object? data)
    {
        SetInteractable(true);
        canClick = true;
        isUIPause = false;
        animator = GetComponent<Animator>();
        bEntering = false;
        for (int i = 0; i < pageItems.Count; i++)
        {
            pageItems[i].SetActive(i == (int)selectPage);
        }

        pages?.Refresh();
        AnimPage(selectPage, MainPageType.Main);
        selectPage = MainPageType.Main;
        RefreshTabs();
    }

    public void OnClickTab(MainPageType pageType)
    {
        if (pageType == selectPage)
        {
            return;
        }

        VornDebug.Log("切换页  " + (int)pageType);
        AnimPage(selectPage, pageType);
        selectPage = pageType;
        FocusPage(pageType);
        RefreshTabs();
    }

    /// <summary>
    /// Shows <paramref name="page"/> at once, without a slide (the menu coming back from a run to the page it was
    /// left on); the tabs settle with their usual tweens.
    /// </summary>
    public void ShowPageAtOnce(MainPageType page)
    {
        for (int i = 0; i < pageItems.Count; i++)
        {
            Tween.KillTarget(pageItems[i].Transform);
            pageItems[i].Transform.LocalPosition = new Vector3(0, PAGE_Y, 0);
            pageItems[i].SetActive(i == (int)page);
        }

        if (bgTrans is not null)
        {
            Tween.KillTarget(bgTrans);
            bgTrans.AnchoredPosition = new Vector2(BackgroundX(page), bgTrans.AnchoredPosition.Y);
        }

        selectPage = page;
        RefreshTabs();
    }

    /// <summary>Like a tab click, without the same-page check and the log line.</summary>
    public void ChangePage(MainPageType pageType)
    {
        AnimPage(selectPage, pageType);
        selectPage = pageType;
        RefreshTabs();
    }

    public void OnClickAddFree() => UIHelp.Open(UIName.VornAdFreeUI);

    public void OnClickOpenSettingUI() => UIHelp.Open(UIName.VornSettingsUI);

    public void OnClickShop() => UIHelp.Open(UIName.VornRoleShop);

    public void OnClickStage() => UIHelp.Open(UIName.VornStageUI);

    public void OnClickOthers() => UIHelp.Open(UIName.VornOthersUI);

    public void OnClickRank() => UIHelp.Open(UIName.VornRankUI);

    public void OnClickSkillLearn() => UIHelp.Open(UIName.RoleSkillUIPanel);

    public void OnClickAchievement() => UIHelp.Open(UIName.VornRoleAchievement);

    /// <summary>Starts a run of the current stage, only while clicks are allowed and the game is waiting, and not twice.</summary>
    public async Task OnClickStartGame()
    {
        if (!canClick || bEntering || GameManager.Instance is not { state: GameState.Waiting } game)
        {
            return;
        }

        bEntering = true;
        try
        {
            await game.EnterGame(-1);
        }
        finally
        {
            bEntering = false;
        }
    }

    /// <summary>Before the first ten stages are passed only a tip; otherwise closes the menu and enters the endless mode.</summary>
    public async Task OnClickEndlessGame()
    {
        if (DataMng.Instance.RoleSlotData.CurLevelId < ENDLESS_NEEDS_LEVEL)
        {
            UIHelp.ShowTip(MenuStrings.Get(MenuStrings.EndlessNeedsStages));
            return;
        }

        if (bEntering)
        {
            return;
        }

        bEntering = true;
        try
        {
            await Close();
            GameManager.Instance?.EnterEndlessGame();
        }
        finally
        {
            bEntering = false;
        }
    }

    /// <summary>The leave animation as a run starts: "Enter" plays with clicks blocked, then the window closes.</summary>
    public override async Task PlayLeaveAnim()
    {
        canClick = false;
        if (GetAnimator is { } anim)
        {
            await Quillmark.AsyncHelp.PlayAnim(anim, "Enter", true);
        }

        canClick = true;
        await Close();
    }

    protected override void Update()
    {
        if (!canClick || IsClosing || UIManager.Instance?.GetInputTopUI() != this)
        {
            return;
        }

        // A and D or the pad's shoulders; the arrow keys and the d-pad move the focus (onto the tabs too).
        int step = InputSystem.GetKeyPressed(Key.A) || InputSystem.GetPadButtonPressed(PadButton.LeftShoulder) ? -1
            : InputSystem.GetKeyPressed(Key.D) || InputSystem.GetPadButtonPressed(PadButton.RightShoulder) ? 1 : 0;
        int target = (int)selectPage + step;
        if (step != 0 && target >= 0 && target < PAGE_COUNT)
        {
            OnClickTab((MainPageType)target);
        }
    }

    /// <summary>A focus left on the old page goes to the new page's main button (a focus on the tab bar stays there).</summary>
    private void FocusPage(MainPageType page)
    {
        var nav = FocusNavigator.Current;
        if (nav.Focused is not { } focused || (int)page >= pageItems.Count || pageTabs.Exists(t => focused.Transform.IsChildOf(t.Transform)))
        {
            return;
        }

        var buttons = new List<Selectable>();
        pageItems[(int)page].GetComponentsInChildren(buttons);
        var first = buttons.Find(b => b.FocusFirst) ?? (buttons.Count > 0 ? buttons[0] : null);
        if (first is not null && nav.CanFocus(first))
        {
            nav.SetFocus(first);
        }
    }

    private void AnimPage(MainPageType lastPage, MainPageType curPage)
    {
        if (pageItems.Count < PAGE_COUNT)
        {
            return;
        }

        float direction = lastPage < curPage ? 1f : -1f;
        float width = pageItems[(int)curPage].GetComponent<RectTransform>()?.SizeDelta.X ?? 0f;
        float shift = width > 0f ? width : PAGE_SHIFT;
        var old = pageItems[(int)lastPage].Transform;
        Tween.KillTarget(old);
        old.LocalPosition = new Vector3(0, PAGE_Y, 0);
        Tween.MoveLocal(old, new Vector3(-shift * direction, PAGE_Y, 0), PAGE_SECONDS);

        var next = pageItems[(int)curPage];
        Tween.KillTarget(next.Transform);
        next.Transform.LocalPosition = new Vector3(shift * direction, PAGE_Y, 0);
        next.SetActive(true);
        Tween.MoveLocal(next.Transform, new Vector3(0, PAGE_Y, 0), PAGE_SECONDS).OnComplete(HideOtherPages);

        // The tab bar is not scrolled: every tab fits on it (see TabSize).
        if (bgTrans is not null)
        {
            Tween.KillTarget(bgTrans);
            Tween.To(bgTrans, static o => ((RectTransform)o).AnchoredPosition.X, static (o, v) =>
            {
                var r = (RectTransform)o;
                r.AnchoredPosition = new Vector2(v, r.AnchoredPosition.Y);
            }, BackgroundX(curPage), PAGE_SECONDS);
        }
    }

    /// <summary>The background's anchored x for a page: −120 for the talent page to −760 for the others page.</summary>
    public static float BackgroundX(MainPageType page) => (2 - (int)page) * 160 - 440;

    private void HideOtherPages()
    {
        for (int i = 0; i < pageItems.Count; i++)
        {
            if (i != (int)selectPage)
            {
                pageItems[i].SetActive(false);
            }
        }
    }

    private void RefreshTabs()
    {
        int count = Math.Min(PAGE_COUNT, Math.Min(pageTabs.Count, Math.Min(pageIcons.Count, pageTexts.Count)));
        for (int i = 0; i < count; i++)
        {
            bool selected = i == (int)selectPage;
            var tab = RectTransform.Of(pageTabs[i]);
            Tween.KillTarget(tab);
            Tween.To(() => tab.SizeDelta, v => tab.SizeDelta = v, selected ? SelectedTabSize : TabSize, TAB_SECONDS).SetTarget(tab);

            var icon = RectTransform.Of(pageIcons[i]);
            Tween.KillTarget(icon);
            Tween.To(icon, static o => ((RectTransform)o).AnchoredPosition.Y, static (o, v) =>
            {
                var r = (RectTransform)o;
                r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, v);
            }, selected ? 80f : 0f, TAB_SECONDS);

            var caption = pageTexts[i];
            caption.SetActive(selected);
            if (caption.GetComponentInChildren<Text>(includeInactive: true) is { } text)
            {
                Tween.KillTarget(text);
                Tween.To(text, static o => ((Text)o).Color.A / 255f, static (o, v) =>
                {
                    var t = (Text)o;
                    t.Color = t.Color.WithAlpha((byte)Math.Clamp(v * 255f, 0f, 255f));
                }, selected ? 1f : 0f, TAB_SECONDS);
            }
        }
    }
}
