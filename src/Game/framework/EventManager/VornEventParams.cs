using Quillmark;
using Quillmark.EventManager;

namespace Vorn;

/// <summary>Sent with <see cref="ZelEventName.VornLoginFinish"/> at each end of the login flow.</summary>
public class LoginFinishParams : BaseEventParams
{
    public bool success;

    public LoginFinishParams(bool success)
    {
        this.success = success;
    }
}

/// <summary>Declared for <see cref="ZelEventName.RewardedAdStateChanged"/>.</summary>
public class RewardedAdStateChangedParams : BaseEventParams
{
    public bool ready;
}

/// <summary>The joystick's drag: <see cref="dir"/> is the unit direction of the knob; <see cref="offset"/> is not filled.</summary>
public class VornOnJoyStickDragParams : BaseEventParams
{
    public SerializableVector2? dir;
    public SerializableVector2? offset;
}

/// <summary>A weapon was added or starred up; the sender fills <see cref="bulletType"/>.</summary>
public class VornBulletStarUpParams : BaseEventParams
{
    public BulletType bulletType;
}
