namespace Vorn.Engine.Physics;

/// <summary>
/// Receives trigger reports of the colliders on its own object. Every component of a collider's object that
/// implements this interface is told, enabled or not (destroyed components are skipped), on both sides of a pair.
/// Reports arrive on the main thread from <see cref="Physics2D.Step"/> (once per frame, in
/// <see cref="FramePhase.Physics"/>), or at once from a collider's disable when it stops while still touching.
/// A listener added to the object by a report hears begins and stays from the next step on; ends reach it at once.
/// <para>
/// Only contacts somebody hears are kept: a pair of colliders on objects that both have no listener is never
/// found. So a listener added to an object that already overlaps a collider without listeners hears that contact
/// begin at the next step (the contact was nobody's until then). Between two colliders that both listen, or
/// where the other side already listened, a listener that joins mid-contact hears only the stays and the end.
/// </para>
/// </summary>
public interface ITriggerListener
{
    /// <summary>
    /// Whether this listener is told of stays. Read when the collider's listeners are read: when the collider
    /// joins the world (enabled, its object activated, taken from a pool) and after its object's components or
    /// layer change, or after <see cref="Physics2D.RefreshListeners"/>. A listener that answers false hears
    /// begins and ends only, and a contact none of whose listeners hears stays costs nothing while it lasts.
    /// </summary>
    bool HearsStays => true;

    /// <summary>The contact with <paramref name="other"/> began in this step; followed by a stay report in the same step (when <see cref="HearsStays"/>).</summary>
    void OnTriggerEnter2D(Collider2D other);

    /// <summary>The two colliders overlap in this step; sent every step of the contact, the first one included, to listeners that hear stays.</summary>
    void OnTriggerStay2D(Collider2D other);

    /// <summary>The contact with <paramref name="other"/> ended: they moved apart, the layers stopped colliding, or one side was disabled, deactivated or destroyed.</summary>
    void OnTriggerExit2D(Collider2D other);
}
