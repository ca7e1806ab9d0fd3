using Quillmark.EventManager;
using Quillmark.Logic;
using Vorn;

namespace Quillmark;

/// <summary>
/// Puts the framework's singletons and the trusted clock back to their first state. The process reset calls it
/// after the engine's own reset so each test and headless run starts clean.
/// </summary>
public static class FrameworkReset
{
    public static void All()
    {
        ZelEventManager.Reset();
        LogicMng.Reset();
        ZelLogicManager.Reset();
        ZelResManager.Reset();
        ObjectPooler.ResetStatic();
        GameRandom.Reset();
        Util.Reset();
        DateTimeUtil.Reset();
        NTPLocalTime.Reset();
        NetworkTime.Reset();
    }
}
