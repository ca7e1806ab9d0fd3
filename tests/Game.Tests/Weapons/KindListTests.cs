using System.Text.RegularExpressions;

namespace Vorn.Game.Tests.Weapons;

/// <summary>
/// The kinds' list is the one list of hero weapons: ids follow it from 1, each kind keeps its design name, and the
/// table generator writes rows for the same kinds in the same order.
/// </summary>
public sealed partial class KindListTests
{
    [Fact]
    public void Shipped_kinds_run_from_one_in_list_order_each_named_by_its_id()
    {
        var kinds = WeaponKinds.All;
        for (int i = 0; i < kinds.Count; i++)
        {
            Assert.Equal(i + 1, (int)kinds[i].Id);
            Assert.Equal(Enum.GetName(kinds[i].Id), kinds[i].Name);
            Assert.Same(kinds[i], WeaponKinds.Of(kinds[i].Id));
            Assert.Same(kinds[i], WeaponKinds.Named(kinds[i].Name));
        }

        // Every hero value of the id type has its kind; the monster weapons have none.
        foreach (var id in Enum.GetValues<BulletType>())
        {
            Assert.Equal(id is not BulletType.None && (int)id < 1000, WeaponKinds.Of(id) is not null);
        }
    }

    [Fact]
    public void The_table_generator_lists_the_same_kinds_in_the_same_order()
    {
        string script = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Tools", "gen_tables.py"));
        Assert.Equal(WeaponKinds.Names(), ScriptList(script, "KINDS"));
        Assert.Equal(WeaponKinds.MonsterWeaponNames, ScriptList(script, "MONSTER_WEAPONS"));
    }

    /// <summary>The quoted names of the script's top-level list <paramref name="name"/>.</summary>
    private static string[] ScriptList(string script, string name)
    {
        var list = Regex.Match(script, "^" + name + @" = \[(.*?)\]", RegexOptions.Multiline | RegexOptions.Singleline);
        Assert.True(list.Success, $"gen_tables.py has no {name} list");
        return Quoted().Matches(list.Groups[1].Value).Select(m => m.Groups[1].Value).ToArray();
    }

    [Fact]
    public void A_kind_whose_id_does_not_follow_the_list_is_refused()
    {
        var kind = new ThirteenthKind((BulletType)(WeaponKinds.MaxId + 2));
        Assert.Throws<ArgumentException>(() => WeaponKinds.Register(kind));
        Assert.Null(WeaponKinds.Named(kind.Name));
    }

    [GeneratedRegex("\"([^\"]+)\"")]
    private static partial Regex Quoted();
}
