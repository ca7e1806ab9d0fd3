using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace OrvoFramework.UILoopListMini;

/// <summary>
/// A scroll list that shows any number of data rows with only as many row objects as fit in its viewport plus
/// one: ⌈viewport / (row size + spacing)⌉ + 1. Rows are re-bound as the list scrolls, never made again; the owner
/// supplies the row template, the number of rows and callbacks that fill or clear a row for its index. Sits on
/// the object of an engine <see cref="ScrollRect"/> whose content it sizes. The animated scroll runs on the
/// unscaled clock, so a list scrolls while the game is paused.
/// </summary>
public class LoopListBase : Component
{
    /// <summary>Normalized position at or below which the list counts as scrolled to its end (and sticks there).</summary>
    public const float BottomThreshold = 0.02f;

    public LoopType loopType = LoopType.UpToBottom;

    /// <summary>The row template.</summary>
    public Prefab? item;

    /// <summary>Spacing between rows, in design units.</summary>
    public float offset;

    /// <summary>Whether a new list counts as scrolled to its end, so that rows added later keep it there (a log follows its newest line).</summary>
    public bool startAtEnd;

    private readonly List<LoopItem> _AllLoopItem = new();
    private RectTransform? _Rect;
    private ScrollRect? _ScrollRect;
    private float _ItemSize = -1;
    private float _ScrollSize;
    private int _ShowCount;
    private int _DataMaxCount;
    private bool _IsInit;
    private bool _IsScrolling;
    private bool _IsAtBottom;
    private float _ScrollTarget = -1;
    private float _ScrollTime = -1;
    private Action<List<LoopItem>>? _OnInitDone;
    private Action<LoopItem>? _OnRefresh;
    private Action<LoopItem>? _OnRecycle;
    private Action<Vector2>? _onScrollHandler;

    public IReadOnlyList<LoopItem> allLoopItem => _AllLoopItem;

    public ScrollRect? scrollRect => _ScrollRect;

    public bool isInit => _IsInit;

    public bool isScrolling => _IsScrolling;

    /// <summary>Rows the viewport needs: ⌈viewport / (row + spacing)⌉ + 1.</summary>
    public int showCount => _ShowCount;

    public int dataMaxCount => _DataMaxCount;

    /// <summary>The row template's size along the scroll axis, measured from one copy of it.</summary>
    public float itemSize => _ItemSize;

    /// <summary>
    /// ⌈<paramref name="viewSize"/> / (<paramref name="itemSize"/> + <paramref name="spacing"/>)⌉ + 1. A step of
    /// no length (or a negative one) cannot be divided by: one row then, which is all such a list can show.
    /// </summary>
    public static int ShowCountFor(float viewSize, float itemSize, float spacing)
    {
        float step = itemSize + spacing;
        if (!(step > 0) || !float.IsFinite(viewSize) || viewSize <= 0)
        {
            return 1;
        }

        double rows = Math.Ceiling(viewSize / (double)step) + 1;
        return rows > 100_000 ? 100_000 : (int)rows;
    }

    protected override void Awake() => EnsureRefs();

    /// <summary>
    /// Finds the rectangle and the scroll view and listens to it, once. Also run by <see cref="MarkInit"/>: an
    /// owner may set up a list that sits on an inactive page, whose components have not woken yet.
    /// </summary>
    private void EnsureRefs()
    {
        _Rect ??= RectTransform.Of(GameObject);
        if (_ScrollRect is null && GetComponent<ScrollRect>() is { } scroll)
        {
            _ScrollRect = scroll;
            _onScrollHandler = OnScroll;
            _ScrollRect.OnValueChanged.AddListener(_onScrollHandler);
        }
    }

    protected override void OnDestroy()
    {
        if (_ScrollRect is not null && _onScrollHandler is not null)
        {
            _ScrollRect.OnValueChanged.RemoveListener(_onScrollHandler);
        }
    }

    /// <summary>Reads the viewport's and the row's sizes and works out how many rows the list needs.</summary>
    public void UpdateSize()
    {
        bool vertical = LoopItem.IsVertical(loopType);
        var own = (_Rect ??= RectTransform.Of(GameObject)).Size;
        _ScrollSize = vertical ? own.Y : own.X;
        if (_ItemSize < 0)
        {
            _ItemSize = MeasureItem(vertical);
        }

        _ShowCount = ShowCountFor(_ScrollSize, _ItemSize, offset);
        for (int i = 0; i < _AllLoopItem.Count; i++)
        {
            _AllLoopItem[i].UpdateShowItemNum(_ShowCount);
        }
    }

