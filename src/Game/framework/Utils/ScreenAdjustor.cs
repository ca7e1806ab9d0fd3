using Vorn.Engine;

namespace Quillmark;

/// <summary>A marker component kept on layout roots; it has no behaviour.</summary>
public sealed class ScreenAdjustor : Component
{
}
