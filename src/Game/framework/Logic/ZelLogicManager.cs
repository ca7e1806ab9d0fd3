namespace Quillmark.Logic;

/// <summary>Base of framework logic objects.</summary>
public class BaseZelLogic
{
}

/// <summary>A registry of logic objects by type name. Nothing registers into it at present.</summary>
public sealed class ZelLogicManager
{
    private static ZelLogicManager? _instance;

    private static readonly Dictionary<string, BaseZelLogic> logicDic = new(StringComparer.Ordinal);

    private ZelLogicManager()
    {
    }

    public static ZelLogicManager Instance => _instance ??= new ZelLogicManager();

    /// <summary>The object registered under T's type name when it is a T, else null.</summary>
    public T? GetLogic<T>() where T : BaseZelLogic
        => logicDic.TryGetValue(typeof(T).Name, out var logic) ? logic as T : null;

    /// <summary>Registers nothing: the game has no framework logic objects.</summary>
    public void RegisterLogic()
    {
    }

    internal static void Reset()
    {
        _instance = null;
        logicDic.Clear();
    }
}
