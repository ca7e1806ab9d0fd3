using Vorn.Engine;

namespace Vorn;

/// <summary>The launch frame counter: counts frames and removes itself on its second frame.</summary>
public sealed class CheckFrame : Component
{
    public int frameCnt;

    protected override void Update()
    {
        frameCnt++;
        if (frameCnt == 2)
        {
            GameObject.Destroy(this);
        }
    }
}
