using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace OrvoFramework.UILoopListMini;

/// <summary>Which way a recycling list runs: the first two scroll vertically, the last two horizontally.</summary>
public enum LoopType
{
    UpToBottom = 0,
    BottomToUp = 1,
    LeftToRight = 2,
    RightToLeft = 3,
}

/// <summary>
/// One row object of a recycling list: which data index it shows (-1 for none) and where it sits. The list binds
/// and re-binds it; the owner fills it in the refresh callback and clears it in the recycle callback.
/// </summary>
public sealed class LoopItem : Component
{
    private RectTransform? _Rect;
    private RectTransform? _Content;
    private int _Id = -1;
    private int _InstanceId = -1;
    private int _DataMaxCount = -1;
    private float _Offset;
    private int _ShowItemNum;
    private LoopType _LoopType;
    private Action<LoopItem>? _OnRefresh;
    private Action<LoopItem>? _OnRecycle;

    /// <summary>The data index shown, -1 for none.</summary>
    public int id => _Id;

    /// <summary>The row object's engine id (-1 until <see cref="Init"/>).</summary>
    public int instanceId => _InstanceId;

    public GameObject go => GameObject;

    public RectTransform rect => _Rect ??= RectTransform.Of(GameObject);

    public RectTransform? content => _Content;

    public int dataMaxCount => _DataMaxCount;

    public void Init(int maxCount, float offset, int num, LoopType type)
    {
        _Rect = RectTransform.Of(GameObject);
        _InstanceId = GameObject.InstanceId;
        _Content = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        _DataMaxCount = maxCount;
        _Offset = offset;
        _ShowItemNum = num;
        _LoopType = type;
    }

    public void UpdateData(int count) => _DataMaxCount = count;

    public void UpdateShowItemNum(int num) => _ShowItemNum = num;

    public void AddListeners(Action<LoopItem>? onRefresh, Action<LoopItem>? onRecycle)
    {
        _OnRefresh = onRefresh;
        _OnRecycle = onRecycle;
    }

    /// <summary>The row's own size along the scroll axis plus the spacing: one step of the list.</summary>
    internal float Step => (IsVertical(_LoopType) ? rect.Size.Y : rect.Size.X) + _Offset;

    /// <summary>
    /// Re-binds the row to the index of its slot within the visible range: the rows cover the range in turn
    /// (index modulo the row count), so after one pass every visible index has exactly one row, however far the
    /// list jumped. A slot past the end of the data is hidden.
    /// </summary>
    public void OnScroll()
    {
        UpdateIdRange(out int startId, out _);
        if (_ShowItemNum <= 0)
        {
            return;
        }

        int slot = SlotIndex;
        int target = startId + Mod(slot - startId, _ShowItemNum);

        // A row left past the end of data that shrank is not current even in its own slot: it is hidden below.
        if (target == _Id && _Id < _DataMaxCount)
        {
            return;
        }

        RefreshId(target < _DataMaxCount ? target : -1);
    }

    /// <summary>Which of the list's rows this is, fixed when the list made it.</summary>
    internal int SlotIndex { get; set; }

    /// <summary>The first and last index the range of rows covers at the content's present scroll.</summary>
    public void UpdateIdRange(out int startId, out int endId)
    {
        var p = _Content?.AnchoredPosition ?? Vector2.Zero;
        float a = _LoopType switch
        {
            LoopType.UpToBottom => p.Y,
            LoopType.BottomToUp => -p.Y,
            LoopType.LeftToRight => -p.X,
            _ => p.X,
        };
        float s = Step;

        // A row of no size (or a negative spacing eating it) has no range to speak of: start at the top.
        startId = s > 0 && float.IsFinite(a / s) ? Math.Max(0, (int)MathF.Floor(a / s)) : 0;
        endId = startId + _ShowItemNum - 1;
    }

    /// <summary>
    /// -1 hides the row and recycles it; an index outside the data leaves it as it is; any other index binds
    /// the row there (recycle, then refresh) and shows it.
    /// </summary>
    public void RefreshId(int id)
    {
        if (id == -1)
        {
            _Id = -1;
            if (GameObject.ActiveSelf)
            {
                GameObject.SetActive(false);
            }

            _OnRecycle?.Invoke(this);
            return;
        }

        if (id < 0 || id >= _DataMaxCount)
        {
            return;
        }

        // Named after the data index it shows, so a row can be found (and told apart in a dump) by its index.
        GameObject.Name = NameOf(id);
        _Id = id;
        JustSetPos(id);
        _OnRecycle?.Invoke(this);
        _OnRefresh?.Invoke(this);
        if (!GameObject.ActiveSelf)
        {
            GameObject.SetActive(true);
        }
    }

    public void SetPos(int id) => JustSetPos(id == -1 ? _Id : id);

    /// <summary>Places the row for index <paramref name="id"/>, measured from the content's leading edge.</summary>
    public void JustSetPos(int id)
    {
        var size = rect.Size;
        float stepY = size.Y + _Offset, stepX = size.X + _Offset;
        rect.AnchoredPosition = _LoopType switch
        {
            LoopType.UpToBottom => new Vector2(0, -stepY * id),
            LoopType.BottomToUp => new Vector2(0, stepY * id),
            LoopType.LeftToRight => new Vector2(stepX * id, 0),
            _ => new Vector2(-stepX * id, 0),
        };
    }

    internal static bool IsVertical(LoopType type) => type is LoopType.UpToBottom or LoopType.BottomToUp;

    // Row names by index, made once: a scrolling list re-binds rows every frame and must not allocate for it.
    private const int CachedNames = 1 << 16;
    private static string?[] _names = [];

    private static string NameOf(int id)
    {
        if (id >= CachedNames)
        {
            return "Item" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (id >= _names.Length)
        {
            Array.Resize(ref _names, Math.Min(CachedNames, Math.Max(id + 1, Math.Max(64, _names.Length * 2))));
        }

        return _names[id] ??= "Item" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static int Mod(int value, int n)
    {
        int r = value % n;
        return r < 0 ? r + n : r;
    }
}
