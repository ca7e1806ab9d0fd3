using Vorn.Engine;

namespace Vorn;

/// <summary>
/// Holds every configuration table, keyed by its class. The tables load once when the component wakes, from the
/// data assets of the resource folder "Data/"; afterwards they are read-only and live for the whole process.
/// </summary>
public sealed class TemplateManager : Component
{
    public const string DataFolder = "Data";

    private static TemplateManager? _instance;

    private readonly Dictionary<Type, object> temps = new();

    static TemplateManager()
    {
        EngineReset.Register(() => _instance = null);
    }

    /// <summary>The single instance; null before the component wakes.</summary>
    public static TemplateManager? Instance => _instance;

    /// <summary>The error that stopped the last loading, or null when every asset was registered.</summary>
    public string? LoadError { get; private set; }

    /// <summary>Number of registered tables.</summary>
    public int Count => temps.Count;

    protected override void Awake()
    {
        _instance = this;
        try
        {
            LoadAllTempls();
        }
        catch (TableLoadException ex)
        {
            // A bad asset stops the loading; tables registered before it stay usable and the game reports the rest missing.
            LoadError = ex.Message;
            VornDebug.Error(ex.Message);
        }
    }

    /// <summary>
    /// Registers every data asset of "Data/" in the order the resources return them. An asset whose name names no
    /// table class, whose content is not of that class, or whose class was already registered stops the loading
    /// with a <see cref="TableLoadException"/>; the completion line is logged only when all were registered.
    /// </summary>
    public void LoadAllTempls()
    {
        var assets = new List<DataAsset>();
        Resources.LoadAll(DataFolder, assets);
        foreach (var asset in assets)
        {
            var (type, table) = TableRegistry.Parse(asset.Path, asset.Text);
            if (!temps.TryAdd(type, table))
            {
                throw new TableLoadException(asset.Path, $"a second asset of the table class \"{type.Name}\" (duplicate key)");
            }
        }

        VornDebug.Log("加载导表数据完成！ " + temps.Count);
    }

    /// <summary>The table registered under class T, or null when no asset of that class was loaded.</summary>
    public T? GetTemp<T>() where T : class => temps.TryGetValue(typeof(T), out var table) ? table as T : null;
}