    /// <summary>Sizes the content for the rows, makes the first rows and tells the owner.</summary>
    protected virtual void InitItem()
    {
        PrepareContent();
        UpdateSize();
        SetContentSize(_DataMaxCount);
        for (int i = 0; i < _ShowCount; i++)
        {
            _AllLoopItem.Add(GetLoopItem(i));
        }

        _OnInitDone?.Invoke(_AllLoopItem);
    }

    /// <summary>Each change of the scroll position: every row takes the index of its slot in the visible range.</summary>
    protected virtual void OnScroll(Vector2 normalized)
    {
        for (int i = 0; i < _AllLoopItem.Count; i++)
        {
            if (i < _ShowCount)
            {
                _AllLoopItem[i].OnScroll();
            }
            else
            {
                _AllLoopItem[i].RefreshId(-1);
            }
        }

        _IsAtBottom = IsScrollBarAtBottom();
    }

    /// <summary>The content's length along the scroll axis becomes count × row + (count − 1) × spacing (0 for none).</summary>
    protected virtual void SetContentSize(int count)
    {
        var content = _ScrollRect?.Content;
        if (content is null)
        {
            return;
        }

        count = Math.Max(0, count);
        float length = count == 0 ? 0 : MathF.Max(0, _ItemSize * count + offset * (count - 1));
        var size = content.SizeDelta;
        content.SizeDelta = LoopItem.IsVertical(loopType) ? new Vector2(size.X, length) : new Vector2(length, size.Y);
    }

    /// <summary>True when the list is scrolled to its end (vertical normalized position at most 0.02).</summary>
    public bool IsScrollBarAtBottom() => _ScrollRect is not null && _ScrollRect.VerticalNormalizedPosition <= BottomThreshold;

    /// <summary>The number of data rows changed: sizes, content and every row again; a list at its end stays at its end.</summary>
    public void UpdateData(int maxCount)
    {
        UpdateSize();
        UpdateContentSize(maxCount);
        RefreshAllItem();
    }

    /// <summary>Starts an animated scroll to <paramref name="progress"/> (clamped to 0–1) that takes <paramref name="time"/> s for a full travel; a negative time does nothing.</summary>
    public void ScrollToTarget(float progress, float time)
    {
        if (time < 0 || float.IsNaN(progress))
        {
            return;
        }

        _IsScrolling = true;
        _ScrollTarget = Math.Clamp(progress, 0f, 1f);
        _ScrollTime = time;
    }

    /// <summary>Sets the normalized position at once (vertical for the vertical types, horizontal otherwise).</summary>
    public void ScrollToTarget(float progress)
    {
        if (_ScrollRect is null || float.IsNaN(progress))
        {
            return;
        }

        if (LoopItem.IsVertical(loopType))
        {
            _ScrollRect.VerticalNormalizedPosition = progress;
        }
        else
        {
            _ScrollRect.HorizontalNormalizedPosition = progress;
        }
    }

    protected void SetCallbacks(Action<List<LoopItem>>? onDone, Action<LoopItem>? onRefresh, Action<LoopItem>? onRecycle, int dataCount)
    {
        _DataMaxCount = dataCount;
        _OnInitDone = onDone;
        _OnRefresh = onRefresh;
        _OnRecycle = onRecycle;
        for (int i = 0; i < _AllLoopItem.Count; i++)
        {
            _AllLoopItem[i].AddListeners(_OnRefresh, _OnRecycle);
        }
    }

    protected void MarkInit()
    {
        EnsureRefs();
        _IsAtBottom = startAtEnd;
        InitItem();
        _IsInit = true;
        if (_DataMaxCount > 0)
        {
            RefreshAllItem();
        }
    }

    protected override void Update()
    {
        if (!_IsScrolling || _ScrollRect is null)
        {
            return;
        }

        bool vertical = LoopItem.IsVertical(loopType);
        float current = vertical ? _ScrollRect.VerticalNormalizedPosition : _ScrollRect.HorizontalNormalizedPosition;
        float maxStep = _ScrollTime <= 0 ? float.PositiveInfinity : Time.UnscaledDeltaSeconds / _ScrollTime;
        float next = current + Math.Clamp(_ScrollTarget - current, -maxStep, maxStep);
        if (MathF.Abs(_ScrollTarget - next) <= 0.01f)
        {
            next = _ScrollTarget;
            _IsScrolling = false;
        }

        ScrollToTarget(next);
        RefreshAllItem();
    }

    private void UpdateContentSize(int maxCount)
    {
        _DataMaxCount = maxCount;
        for (int i = 0; i < _AllLoopItem.Count; i++)
        {
            _AllLoopItem[i].UpdateData(maxCount);
        }

        SetContentSize(maxCount);
        if (_IsAtBottom && _ScrollRect is not null)
        {
            _ScrollRect.VerticalNormalizedPosition = 0;
        }
    }

