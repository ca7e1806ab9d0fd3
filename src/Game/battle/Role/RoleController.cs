using System.Numerics;
using Quillmark;
using Quillmark.EventManager;
using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Engine.Input;

namespace Vorn;

/// <summary>
/// Walks the role under the floating joystick, the movement keys (WASD, arrows) and the first pad's left stick,
/// faces it and drives its walk animation; makes the follow camera. A drag wins over keys while it lasts.
/// </summary>
public sealed class RoleController : Component
{
    /// <summary>World units per second = base speed × (1 + speed rate) × this.</summary>
    public const float SpeedScale = 0.02f;

    public const string CameraPath = "Prefab/Camera/RoleCamera";

    /// <summary>Where weapons fire from; the template's "Center" child.</summary>
    public Transform? centerTrans;

    /// <summary>The joystick's direction (unit length, or zero while not dragging).</summary>
    public Vector2 moveDir;

    /// <summary>The last non-zero facing, unit length; (−1, 0) when the role is made.</summary>
    public Vector2 forward = new(-1f, 0f);

    public Animator? animator;

    public GameObject? Camera;

    private readonly ZelEventHandle _onBeginDrag;
    private readonly ZelEventHandle _onDrag;
    private readonly ZelEventHandle _onEndDrag;
    private bool _registered;

    /// <summary>A steering wish that replaces every input while set (the autoplay bot); null for the player's input.</summary>
    public Vector2? Override;

    public RoleController()
    {
        _onBeginDrag = OnJoyStickBeginDrag;
        _onDrag = OnJoyStickDrag;
        _onEndDrag = OnJoyStickEndDrag;
    }

    /// <summary>The direction the role walks this frame: the bot's, else the drag's, else the keys' and stick's.</summary>
    public Vector2 CurrentMove => Override ?? (moveDir != Vector2.Zero ? moveDir : KeyboardAndPad());

    /// <summary>
    /// The movement keys as bound in the settings (W A S D unless rebound) and the arrow keys, a diagonal normalised,
    /// plus the pad's left stick; the sum is at most 1 long.
    /// </summary>
    public static Vector2 KeyboardAndPad()
    {
        var player = DataMng.Instance.VornPlayerData;
        return InputSystem.MoveAxisFor(
            player.GetKeyBinding(VornKeyAction.MoveLeft),
            player.GetKeyBinding(VornKeyAction.MoveRight),
            player.GetKeyBinding(VornKeyAction.MoveUp),
            player.GetKeyBinding(VornKeyAction.MoveDown));
    }

    /// <summary>
    /// The facing as degrees: <c>forward.y × 90</c> when x is 0, else atan(y / x) in degrees, plus 180 when x &lt; 0;
    /// within (−90, 270).
    /// </summary>
    public float GetForwardAngle()
    {
        if (forward.X == 0f)
        {
            return forward.Y * 90f;
        }

        float angle = MathF.Atan(forward.Y / forward.X) * 57.29578f;
        return forward.X < 0f ? angle + 180f : angle;
    }

    /// <summary>One walking step of <paramref name="dt"/> scaled seconds toward <paramref name="dir"/> (length at most 1).</summary>
    public void Step(Vector2 dir, float dt)
    {
        if (dir.LengthSquared() > 0f)
        {
            var data = DataMng.Instance.RoleData;
            float step = data.speed * (1f + data.speedRate) * SpeedScale * dt;
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X + (dir.X * step), p.Y + (dir.Y * step), p.Z);
            forward = Vector2.Normalize(dir);
        }

        // A zero wish keeps the last facing.
        Transform.LocalScale = forward.X <= 0f ? new Vector3(-1f, 1f, 1f) : Vector3.One;
        animator?.SetBool(ArtTemplates.MoveParameter, dir.LengthSquared() > 0f);
    }

    protected override void Awake()
    {
        Register();
        forward = new Vector2(-1f, 0f);
        animator = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<Animator>() : null;
        centerTrans ??= Transform.Find("Center");
    }

    protected override void Start()
    {
        var template = ZelResManager.Instance.LoadGameObject(CameraPath);
        if (template is null)
        {
            VornDebug.Warning("RoleController: no camera template at " + CameraPath);
            return;
        }

        Camera = GameObject.Instantiate(template, Transform);
    }

    protected override void Update()
    {
        if (GameManager.IsStepPaused)
        {
            animator?.SetBool(ArtTemplates.MoveParameter, false);
            return;
        }

        // The step's wish goes through the run's tape: recorded (in the form it keeps) or played back from it.
        Step(BattleTape.StepMove(CurrentMove), Time.ScaledDeltaSeconds);
    }

    protected override void OnDestroy() => Unregister();

    private void Register()
    {
        if (_registered)
        {
            return;
        }

        _registered = true;
        var bus = ZelEventManager.Instance;
        bus.RegisterEventMessage(ZelEventName.VornOnJoyStickBeginDrag, _onBeginDrag);
        bus.RegisterEventMessage(ZelEventName.VornOnJoyStickDrag, _onDrag);
        bus.RegisterEventMessage(ZelEventName.VornOnJoyStickEndDrag, _onEndDrag);
    }

    private void Unregister()
    {
        if (!_registered)
        {
            return;
        }

        _registered = false;
        var bus = ZelEventManager.Instance;
        bus.UnRegisterEventMessage(ZelEventName.VornOnJoyStickBeginDrag, _onBeginDrag);
        bus.UnRegisterEventMessage(ZelEventName.VornOnJoyStickDrag, _onDrag);
        bus.UnRegisterEventMessage(ZelEventName.VornOnJoyStickEndDrag, _onEndDrag);
    }

    private void OnJoyStickBeginDrag(BaseEventParams? obj)
    {
    }

    private void OnJoyStickDrag(BaseEventParams? obj)
    {
        if (GameManager.Instance is { IsGamePause: true } || obj is not VornOnJoyStickDragParams { dir: { } dir })
        {
            return;
        }

        // The facing follows in the next step, from the wish the step takes, so a played-back run faces alike.
        moveDir = new Vector2(dir.x, dir.y);
    }

    private void OnJoyStickEndDrag(BaseEventParams? obj) => moveDir = Vector2.Zero;
}
