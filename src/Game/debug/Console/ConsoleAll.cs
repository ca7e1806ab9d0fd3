using OrvoFramework.UILoopListMini;
using Vorn;
using Vorn.Engine;
using Vorn.Engine.Diagnostics;
using Vorn.Engine.Rendering;
using Vorn.Engine.UI;

namespace OrvoFramework.Console;

/// <summary>One row of the console's list: a message with the frame rate, memory and time it arrived at.</summary>
public sealed class LogCache
{
    private string? _firstLine;

    public LogCache(int index, Log log, string scene, int fps, float mono, float time)
    {
        this.index = index;
        this.log = log;
        this.scene = scene;
        this.fps = fps;
        this.mono = mono;
        this.time = time;
    }

    /// <summary>Arrival number in the list, from 0 since the last clear.</summary>
    public readonly int index;
    public readonly Log log;
    public readonly string scene;
    public readonly int fps;
    public readonly float mono;

    /// <summary>Real seconds since the app started.</summary>
    public readonly float time;

    /// <summary>The row is the one expanded in the detail panel.</summary>
    public bool isFull;

    /// <summary>The message up to its first line break: what a list row has room for.</summary>
    public string FirstLine
    {
        get
        {
            if (_firstLine is null)
            {
                string c = log.condition;
                int nl = c.IndexOfAny(['\r', '\n']);
                _firstLine = nl < 0 ? c : c[..nl];
            }

            return _firstLine;
        }
    }

    /// <summary>Log, warning or error as the console sorts them (the kinds the type toggles switch).</summary>
    public ConsoleKind Kind => KindOf(log.type);

    public static ConsoleKind KindOf(LogType type) => type switch
    {
        LogType.Warning => ConsoleKind.Warning,
        LogType.Log => ConsoleKind.Log,
        _ => ConsoleKind.Error,
    };
}

public enum ConsoleKind
{
    Log = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>
/// The console's list page: every row kept (at most the history bound), the rows passing the type toggles and the
/// search, shown on a recycling list; counts per kind; a row expanded into the detail bar; clear, properties,
/// scroll to the expanded row and close. Main thread only. The list is refreshed once a frame at most
/// (<see cref="Flush"/>), however many messages arrived, and only while the page is shown.
/// </summary>
public sealed class ConsoleAll : Component
{
    public const float ScrollTime = 1.0f;

    public static readonly Color32 ColTxtWhite = new(255, 255, 255);
    public static readonly Color32 ColTxtGray = new(125, 125, 125);

    public LoopListMini? loopListMini;
    public RectTransform? listRect;
    public InputField? iptSearch;
    public Toggle? togLog;
    public Toggle? togWarring;
    public Toggle? togError;
    public Text? txtLogNum;
    public Text? txtWarringNum;
    public Text? txtErrorNum;
    public ConsoleBottom? consoleBottom;

    /// <summary>Design units between the list and the bottom of the page while no row is expanded.</summary>
    public float listBottomInset = 70;

    /// <summary>Extra inset while a row is expanded: the detail panel's height.</summary>
    public float detailHeight = 400;

    private readonly Dictionary<int, LogView> _AllLoopItem = new();
    private readonly CharLine _line = new();
    private LogRing<LogCache> _AllLogCache = new(1);
    private LogRing<LogCache> _AllShowLogCache = new(1);
    private bool _IsLog = true;
    private bool _IsWarring = true;
    private bool _IsError = true;
    private string _SearchStr = string.Empty;
    private bool _IsFps;
    private bool _IsMono;
    private int _LogIndex = -1;
    private int _SelectLogIndex = -1;
    private bool _dirty;
    private bool _listReady;

    public RuntimeConsole? Owner { get; set; }

    public int SelectLogIndex => _SelectLogIndex;

    /// <summary>Every row kept, oldest first.</summary>
    public LogRing<LogCache> AllRows => _AllLogCache;

    /// <summary>The rows the list shows, oldest first.</summary>
    public LogRing<LogCache> ShownRows => _AllShowLogCache;

    public bool IsFps => _IsFps;

    public bool IsMono => _IsMono;

    /// <summary>Sizes the row history; the owner calls it before any message arrives.</summary>
    public void SetCapacity(int maxEntries)
    {
        _AllLogCache = new LogRing<LogCache>(maxEntries);
        _AllShowLogCache = new LogRing<LogCache>(maxEntries);
    }

    protected override void Start() => EnsureList();

