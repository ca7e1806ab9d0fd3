using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Engine.Rendering;

namespace Vorn;

/// <summary>
/// What a monster's step reads and writes every frame: its walk, speeds, flash and fade, facing and look. The
/// monster manager keeps these side by side in one array while their monsters are in a run, so its pass reads one
/// record after another and touches a monster object only when something happens to it; the monster reaches its
/// own record through <see cref="MonsterBase.S"/> wherever it is.
/// </summary>
internal struct MonsterStep
{
    public Transform Transform;
    public ClipClock Walk;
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

    public Color32 LookColor;
    public bool CanMove;
    public bool Death;

    /// <summary>True while the manager's batch draws the monster (its renderer is then off and not kept up).</summary>
    public bool LookBatched;

    /// <summary>Set when anything of the look but its place changed since its quad was last written whole.</summary>
    public bool LookDirty;

    public bool LookFlipX;
    public bool LookFlipY;

    /// <summary>Status effects are running.</summary>
    public bool Effects;

    /// <summary>Effect visuals are showing.</summary>
    public bool Shows;

    public static MonsterStep Fresh => new()
    {
        WalkSpeed = 1f,
        WalkClipSpeed = 1f,
        Facing = 1f,
        LookColor = Color32.White,
        LookDirty = true,
    };
}
