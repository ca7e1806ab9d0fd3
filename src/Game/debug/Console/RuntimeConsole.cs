using Vorn;
using Vorn.Engine;
using Vorn.Engine.Input;

namespace OrvoFramework.Console;

/// <summary>
/// The runtime log console of debug builds: captures every engine log message from any thread (<see cref="LogMgr"/>),
/// shows them once a frame in the badge and the list page, and keeps the frame rate and memory figures. F1
/// (<see cref="ToggleKey"/>) opens and closes the list page. It leaves the frame rate alone. Made once under the
/// game manager from the template "Prefab/RuntimeConsole" and kept across scene loads.
/// </summary>
public sealed class RuntimeConsole : Component
{
    public const Key ToggleKey = Key.F1;
    public const float FrameTime = 0.25f;
    public const float MemorySize = 1048576f;

    private static RuntimeConsole? _instance;

    public ConsoleMini? consoleMini;
    public ConsoleAll? consoleAll;
    public ConsoleInfo? consoleInfo;
    public ConsoleBottom? consoleBottom;

    private LogMgr? _LogMgr;
    private bool _IsFirst = true;
    private int _Fps;
    private double _LastUpdate;
    private int _Frames;
    private float _Mono;

    static RuntimeConsole()
    {
        EngineReset.Register(() => _instance = null);
    }

    public static RuntimeConsole? Instance => _instance;

    public LogMgr? logMgr => _LogMgr;

    public int Fps => _Fps;

    public bool IsListShown => consoleAll is not null && consoleAll.GameObject.ActiveSelf;

    protected override void Awake()
    {
        _instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        int max = DebugToolSettings.Current.ConsoleMaxEntries;
        consoleAll?.SetCapacity(max);
        _LogMgr = new LogMgr(max, AddLog);
        _LogMgr.Cleared += () => consoleMini?.ClearLog();
        if (consoleMini is not null)
        {
            consoleMini.Owner = this;
        }

        if (consoleAll is not null)
        {
            consoleAll.Owner = this;
        }

        if (consoleInfo is not null)
        {
            consoleInfo.Owner = this;
        }
    }

    protected override void OnDestroy()
    {
        _LogMgr?.Dispose();
        if (_instance == this)
        {
            _instance = null;
        }
    }

    protected override void Update()
    {
        if (InputSystem.GetKeyPressed(ToggleKey))
        {
            if (IsListShown)
            {
                HideConsoleAll();
            }
            else
            {
                ShowConsoleAll();
            }
        }

        // The memory figure first, so the rows made from this frame's messages carry it.
        _Mono = GC.GetTotalMemory(false) / MemorySize;
        _LogMgr?.Update();
        consoleAll?.Flush();
        UpdateBadge();
    }

    public void AddLog(Log log)
    {
        consoleMini?.AddLog(log.type);
        consoleAll?.AddLog(log, _Fps, _Mono);
    }

    public void ShowConsoleAll()
    {
        consoleMini?.SetActive(false);
        consoleAll?.SetActive(true);
        consoleBottom?.SetActive(true);
    }

    public void HideConsoleAll()
    {
        consoleInfo?.OnClickClose();
        consoleAll?.SetActive(false);
        consoleMini?.SetActive(true);
    }

    public void ShowInfo() => consoleInfo?.SetActive(true);

    private void UpdateBadge()
    {
        double now = Time.UnscaledTimeSeconds;
        bool badge = consoleMini is not null && consoleMini.GameObject.ActiveInHierarchy;
        if (badge)
        {
            consoleMini!.SetTime(now);
        }

        if (badge)
        {
            consoleMini!.SetMono(_Mono);
        }

        if (_IsFirst)
        {
            _IsFirst = false;
            _Fps = 0;
            _Frames = 0;
            _LastUpdate = now;
            return;
        }

        _Frames++;
        double elapsed = now - _LastUpdate;
        if (elapsed > FrameTime)
        {
            _Fps = (int)(_Frames / elapsed);
            consoleMini?.SetFsp(_Fps);
            _LastUpdate = now;
            _Frames = 0;
        }
    }
}