    /// <summary>Hooks the toggles, the search and the list once (also from the first message, so tests need no frame).</summary>
    public void EnsureList()
    {
        if (_listReady)
        {
            return;
        }

        _listReady = true;
        togLog?.OnValueChanged.AddListener(OnTogLog);
        togWarring?.OnValueChanged.AddListener(OnTogWarring);
        togError?.OnValueChanged.AddListener(OnTogError);
        togLog?.SetIsOnWithoutNotify(true);
        togWarring?.SetIsOnWithoutNotify(true);
        togError?.SetIsOnWithoutNotify(true);
        iptSearch?.OnValueChanged.AddListener(OnInputSearch);
        loopListMini?.Init(_AllShowLogCache.Count, OnInitDone, OnRefresh, OnRecycle);
        UpdateLogNum();
        ColourCounts();
    }

    public void SetActive(bool value)
    {
        GameObject.SetActive(value);
        if (value)
        {
            _dirty = true;
            Flush();
        }
    }

    public void AddLog(Log log, int fps, float mono)
    {
        EnsureList();
        var row = new LogCache(++_LogIndex, log, Scene.Current.Name, fps, mono, (float)Time.UnscaledTimeSeconds);
        var dropped = _AllLogCache.Add(row);
        if (dropped is not null)
        {
            if (ReferenceEquals(_AllShowLogCache.First, dropped))
            {
                _AllShowLogCache.RemoveFirst();
            }

            if (dropped.isFull)
            {
                dropped.isFull = false;
                _SelectLogIndex = -1;
                consoleBottom?.HideFullLog();
                ResetView();
            }
        }

        AddShowLog(row);
        _dirty = true;
    }

    /// <summary>Refreshes the counts and the list when anything changed since the last call; the owner calls it once a frame.</summary>
    public void Flush()
    {
        if (!_dirty)
        {
            return;
        }

        _dirty = false;
        UpdateLogNum();
        if (GameObject.ActiveInHierarchy && loopListMini is { isInit: true })
        {
            loopListMini.UpdateData(_AllShowLogCache.Count);
        }
    }

    public bool Passes(LogCache row)
    {
        bool kindOn = row.Kind switch
        {
            ConsoleKind.Log => _IsLog,
            ConsoleKind.Warning => _IsWarring,
            _ => _IsError,
        };
        return kindOn && (!IsSearch() || IsSearchLog(row.log.condition));
    }

    public bool IsSearch() => _SearchStr.Length > 0;

    public bool IsSearchLog(string condition) => IsSearch() && condition.Contains(_SearchStr, StringComparison.OrdinalIgnoreCase);

    /// <summary>The three count texts show the manager's counts.</summary>
    public void UpdateLogNum()
    {
        var mgr = Owner?.logMgr;
        SetCount(txtLogNum, "Log ", mgr?.allLog ?? 0);
        SetCount(txtWarringNum, "Warn ", mgr?.allWarring ?? 0);
        SetCount(txtErrorNum, "Error ", mgr?.allError ?? 0);
    }

    public void ShowFps(bool value)
    {
        _IsFps = value;
        RefreshList();
    }

    public void ShowMono(bool value)
    {
        _IsMono = value;
        RefreshList();
    }

    public void OnTogLog(bool v) => SetKind(ref _IsLog, v);

    public void OnTogWarring(bool v) => SetKind(ref _IsWarring, v);

    public void OnTogError(bool v) => SetKind(ref _IsError, v);

    public void OnInputSearch(string txt)
    {
        _SearchStr = txt ?? string.Empty;
        SelectAllCacheLog();
        RefreshList();
    }

    /// <summary>Rebuilds the shown rows from every kept row with the toggles and the search, in arrival order.</summary>
    public void SelectAllCacheLog()
    {
        _AllShowLogCache.Clear();
        for (int i = 0; i < _AllLogCache.Count; i++)
        {
            AddShowLog(_AllLogCache[i]);
        }
    }

    /// <summary>Expands the row numbered <paramref name="index"/> into the detail bar, or collapses it when it is the expanded one.</summary>
    public void ShowFullLog(LogView? view, int index)
    {
        LogCache? target = null;
        for (int i = 0; i < _AllLogCache.Count; i++)
        {
            var row = _AllLogCache[i];
            if (row.isFull && row.index != index)
            {
                row.isFull = false;
            }

            if (row.index == index)
            {
                target = row;
            }
        }

        if (target is null)
        {
            return;
        }

        if (target.isFull)
        {
            target.isFull = false;
            _SelectLogIndex = -1;
            consoleBottom?.HideFullLog();
        }
        else
        {
            target.isFull = true;
            _SelectLogIndex = index;
            consoleBottom?.ShowFullLog(target);
        }

        ResetView();
        RefreshList();
    }

