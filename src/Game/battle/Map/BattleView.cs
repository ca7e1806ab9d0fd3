using Vorn.Engine;
using Vorn.Engine.Rendering;

namespace Vorn;

/// <summary>
/// How much of the field the battle camera shows for a screen of a given shape. The portrait screen shows 12 units
/// across and 21.3 up; a wider screen keeps that height while the view's half-diagonal stays within
/// <see cref="WideHalfDiagonal"/>, then trades height for width along that diagonal. Monsters appear on a circle of
/// <see cref="MonsterManager.CreateBounds"/> around the role (the camera's centre), and the corner of the view is the
/// point nearest that circle, so no monster is ever seen appearing.
/// </summary>
public static class BattleView
{
    public const float PortraitUnitsAcross = 12f;

    /// <summary>
    /// The widest view's half-diagonal: the spawn circle less 1.5 units, the body of the largest monster but a boss, so
    /// even a big monster born at a corner of the view is wholly outside it.
    /// </summary>
    public const float WideHalfDiagonal = MonsterManager.CreateBounds - 1.5f;

    /// <summary>World units from the centre to the top of the portrait view.</summary>
    public const float PortraitHalfHeight = PortraitUnitsAcross * 0.5f * RenderFrame.DesignHeight / RenderFrame.DesignWidth;

    /// <summary>World units the camera shows across an area of <paramref name="width"/> × <paramref name="height"/> design units.</summary>
    public static float UnitsAcross(float width, float height)
    {
        if (width <= 0f || height <= 0f)
        {
            return PortraitUnitsAcross;
        }

        float aspect = width / height;
        float halfHeight = PortraitHalfHeight;
        float halfWidth = halfHeight * aspect;
        if (halfWidth <= PortraitUnitsAcross * 0.5f)
        {
            return PortraitUnitsAcross;
        }

        if (halfHeight * halfHeight + halfWidth * halfWidth > WideHalfDiagonal * WideHalfDiagonal)
        {
            halfHeight = WideHalfDiagonal / MathF.Sqrt(1f + aspect * aspect);
            halfWidth = halfHeight * aspect;
        }

        return halfWidth * 2f;
    }

    /// <summary>The view's half-diagonal, in world units, for <paramref name="unitsAcross"/> over that area.</summary>
    public static float HalfDiagonal(float unitsAcross, float width, float height)
    {
        float halfWidth = unitsAcross * 0.5f;
        float halfHeight = halfWidth * height / width;
        return MathF.Sqrt(halfWidth * halfWidth + halfHeight * halfHeight);
    }
}

/// <summary>Keeps the battle camera's zoom on <see cref="BattleView.UnitsAcross"/> for the screen's shape as the window changes.</summary>
public sealed class BattleCameraFit : Component
{
    private Camera2D? _camera;
    private int _seenArea = -1;

    protected override void Awake() => _camera = GetComponent<Camera2D>();

    protected override void OnEnable() => _seenArea = -1;

    protected override void LateUpdate()
    {
        if (_camera is null || _seenArea == DesignArea.Version)
        {
            return;
        }

        _seenArea = DesignArea.Version;
        _camera.UnitsAcross = BattleView.UnitsAcross(DesignArea.Width, DesignArea.Height);
    }
}
