using System.Numerics;

namespace Vorn.Engine.Rendering;

/// <summary>
/// Keeps its object (the camera) on <see cref="Target"/> plus <see cref="Offset"/>, after everything has moved
/// for the frame (late update). With <see cref="SmoothSeconds"/> above 0 it eases there, closing about two thirds
/// of the gap in that time whatever the frame rate; 0 snaps. Runs on the scaled clock, so a paused battle's
/// camera stays put; the z of the camera is kept.
/// </summary>
public sealed class CameraFollow : Component
{
    public Transform? Target { get; set; }

    public Vector2 Offset { get; set; }

    public float SmoothSeconds { get; set; }

    /// <summary>Moves straight onto the target now (a run starting, a teleport).</summary>
    public void SnapToTarget()
    {
        if (Target is not null && !Target.GameObject.IsDestroyed)
        {
            Transform.Position2D = Target.Position2D + Offset;
        }
    }

    protected internal override void LateUpdate()
    {
        if (Target is null || Target.GameObject.IsDestroyed)
        {
            return;
        }

        var goal = Target.Position2D + Offset;
        if (SmoothSeconds <= 0f)
        {
            Transform.Position2D = goal;
            return;
        }

        float dt = Time.ScaledDeltaSeconds;
        if (dt <= 0f)
        {
            return;
        }

        float k = 1f - MathF.Exp(-dt / SmoothSeconds);
        var at = Transform.Position2D;
        Transform.Position2D = at + (goal - at) * k;
    }
}
