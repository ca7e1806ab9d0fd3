/*
 * Forwards the engine's UI installation step to UISystems.Install, passing the host.
 */
using Vorn.Engine.UI;

namespace Vorn.Engine;

public static partial class StandardSystems
{
    static partial void InstallUi(EngineHost host) => UISystems.Install(host);
}
