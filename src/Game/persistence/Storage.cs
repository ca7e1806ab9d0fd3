using System.Text.Json.Nodes;

namespace Vorn;

/// <summary>
/// Base of every persisted record. A record names its file through <see cref="GetName"/> and saves itself when
/// one of its values changes; <see cref="StorageHelp"/> does the path, the JSON, the cipher and the file I/O.
/// </summary>
public abstract class Storage
{
    private static string _loadingName = "";

    /// <summary>The name of the record whose file is being loaded; "" otherwise.</summary>
    public static string LoadingName
    {
        get => _loadingName;
        set => _loadingName = value ?? "";
    }

    /// <summary>The record's name, which is also its file name without the ".dat" extension.</summary>
    public abstract string GetName();

    /// <summary>Called on the default record before its file is read.</summary>
    public virtual void BeforeLoad()
    {
    }

    /// <summary>Called on the freshly read record.</summary>
    public virtual void AfterLoad()
    {
    }

    /// <summary>Called after a successful save.</summary>
    public virtual void AfterSave()
    {
    }

    public void Save() => StorageHelp.Save(this);

    /// <summary>Hook for a cloud copy of the record; nothing is sent anywhere.</summary>
    public Task SaveToServer(bool isAddExtra)
    {
        _ = GetName();
        return Task.CompletedTask;
    }

    /// <summary>The record as a JSON object without a "Version" member.</summary>
    public JsonObject GetServerData()
    {
        var obj = GetJObject();
        obj.Remove("Version");
        return obj;
    }

    public JsonObject GetJObject() => StorageHelp.ToJsonObject(this);

    public bool IsLoading() => LoadingName == GetName();
}
