using Quillmark.EventManager;
using Quillmark.Logic;

namespace Quillmark;

/// <summary>
/// Puts the framework's singletons back to their first state (the trusted-clock and network-time seams included,
/// which start-up installs again). The process reset calls it after the engine's own reset so each test and
/// headless run starts clean.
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
        AsyncHelp.ResetStatics();
    }
}
