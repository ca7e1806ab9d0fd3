using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Engine.Rendering;

namespace Vorn;

/// <summary>
/// What one monster's frame reads and writes: its walk, speeds, flash and fade, facing and look. Every monster's
/// record lives in the crowd (<see cref="MonsterCrowd"/>) from its waking to its destruction, the ones in the run
/// side by side at the front, so the crowd's pass reads one record after another and touches a monster object only
/// when something happens to it. A <see cref="MonsterBase"/> reaches its own record by its slot.
/// </summary>
internal struct MonsterState
{
    public Transform Transform;
    public ClipClock Walk;

    /// <summary>The still picture shown when the monster has no walk clip.</summary>
    public Sprite? LookSprite;
    public float Speed;
    public float SpeedRate;
    public float WalkSpeed;
    public float WalkClipSpeed;
    public float FlashLeft;
    public float FadeLeft;

    /// <summary>1 facing right, -1 facing left.</summary>
    public float Facing;

    /// <summary>The "Center" child's place relative to the monster, as when facing right.</summary>
    public Vector2 CenterOffset;

    /// <summary>The tint the monster shows, whoever draws it (the crowd's batch or its own renderer).</summary>
    public Color32 LookColor;

    /// <summary>The monster's row in the step table (<see cref="MonsterBehaviours"/>).</summary>
    public byte Behaviour;
    public bool CanMove;
    public bool Death;

    /// <summary>True while the crowd's batch draws the monster (its renderer is then off).</summary>
    public bool LookBatched;

    /// <summary>Set when anything of the look but its place changed since its quad was last written whole.</summary>
    public bool LookDirty;

    public bool LookFlipX;
    public bool LookFlipY;

    /// <summary>Status effects are running.</summary>
    public bool Effects;

    /// <summary>Effect visuals are showing.</summary>
    public bool Shows;

    /// <summary>The behaviour takes a step of its own after the walk.</summary>
    public bool OwnStep;

    public static MonsterState Fresh => new()
    {
        WalkSpeed = 1f,
        WalkClipSpeed = 1f,
        Facing = 1f,
        LookColor = Color32.White,
        LookDirty = true,
    };
}