    /// <summary>The list's bottom inset: the bar, plus the detail panel while a row is expanded.</summary>
    public void ResetView()
    {
        if (listRect is null)
        {
            return;
        }

        float bottom = listBottomInset + (_SelectLogIndex >= 0 ? detailHeight : 0);
        listRect.Stretch(0, bottom, 0, TopInset);
    }

    /// <summary>Design units between the top of the page and the list.</summary>
    public float TopInset { get; set; } = 180;

    /// <summary>Collapses the expanded row, if any.</summary>
    public void ResetAllLogViewBg()
    {
        if (_SelectLogIndex < 0)
        {
            return;
        }

        for (int i = 0; i < _AllLogCache.Count; i++)
        {
            _AllLogCache[i].isFull = false;
        }

        _SelectLogIndex = -1;
        ResetView();
        RefreshList();
    }

    public void OnClickDelete()
    {
        _LogIndex = -1;
        _AllLogCache.Clear();
        _AllShowLogCache.Clear();
        _SelectLogIndex = -1;
        Owner?.logMgr?.ClearLog();
        consoleBottom?.HideFullLog();
        ResetView();
        loopListMini?.UpdateData(-1);
        UpdateLogNum();
    }

    public void OnClickInfo() => Owner?.ShowInfo();

    public void OnClickClose() => Owner?.HideConsoleAll();

    /// <summary>
    /// Scrolls the list to the expanded row over <see cref="ScrollTime"/>. Nothing when no row is expanded, when
    /// the list shows nothing or when the filters hide the expanded row.
    /// </summary>
    public void OnClickSelect()
    {
        int count = _AllShowLogCache.Count;
        if (_SelectLogIndex < 0 || count == 0 || loopListMini is null)
        {
            return;
        }

        int position = -1;
        for (int i = 0; i < count; i++)
        {
            if (_AllShowLogCache[i].index == _SelectLogIndex)
            {
                position = i;
                break;
            }
        }

        if (position < 0)
        {
            return;
        }

        float progress = count == 1 ? 1f : 1f - position / (float)(count - 1);
        loopListMini.ScrollToTarget(progress, ScrollTime);
    }

    private void OnInitDone(List<LoopItem> rows)
    {
        _AllLoopItem.Clear();
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i].GetComponent<LogView>() is { } view)
            {
                view.Console = this;
                _AllLoopItem[rows[i].instanceId] = view;
            }
        }
    }

    private void OnRefresh(LoopItem item)
    {
        if (!_AllLoopItem.TryGetValue(item.instanceId, out var view) || item.id < 0 || item.id >= _AllShowLogCache.Count)
        {
            return;
        }

        var row = _AllShowLogCache[item.id];
        view.SetLog(row);
        view.ShowFps(_IsFps);
        view.ShowMono(_IsMono);
        if (row.isFull)
        {
            view.SetFullBgColor();
        }
        else
        {
            view.SetBgColor(item.id);
        }
    }

    private static void OnRecycle(LoopItem item)
    {
    }

    private void AddShowLog(LogCache row)
    {
        if (Passes(row))
        {
            _AllShowLogCache.Add(row);
        }
    }

    private void SetKind(ref bool flag, bool value)
    {
        flag = value;
        SelectAllCacheLog();
        ColourCounts();
        RefreshList();
    }

    private void ColourCounts()
    {
        if (txtLogNum is not null)
        {
            txtLogNum.Color = _IsLog ? ColTxtWhite : ColTxtGray;
        }

        if (txtWarringNum is not null)
        {
            txtWarringNum.Color = _IsWarring ? ColTxtWhite : ColTxtGray;
        }

        if (txtErrorNum is not null)
        {
            txtErrorNum.Color = _IsError ? ColTxtWhite : ColTxtGray;
        }
    }

    private void RefreshList()
    {
        _dirty = true;
        Flush();
    }

    private void SetCount(Text? text, string label, int count)
    {
        if (text is null)
        {
            return;
        }

        _line.Clear().Append(label).Append(count);
        text.SetChars(_line.Span);
    }
}
