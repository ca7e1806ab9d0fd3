using System.Reflection;

namespace Vorn.Game.Tests.Layout;

/// <summary>
/// Every singleton of the game looks the same: a static <c>Instance</c> property over one private static field named
/// <c>_instance</c> (set when a component wakes, or made on first use), so a reader finds and resets each the same way.
/// </summary>
public class SingletonStyleTests
{
    const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    [Fact]
    public void Every_instance_is_a_property_over_an_underscore_field()
    {
        var types = typeof(GameManager).Assembly.GetTypes().Where(t => !t.Name.StartsWith('<')).ToList();
        var singletons = types.Where(t => t.GetProperty("Instance", Statics) is not null).ToList();
        Assert.Contains(typeof(GameManager), singletons);

        var wrong = new List<string>();
        foreach (var t in types)
        {
            foreach (var f in t.GetFields(Statics))
            {
                if (f.Name is "Instance" or "instance" or "s_instance" or "<Instance>k__BackingField")
                    wrong.Add($"{t.FullName}.{f.Name}: keep the instance in a private static field _instance behind an Instance property");
            }
        }

        foreach (var t in singletons)
        {
            var field = t.GetField("_instance", Statics);
            if (field is null || !field.IsPrivate)
                wrong.Add($"{t.FullName}: its Instance property has no private static field _instance");
        }

        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
