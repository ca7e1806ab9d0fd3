using System.Numerics;

namespace Vorn;

/// <summary>
/// One row of the monsters' step table: what a kind of monster does beyond what every monster does (walk at the
/// role, hurt it on contact, flash, fade out and drop). A kind is one file holding its row and its component; the
/// row names the template families that carry it, the kind <see cref="MonsterBase.InitInfo"/> gives, and its hooks:
/// set-up, return to the pool, and an optional step of its own taken in the crowd's pass after the walk.
/// </summary>
internal abstract class MonsterBehaviour
{
    /// <summary>The row's name, for lists and messages.</summary>
    public abstract string Name { get; }

    /// <summary>
    /// The template families whose monsters carry this behaviour: the start of a template's name up to and with its
    /// underscore ("Split_"). The row without families is the one every other template gets.
    /// </summary>
    public virtual string[] Families => [];

    /// <summary>The kind set-up gives the monster; null keeps the one it is created as (a pool's or a boss's).</summary>
    public virtual MonsterType? Kind => null;

    /// <summary>True when the kind leaves monsters behind as it goes (its rows must name how many).</summary>
    public virtual bool LeavesMonsters => false;

    /// <summary>A new component of the kind, put on each template of its families.</summary>
    public abstract MonsterBase NewComponent();

    /// <summary>After the common set-up of a new use: the kind's own values from its row.</summary>
    public virtual void SetUp(MonsterBase m)
    {
    }

    /// <summary>The monster went back to its pool (after the common clean-up).</summary>
    public virtual void Returned(MonsterBase m)
    {
    }

    /// <summary>True when the kind takes <see cref="Step"/> every frame.</summary>
    public virtual bool HasStep => false;

    /// <summary>
    /// The kind's own step, from the crowd's pass, after the walk of a monster that is neither dying nor held
    /// (scaled time; not called while the battle is paused). The record is the monster's, moved by the walk.
    /// </summary>
    public virtual void Step(MonsterBase m, ref MonsterState st, float scaledDeltaSeconds, Vector2 rolePosition)
    {
    }
}

/// <summary>
/// The monsters' step table, in row order: the one place a monster behaviour is listed. The templates' components,
/// the content checks and the crowd's step all read it.
/// </summary>
internal static class MonsterBehaviours
{
    private static readonly List<MonsterBehaviour> List =
    [
        new WalkerBehaviour(),
        new SplitterBehaviour(),
        new TransferBehaviour(),
    ];

    private static readonly int Shipped = List.Count;

    /// <summary>The rows, in order; a monster's record keeps its row's place.</summary>
    public static IReadOnlyList<MonsterBehaviour> All => List;

    /// <summary>The row of monsters whose family no row names.</summary>
    public static MonsterBehaviour Default => List[0];

    public static MonsterBehaviour Of(byte row) => row < List.Count ? List[row] : List[0];

    /// <summary>The row whose families hold the template <paramref name="templateName"/> ("Split_2", "Slime_1").</summary>
    public static byte RowOf(string templateName)
    {
        for (int i = List.Count - 1; i > 0; i--)
        {
            foreach (var family in List[i].Families)
            {
                if (templateName.StartsWith(family, StringComparison.Ordinal))
                {
                    return (byte)i;
                }
            }
        }

        return 0;
    }

    /// <summary>True when the monster template at <paramref name="path"/> leaves monsters as it goes.</summary>
    public static bool LeavesMonsters(string path) => List[RowOf(path[(path.LastIndexOf('/') + 1)..])].LeavesMonsters;

    /// <summary>Adds a row after the listed ones; for behaviours that are not shipped. Templates built from then on carry it.</summary>
    public static void Register(MonsterBehaviour behaviour)
    {
        if (List.Contains(behaviour))
        {
            return;
        }

        if (List.Count > byte.MaxValue)
        {
            throw new InvalidOperationException("the step table is full");
        }

        List.Add(behaviour);
    }

    /// <summary>Takes out a row added by <see cref="Register"/>; the listed rows stay.</summary>
    public static void Unregister(MonsterBehaviour behaviour)
    {
        int at = List.IndexOf(behaviour);
        if (at >= Shipped)
        {
            List.RemoveAt(at);
        }
    }
}
