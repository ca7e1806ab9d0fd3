namespace Vorn.Engine.Physics;

/// <summary>
/// The static face of the engine's one <see cref="TriggerWorld"/>: every enabled <see cref="Collider2D"/> on an
/// active object, the layer collision matrix and the per-frame step that finds overlapping pairs and reports their begin, stay and end to
/// <see cref="ITriggerListener"/> components. Main thread only. The step runs once per frame in
/// <see cref="FramePhase.Physics"/> (after the scene's Update) and is skipped in frames whose scaled delta is 0,
/// so nothing is reported while game time is paused; contacts that end by a disable are still reported at once.
/// After warm-up (arrays grown to the peak number of colliders and pairs) a step allocates nothing.
/// <para>
/// Only contacts somebody hears are found and kept: a pair is a contact when at least one side's object has an
/// <see cref="ITriggerListener"/> (as the step last read the listeners). Two silent colliders are never paired,
/// so a listener added to an object that already overlaps a silent collider hears that contact begin at the next
/// step. A contact whose listeners all answer false to <see cref="ITriggerListener.HearsStays"/> is kept for its
/// begin and end and costs nothing in the steps between.
/// </para>
/// </summary>
public static class Physics2D
{
    internal const int EnterReport = 0;
    internal const int StayReport = 1;
    internal const int ExitReport = 2;

    static Physics2D()
    {
        GameObject.SettingsChanged = ObjectChanged;
    }

    /// <summary>The world the engine runs.</summary>
    internal static TriggerWorld World { get; } = new();

    /// <summary>Colliders currently taking part (enabled, on active objects).</summary>
    public static int ColliderCount => World.ColliderCount;

    /// <summary>
    /// Heard contacts: pairs with a listener on at least one side found overlapping by the last step, less those
    /// ended since by a disable. Overlaps of two silent colliders are not counted (they are never looked for).
    /// </summary>
    public static int ContactCount => World.ContactCount;

    /// <summary>Side of a broad-phase grid cell in the last step, in world units; for diagnostics.</summary>
    public static float LastCellSize => World.CellSize;

    /// <summary>
    /// Sets whether objects on layers <paramref name="layerA"/> and <paramref name="layerB"/> (0–31) touch. Applies
    /// from the next step; pairs that stop colliding then report their end. All pairs collide after a reset.
    /// </summary>
    public static void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        World.SetLayerCollision(layerA, layerB, collide);
    }

    /// <summary>Whether layers <paramref name="layerA"/> and <paramref name="layerB"/> (0–31) touch.</summary>
    public static bool GetLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return World.GetLayerCollision(layerA, layerB);
    }

    /// <summary>
    /// Finds this step's overlapping pairs and reports ends (pairs of the last step no longer overlapping), then
    /// for each overlapping pair its begin (when new) and its stay. Called by the frame loop; tests and benchmarks
    /// may call it directly. A call from inside a report is ignored. Colliders enabled by a report join at the next
    /// step; colliders disabled by a report end their contacts at once and get no further reports this step.
    /// Objects on layers outside 0–31 count as layer 0.
    /// </summary>
    public static void Step() => World.Step();

    /// <summary>
    /// Has the listeners of <paramref name="go"/>'s colliders, and whether each hears stays, read again at the next
    /// step. Needed only when <see cref="ITriggerListener.HearsStays"/> changes while the collider takes part;
    /// enabling a collider and changing the object's components or layer read them anyway.
    /// </summary>
    public static void RefreshListeners(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        ObjectChanged(go);
    }

    /// <summary>
    /// From inside a stay report: the listener is told no more stays of the contact being reported for
    /// <paramref name="seconds"/> of scaled time (the stays of the first step at or past that time reach it again).
    /// Its end is still told, and a contact that ends and begins again starts unmuted. For a listener that only
    /// waits out a cooldown between stays, so the steps in between cost it nothing. Ignored anywhere else, and
    /// when the listener shares its object's reports with other listeners (a mute would silence them too).
    /// </summary>
    public static void MuteStays(float seconds) => World.MuteStays(seconds);

    /// <summary>
    /// From inside an enter or a stay report: the listener has no use for the contact being reported for
    /// <paramref name="seconds"/> of scaled time, or for as long as it lasts when <paramref name="seconds"/> is
    /// infinity (a shot that hits each monster once): it is told no stays of it until then, and if the contact
    /// ends before then, no end either (the other side hears both as ever). A contact that ends and begins again
    /// starts afresh. Ignored anywhere else, and when the listener shares its object's reports with other listeners
    /// (an aside would deafen them too). <see cref="MuteStays"/> is the same but for the end, which it still tells.
    /// </summary>
    public static void PutContactAside(float seconds) => World.PutContactAside(seconds);

    internal static void Register(Collider2D c) => World.Register(c);

    internal static void Unregister(Collider2D c) => World.Unregister(c);

    /// <summary>The collider's offset or size changed: its place is worked out again at the next step.</summary>
    internal static void ShapeChanged(Collider2D c) => World.ShapeChanged(c);

    /// <summary>The collider's wish to listen changed: it applies from the next step.</summary>
    internal static void ListeningChanged(Collider2D c) => World.ListeningChanged(c);

    /// <summary>The object's layer or components changed: its colliders are read again at the next step.</summary>
    internal static void ObjectChanged(GameObject go) => World.ObjectChanged(go);

    /// <summary>Forgets every collider and contact and makes all layers collide again.</summary>
    internal static void ResetState() => World.Reset();

    /// <summary>
    /// Lets go of the arrays the pair lists grew (a reset keeps them, so a new world of the same size allocates
    /// nothing); the next steps grow them again. Only between steps with no contacts, as right after a reset.
    /// </summary>
    internal static void ShrinkPairLists() => World.ShrinkPairLists();

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0-31");
        }
    }
}
