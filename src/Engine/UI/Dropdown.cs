/*
 * Builds a dropdown's option list afresh on each opening and tears it down on closing. A click
 * reaches Show, which makes a separate root object holding a full-screen catcher, a panel and one
 * button per option, then registers it as modal. A row's button goes through the Value setter,
 * which updates the caption and notifies listeners, and then through Hide. The _list field is the
 * open state shared by these paths.
 */
using System.Numerics;
using Vorn.Engine.Rendering;
using Vorn.Engine.Text;

namespace Vorn.Engine.UI;

/// <summary>
/// Shows the chosen option; a click opens the list of <see cref="Options"/> above everything else (its own
/// canvas at <see cref="ListSortingOrder"/>), a click on an option chooses it and a click anywhere else closes it.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int _value;
    private GameObject? _list;

    public Dropdown()
    {
        PressScale = 0.97f;
    }

    public List<string> Options { get; } = new();

    /// <summary>Shows the chosen option's label.</summary>
    public Text? CaptionText { get; set; }

    public UiEvent<int> OnValueChanged { get; } = new();

    public float RowHeight { get; set; } = 64f;

    public int ListSortingOrder { get; set; } = 30000;

    public Color32 ListColor { get; set; } = new(36, 40, 52);

    public Color32 RowHighlight { get; set; } = new(70, 110, 200);

    public Color32 TextColor { get; set; } = new(230, 232, 240);

    public int FontSize { get; set; } = 26;

    /// <summary>
    /// A list destroyed from elsewhere counts as closed, so Show can build a new one.
    /// </summary>
    public bool IsOpen => _list is not null && !_list.IsDestroyed;

    /// <summary>Index of the chosen option; setting clamps and calls <see cref="OnValueChanged"/> on a change.</summary>
    public int Value
    {
        get => _value;
        set
        {
            // With no options the upper bound would be -1 and Math.Clamp would throw, so the index
            // becomes 0. With three options, 7 becomes 2.
            int v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
            if (v == _value)
            {
                // The caption is redrawn even for an unchanged index, because the text at that
                // index may have been edited.
                RefreshCaption();
                return;
            }

            _value = v;
            RefreshCaption();
            OnValueChanged.Invoke(v);
        }
    }

    public void RefreshCaption()
    {
        if (CaptionText is not null)
        {
            // Options can shrink without _value being clamped again; an index past the end then
            // shows an empty caption.
            CaptionText.Value = _value < Options.Count ? Options[_value] : string.Empty;
        }
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsInteractableInHierarchy)
        {
            return;
        }

        if (IsOpen)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    /// <summary>Opens the option list under the dropdown (above it when there is no room below).</summary>
    public void Show()
    {
        if (IsOpen || Options.Count == 0)
        {
            return;
        }

        var rect = RectTransform.Of(GameObject).CanvasRect;
        var root = new GameObject(Name + " List");
        _list = root;
        root.AddComponent(new Canvas { SortingOrder = ListSortingOrder });

        // Created before the panel, so as the earlier sibling it lies beneath the rows and gets
        // only the clicks that miss them.
        var blocker = RectTransform.Create("Blocker", root.Transform).Stretch();
        blocker.GameObject.AddComponent(new Image { Color = new Color32(0, 0, 0, 1) });
        var catcher = blocker.GameObject.AddComponent<Button>();
        catcher.Navigable = false;
        catcher.OnClick.AddListener(Hide);

        float height = RowHeight * Options.Count;
        // Canvas y points up. Three rows of 64 need 192: with rect.Y at 300 the top is 296; with
        // rect.Y at 100 and YMax at 160, 100 - 4 - 192 is negative, so the top is 356 and the
        // panel spans 164 to 356.
        float top = rect.Y - 4 - height >= 0 ? rect.Y - 4 : rect.YMax + 4 + height;
        var panel = RectTransform.Create("Options", root.Transform);
        panel.AnchorMin = panel.AnchorMax = Vector2.Zero;
        panel.Pivot = new Vector2(0, 1);
        panel.SizeDelta = new Vector2(rect.Width, height);
        panel.AnchoredPosition = new Vector2(rect.X, top);
        panel.GameObject.AddComponent(new Image { Color = ListColor });

        for (int i = 0; i < Options.Count; i++)
        {
            // Each row's lambda needs its own copy; the shared i would equal Options.Count by the
            // time of a click.
            int index = i;
            var row = RectTransform.Create("Option " + i, panel.Transform);
            row.AnchorMin = new Vector2(0, 1);
            row.AnchorMax = new Vector2(1, 1);
            row.Pivot = new Vector2(0.5f, 1);
            row.SizeDelta = new Vector2(0, RowHeight);
            row.AnchoredPosition = new Vector2(0, -i * RowHeight);
            row.GameObject.AddComponent(new Image { Color = i == _value ? RowHighlight : ListColor });
            var button = row.GameObject.AddComponent<Button>();
            button.PressScale = 1f;
            button.FocusFirst = i == _value;
            button.OnClick.AddListener(() =>
            {
                // Listeners run here while the list is still open.
                Value = index;
                Hide();
            });
            var label = RectTransform.Create("Label", row.Transform).Stretch(20, 0, 20, 0);
            label.GameObject.AddComponent(new Text { Value = Options[i], FontSize = FontSize, Alignment = TextAnchor.MiddleLeft, Wrap = false, Color = TextColor });
        }

        // The keys and the pad pick in the list; back closes it.
        FocusNavigator.Current.PushModal(root.Transform, Hide);
    }

    public void Hide()
    {
        if (_list is not null)
        {
            // The modal is popped before its root is destroyed. Clearing _list makes repeated
            // calls harmless.
            FocusNavigator.Current.PopModal(_list.Transform);
            GameObject.Destroy(_list);
            _list = null;
        }
    }

    protected internal override void Start()
    {
        base.Start();
        RefreshCaption();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // The list is not a child of the dropdown, so it has to be closed explicitly.
        Hide();
    }
}
