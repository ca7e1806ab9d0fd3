namespace Vorn.Engine.Physics;

/// <summary>
/// Receives trigger reports of the colliders on its own object. Every component of a collider's object that
/// implements this interface is told, enabled or not (destroyed components are skipped), on both sides of a pair.
/// Reports arrive on the main thread from <see cref="Physics2D.Step"/> (once per frame, in
/// <see cref="FramePhase.Physics"/>), or at once from a collider's disable when it stops while still touching.
/// A listener added to the object by a report hears begins and stays from the next step on; ends reach it at once.
/// </summary>
public interface ITriggerListener
{
    /// <summary>The contact with <paramref name="other"/> began in this step; followed by a stay report in the same step.</summary>
    void OnTriggerEnter2D(Collider2D other);

    /// <summary>The two colliders overlap in this step; sent every step of the contact, the first one included.</summary>
    void OnTriggerStay2D(Collider2D other);

    /// <summary>The contact with <paramref name="other"/> ended: they moved apart, the layers stopped colliding, or one side was disabled, deactivated or destroyed.</summary>
    void OnTriggerExit2D(Collider2D other);
}
