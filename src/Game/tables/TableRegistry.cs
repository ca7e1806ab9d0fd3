using System.Text.Json;

namespace Vorn;

/// <summary>
/// The twelve table classes by their simple name, which is also the name of their data asset. The list is written
/// out here rather than found by scanning an assembly, so it is the same under the game and under a test runner.
/// </summary>
public static class TableRegistry
{
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal)
    {
        [nameof(BulletTemplate)] = typeof(BulletTemplate),
        [nameof(RoleTemplate)] = typeof(RoleTemplate),
        [nameof(RoleStarTemplate)] = typeof(RoleStarTemplate),
        [nameof(RoleLevelUpTemplate)] = typeof(RoleLevelUpTemplate),
        [nameof(MonsterTemplate)] = typeof(MonsterTemplate),
        [nameof(MonsterCreateNodeTemplate)] = typeof(MonsterCreateNodeTemplate),
        [nameof(VornLevelTemplate)] = typeof(VornLevelTemplate),
        [nameof(FallItemTemplate)] = typeof(FallItemTemplate),
        [nameof(AwardTemplate)] = typeof(AwardTemplate),
        [nameof(VornRoleSkillTemplate)] = typeof(VornRoleSkillTemplate),
        [nameof(Achievement)] = typeof(Achievement),
        [nameof(VornStringTemplate)] = typeof(VornStringTemplate),
    };

    private static readonly JsonSerializerOptions Options = new()
    {
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Options the tables are read with (comments and trailing commas allowed).</summary>
    internal static JsonSerializerOptions ReadOptions => Options;

    /// <summary>The names of all table classes (and so of all data assets a content folder must hold).</summary>
    public static IEnumerable<string> Names => ByName.Keys;

    /// <summary>The table class whose simple name is <paramref name="name"/>, or null.</summary>
    public static Type? Resolve(string name) => ByName.GetValueOrDefault(name);

    /// <summary>The class name an asset stands for: its last path segment up to the first ".".</summary>
    public static string ClassNameOf(string assetPath)
    {
        string name = assetPath.Replace('\\', '/');
        int slash = name.LastIndexOf('/');
        if (slash >= 0)
        {
            name = name[(slash + 1)..];
        }

        int dot = name.IndexOf('.');
        return dot >= 0 ? name[..dot] : name;
    }

    /// <summary>Reads one asset as its table class. Throws <see cref="TableLoadException"/> naming the asset on any failure.</summary>
    public static (Type Type, object Table) Parse(string assetPath, string text)
    {
        string className = ClassNameOf(assetPath);
        Type type = Resolve(className)
            ?? throw new TableLoadException(assetPath, $"no table class is named \"{className}\"");
        object? table;
        try
        {
            table = JsonSerializer.Deserialize(text, type, Options);
        }
        catch (JsonException ex)
        {
            throw new TableLoadException(assetPath, $"it is not a {className}: {ex.Message}", ex);
        }

        if (table is not ITableAsset asset || !asset.HasItems)
        {
            throw new TableLoadException(assetPath, $"it is not a {className}: no rows");
        }

        return (type, table);
    }
}

/// <summary>A table asset that could not be registered; the message names the asset.</summary>
public sealed class TableLoadException : Exception
{
    public TableLoadException(string assetPath, string reason, Exception? inner = null)
        : base($"Table asset \"{assetPath}\": {reason}", inner)
    {
        AssetPath = assetPath;
    }

    public string AssetPath { get; }
}
