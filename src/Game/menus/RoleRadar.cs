using System.Numerics;
using Vorn.Engine.Rendering;
using Vorn.Engine.UI;

namespace Vorn;

/// <summary>
/// The star radar's five values (cooldown, speed, hit points, attack, recovery) for a role at a star count, each
/// from 0 to 1 against the best role at five stars. The cooldown axis is turned round, since a lower cooldown is
/// better: the best five-star cooldown over this one, so it rises with the stars and stays within 0–1 (taken
/// straight, cooldown over the largest five-star cooldown, it starts above 1 and falls as the hero improves).
/// </summary>
public static class RoleRadar
{
    public const int AXES = 5;

    /// <summary>The values for <paramref name="roleId"/> at <paramref name="stars"/>; false when the table has no such star row.</summary>
    public static bool TryCompute(int roleId, int stars, float[] values)
    {
        var roles = TemplateManager.Instance?.GetTemp<RoleTemplate>();
        var starTable = TemplateManager.Instance?.GetTemp<RoleStarTemplate>();
        if (roles is null || starTable is null || values.Length < AXES)
        {
            return false;
        }

        var starRows = new List<TRoleStarInfo>();
        starTable.GetTRoleStarInfoItems(starRows);
        var roleRows = new List<TRoleInfo>();
        roles.GetTRoleInfoItems(roleRows);

        float bestCd = float.MaxValue, maxSpeed = 0f, maxHp = 0f, maxAttack = 0f, maxRecover = 0f;
        foreach (var role in roleRows)
        {
            if (Find(starRows, role.id, RoleSlotData.ROLE_MAX_STAR) is not { } top)
            {
                continue;
            }

            bestCd = Math.Min(bestCd, top.cdRate + 1f);
            maxSpeed = Math.Max(maxSpeed, (top.speedRate + 1f) * role.baseSpeed);
            maxHp = Math.Max(maxHp, (top.hpRate + 1f) * role.baseHp);
            maxAttack = Math.Max(maxAttack, top.attackRate + 1f);
            maxRecover = Math.Max(maxRecover, (top.recoverRate + 1f) * role.recover);
        }

        var row = Find(starRows, roleId, stars);
        var info = roles.GetTRoleInfo(roleId);
        if (row is null || info is null)
        {
            VornDebug.Error("Can Not Find RoleStar Info");
            return false;
        }

        values[0] = Ratio(bestCd, row.cdRate + 1f);
        values[1] = Ratio((row.speedRate + 1f) * info.baseSpeed, maxSpeed);
        values[2] = Ratio((row.hpRate + 1f) * info.baseHp, maxHp);
        values[3] = Ratio(row.attackRate + 1f, maxAttack);
        values[4] = Ratio((row.recoverRate + 1f) * info.recover, maxRecover);
        return true;
    }

    /// <summary>The last star row of the role with that star count, in table order.</summary>
    private static TRoleStarInfo? Find(List<TRoleStarInfo> rows, int roleId, int stars)
    {
        TRoleStarInfo? found = null;
        foreach (var r in rows)
        {
            if (r.roleType == roleId && r.starNum == stars)
            {
                found = r;
            }
        }

        return found;
    }

    private static float Ratio(float value, float max)
        => max > 0f && float.IsFinite(value / max) ? Math.Clamp(value / max, 0f, 1f) : 0f;
}

/// <summary>
/// A filled polygon in the UI: <see cref="sides"/> corners around the rectangle's centre, corner i at
/// <see cref="VerticesDistances"/>[i] × half the smaller side. Drawn as thin horizontal strips (the UI draws only
/// rectangles); nothing is allocated per frame.
/// </summary>
public sealed class UIPolygon : Graphic
{
    public const float STRIP_UNITS = 2f;
    private const int MaxSides = 12;

    private readonly Vector2[] _corners = new Vector2[MaxSides];
    private readonly float[] _cuts = new float[MaxSides];

    public int sides = 5;

    /// <summary>Degrees; 55, what the details window passes, puts the first corner straight up.</summary>
    public float rotation = 55f;

    public float[] VerticesDistances = [1f, 1f, 1f, 1f, 1f, 1f];

    public UIPolygon() => RaycastTarget = false;

    public void DrawPolygon(int sides, float[] distances, float rotation)
    {
        this.sides = Math.Clamp(sides, 3, MaxSides);
        VerticesDistances = distances;
        this.rotation = rotation;
    }

    /// <summary>The corners in canvas space for the current rectangle.</summary>
    public int Corners(Span<Vector2> corners)
    {
        var rect = RectTransform.CanvasRect;
        float half = Math.Min(rect.Width, rect.Height) * 0.5f;
        var c = rect.Center;
        int n = Math.Min(sides, corners.Length);
        for (int i = 0; i < n; i++)
        {
            float d = i < VerticesDistances.Length && float.IsFinite(VerticesDistances[i]) ? Math.Clamp(VerticesDistances[i], 0f, 1f) : 0f;
            float angle = (90f + (rotation - 55f) - i * 360f / sides) * MathF.PI / 180f;
            corners[i] = c + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (d * half);
        }

        return n;
    }

    protected override void Populate(ref UiDrawContext context)
    {
        var color = DrawColor(context.Alpha);
        if (color.A == 0)
        {
            return;
        }

        int n = Corners(_corners);
        float minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            minY = Math.Min(minY, _corners[i].Y);
            maxY = Math.Max(maxY, _corners[i].Y);
        }

        var src = new RectF(0, 0, 1, 1);
        for (float y = minY; y < maxY; y += STRIP_UNITS)
        {
            float mid = y + STRIP_UNITS * 0.5f;
            int cuts = 0;
            for (int i = 0; i < n; i++)
            {
                var a = _corners[i];
                var b = _corners[(i + 1) % n];
                if ((a.Y <= mid && b.Y > mid) || (b.Y <= mid && a.Y > mid))
                {
                    _cuts[cuts++] = a.X + (mid - a.Y) / (b.Y - a.Y) * (b.X - a.X);
                }
            }

            Array.Sort(_cuts, 0, cuts);
            for (int k = 0; k + 1 < cuts; k += 2)
            {
                context.AddCanvasQuad(new RectF(_cuts[k], y, _cuts[k + 1] - _cuts[k], Math.Min(STRIP_UNITS, maxY - y)), Texture2D.WhitePixel.Id, src, color);
            }
        }
    }
}