    /// <summary>Binds every row again for the present data count and scroll.</summary>
    private void RefreshAllItem()
    {
        if (_DataMaxCount <= 0)
        {
            for (int i = 0; i < _AllLoopItem.Count; i++)
            {
                _AllLoopItem[i].RefreshId(-1);
            }

            return;
        }

        CheckLoopItemCount();
        for (int i = 0; i < _AllLoopItem.Count; i++)
        {
            var row = _AllLoopItem[i];
            if (i >= _ShowCount)
            {
                row.RefreshId(-1);
                continue;
            }

            // A row may hold an index bound for a larger data set; binding it anew makes the refresh show new data.
            int wasId = row.id;
            row.OnScroll();
            if (row.id == wasId && wasId >= 0 && wasId < _DataMaxCount)
            {
                row.RefreshId(wasId);
            }
        }
    }

    /// <summary>Makes the rows a grown viewport needs, continuing the slots from the rows there are.</summary>
    private void CheckLoopItemCount()
    {
        if (_AllLoopItem.Count >= _ShowCount)
        {
            return;
        }

        for (int i = _AllLoopItem.Count; i < _ShowCount; i++)
        {
            _AllLoopItem.Add(GetLoopItem(i));
        }

        _OnInitDone?.Invoke(_AllLoopItem);
    }

    private LoopItem GetLoopItem(int index)
    {
        var content = _ScrollRect?.Content?.Transform ?? Transform;
        var go = item is null ? new GameObject("Item") : GameObject.Instantiate(item, content);
        if (item is null)
        {
            go.Transform.SetParent(content, false);
        }

        var rect = RectTransform.Of(go);
        AnchorRow(rect);
        var row = go.GetComponent<LoopItem>() ?? go.AddComponent<LoopItem>();
        row.AddListeners(_OnRefresh, _OnRecycle);
        row.Init(_DataMaxCount, offset, _ShowCount, loopType);
        row.SlotIndex = index;
        row.JustSetPos(index);
        go.SetActive(false);
        return row;
    }

    /// <summary>Rows hang from the content's leading edge and span its other axis.</summary>
    private void AnchorRow(RectTransform rect)
    {
        float size = MathF.Max(0, _ItemSize);
        switch (loopType)
        {
            case LoopType.UpToBottom:
                Set(rect, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, size));
                break;
            case LoopType.BottomToUp:
                Set(rect, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, size));
                break;
            case LoopType.LeftToRight:
                Set(rect, new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(size, 0));
                break;
            default:
                Set(rect, new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(size, 0));
                break;
        }
    }

    private static void Set(RectTransform rect, Vector2 min, Vector2 max, Vector2 pivot, Vector2 sizeDelta)
    {
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.Pivot = pivot;
        rect.SizeDelta = sizeDelta;
    }

    /// <summary>The content hangs from the viewport's leading edge, so its anchored position is the scroll amount.</summary>
    private void PrepareContent()
    {
        var content = _ScrollRect?.Content;
        if (content is null)
        {
            return;
        }

        bool vertical = LoopItem.IsVertical(loopType);
        _ScrollRect!.Vertical = vertical;
        _ScrollRect.Horizontal = !vertical;
        var keep = content.SizeDelta;
        switch (loopType)
        {
            case LoopType.UpToBottom:
                Set(content, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, keep.Y));
                break;
            case LoopType.BottomToUp:
                Set(content, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, keep.Y));
                break;
            case LoopType.LeftToRight:
                Set(content, new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(keep.X, 0));
                break;
            default:
                Set(content, new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(keep.X, 0));
                break;
        }

        content.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>One copy of the template, measured along the scroll axis and thrown away.</summary>
    private float MeasureItem(bool vertical)
    {
        if (item is null)
        {
            return 0;
        }

        var probe = GameObject.Instantiate(item, Transform);
        var size = RectTransform.Of(probe).Size;
        probe.SetActive(false);
        GameObject.Destroy(probe);
        return vertical ? size.Y : size.X;
    }
}

/// <summary>The recycling list the owner talks to: set-up, the data count and scrolling.</summary>
public sealed class LoopListMini : LoopListBase
{
    public void Init(Action<List<LoopItem>>? onDone, Action<LoopItem>? onRefresh, Action<LoopItem>? onRecycle)
        => Init(0, onDone, onRefresh, onRecycle);

    /// <summary>Takes the callbacks and the first data count and makes the rows. Once per list.</summary>
    public void Init(int dataCount, Action<List<LoopItem>>? onDone, Action<LoopItem>? onRefresh, Action<LoopItem>? onRecycle)
    {
        if (isInit)
        {
            return;
        }

        SetCallbacks(onDone, onRefresh, onRecycle, dataCount);
        MarkInit();
    }
}
