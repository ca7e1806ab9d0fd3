using System.Numerics;
using Quillmark.UI;
using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Engine.UI;

namespace Vorn.Game.Tests.Framework.UI;

/// <summary>A window used by the window manager tests: counts its hooks and may carry "Open"/"Close" animations.</summary>
public sealed class ProbeWindow : BaseUI
{
    public int InitCount;
    public int PauseCount;
    public int ResumeCount;
    public object? LastData;

    public bool Paused => IsUiPause;

    public override void Init(object? data)
    {
        base.Init(data);
        InitCount++;
        LastData = data;
    }

    public override void OnPause()
    {
        base.OnPause();
        PauseCount++;
    }

    public override void OnResume()
    {
        base.OnResume();
        ResumeCount++;
    }
}

/// <summary>
/// A game fixture with a window manager on a UI root, and helpers to register probe windows and run async steps
/// under the frame loop's context (as game code on the main thread does).
/// </summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture()
    {
        Game = new GameFixture();
        Manager = UIManager.CreateRoot();
    }

    public GameFixture Game { get; }

    public UIManager Manager { get; }

    /// <summary>Registers "UI/" + name as a probe window; with animation seconds, it gets "Open" and "Close" states of that length.</summary>
    public static void RegisterProbe(string name, float? openSeconds = null, float? closeSeconds = null)
    {
        Resources.RegisterPrefab("UI/" + name, () =>
        {
            var rect = RectTransform.Create(name).Stretch();
            rect.GameObject.AddComponent<Canvas>();
            rect.GameObject.AddComponent<CanvasGroup>();
            rect.GameObject.AddComponent<ProbeWindow>();
            if (openSeconds is not null || closeSeconds is not null)
            {
                var controller = new AnimatorController(name);
                controller.AddState("Idle", new PropertyClip("idle", loop: true, lengthSeconds: 1f));
                controller.AddState("Open", new PropertyClip("open").AddCurve(AnimatedProperty.Alpha, new Keyframe(0, 0), new Keyframe(openSeconds ?? 0f, 1)));
                controller.AddState("Close", new PropertyClip("close").AddCurve(AnimatedProperty.Alpha, new Keyframe(0, 1), new Keyframe(closeSeconds ?? 0f, 0)));
                rect.GameObject.AddComponent<Animator>().Controller = controller;
            }

            return rect.GameObject;
        });
    }

    public T Run<T>(Func<T> start) => Game.Run(start);

    public void Run(Action start) => Game.Run(start);

    public ProbeWindow Open(string name) => (ProbeWindow)Run(() => UIHelp.Open(name))!;

    public Task Close(string name) => Run(() => Manager.GetUIByName(name)!.Close());

    public static int Order(BaseUI ui) => ui.GetComponent<Canvas>()!.SortingOrder;

    public static bool MaskShown(BaseUI ui) => ui.Transform.Find("Musk")?.GameObject.ActiveSelf ?? false;

    public void Frames(int count, float dt = GameFixture.Step) => Game.Frames(count, dt);

    public void Dispose() => Game.Dispose();

    public static Vector2 Centre(RectTransform r) => r.CanvasRect.Center;
}
