using System.Text.Json.Nodes;
using Vorn.Engine;

namespace Vorn;

/// <summary>
/// Holds the player's records and the run-time role record. Made on first use of <see cref="Instance"/>, which
/// loads <see cref="RoleSlotData"/> and then <see cref="VornPlayerData"/>; the role record is never saved.
/// Loading replaces the fields, so reach a record through the instance instead of keeping it.
/// The role record belongs to the battle: the battle reaches it as <c>DataMng.Instance.RoleData</c> (an extension
/// the battle declares, which makes it on first use), and saving sees it only as an <see cref="IRoleRecord"/>.
/// </summary>
public sealed class DataMng
{
    private static DataMng? _instance;

    /// <summary>The playing role's run-time record once the battle has made it; see <c>RoleData</c>.</summary>
    public IRoleRecord? RoleRecord;
    public VornPlayerData VornPlayerData = new();
    public RoleSlotData RoleSlotData = new();

    static DataMng()
    {
        EngineReset.Register(() => _instance = null);
    }

    private DataMng()
    {
    }

    public static DataMng Instance
    {
        get
        {
            if (_instance is null)
            {
                // Published before loading so that record hooks reaching the instance during the load find it.
                _instance = new DataMng();
                _instance.LoadAll();
            }

            return _instance;
        }
    }

    /// <summary>Whether the instance has been made (without making it).</summary>
    internal static bool IsCreated => _instance is not null;

    public void LoadAll()
    {
        Load(ref RoleSlotData);
        Load(ref VornPlayerData);
    }

    public void Load<T>(ref T data) where T : Storage, new() => StorageHelp.Load(ref data);

    /// <summary>Replaces the record by the member of <paramref name="o"/> named after it and saves it; otherwise nothing.</summary>
    public void SetData<T>(ref T data, JsonObject o) where T : Storage, new()
    {
        if (o.TryGetPropertyValue(data.GetName(), out var node) && node is not null)
        {
            data = StorageHelp.ReadJsonMember<T>(node);
            data.Save();
        }
    }
}

/// <summary>What the saved records need of the playing role's run-time record.</summary>
public interface IRoleRecord
{
    /// <summary>What every coin gain is multiplied by.</summary>
    float MoneyMultiplier { get; }
}
