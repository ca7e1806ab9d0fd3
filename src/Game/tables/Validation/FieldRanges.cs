using System.Globalization;
using System.Reflection;
using System.Text.Json.Serialization;

namespace Vorn;

/// <summary>
/// The values each numeric field of a table row may take. A value outside passes the reader (it fits its type)
/// but no rule can use it: a speed of 1e300 sends a monster off the map in one frame, an HP of int.MaxValue
/// overflows the first heal. The bounds are wide, far beyond any tuning the designers would try, and only keep
/// out values that break the game's arithmetic.
/// </summary>
public static class FieldRanges
{
    /// <summary>Any whole-number field without a bound of its own: ids, text ids, counts, costs.</summary>
    public static readonly (double Min, double Max) DefaultInt = (0, 10_000_000);

    /// <summary>Any fractional field without a bound of its own: rates, chances, timings.</summary>
    public static readonly (double Min, double Max) DefaultFloat = (-1_000, 1_000);

    private static readonly Dictionary<(Type Row, string Field), (double Min, double Max)> Bounds = new()
    {
        [(typeof(TBulletInfo), "_SpawnCd")] = (0, 600),
        [(typeof(TBulletInfo), "_Speed")] = (0, 100),
        [(typeof(TBulletInfo), "_Duration")] = (0, 600),
        [(typeof(TBulletInfo), "_Scale")] = (0, 20),
        [(typeof(TBulletInfo), "_TrackCount")] = (0, 1_000),
        [(typeof(TBulletInfo), "_HurtCount")] = (0, 1_000),
        [(typeof(TBulletInfo), "_Damage")] = (0, 1_000_000),
        [(typeof(TBulletInfo), "_Level")] = (0, 100),
        [(typeof(MonsterInfo), "_Hp")] = (1, 100_000_000),
        [(typeof(MonsterInfo), "_Speed")] = (0, 20),
        [(typeof(MonsterInfo), "_Attack")] = (0, 1_000_000),
        [(typeof(MonsterInfo), "_FallProbablity")] = (0, 1),
        [(typeof(MonsterInfo), "_SplitNum")] = (0, 50),
        [(typeof(MonsterCreateNodeInfo), "_StartTime")] = (0, 86_400),
        [(typeof(MonsterCreateNodeInfo), "_EndTime")] = (0, 86_400),
        [(typeof(MonsterCreateNodeInfo), "_MinSpeed")] = (0, 100),
        [(typeof(MonsterCreateNodeInfo), "_MaxSpeed")] = (0, 100),
        [(typeof(LevelInfo), "_LevelTime")] = (1, 86_400),
        [(typeof(TRoleInfo), "_Scale")] = (0, 10),
        [(typeof(TRoleInfo), "_BaseHp")] = (1, 1_000_000),
        [(typeof(TRoleInfo), "_BaseDef")] = (0, 1_000_000),
        [(typeof(TRoleInfo), "_BaseSpeed")] = (1, 1_000),
        [(typeof(TRoleInfo), "_Recover")] = (0, 1_000_000),
        [(typeof(TRoleInfo), "_PickRadius")] = (0, 100),
        [(typeof(TRoleStarInfo), "_StarNum")] = (1, 5),
        [(typeof(TRoleStarInfo), "_CdRate")] = (-0.95, 100),
        [(typeof(RoleLevelUpInfo), "_Level")] = (1, 100_000),
        [(typeof(AwardInfo), "_Value")] = (-1_000, 1_000_000),
        [(typeof(AchievementInfo), "_Num")] = (0, 1_000_000_000),
        [(typeof(RoleSkillItemInfo), "_MoneyCost")] = (0, 1_000_000_000),
    };

    /// <summary>The bounds of <paramref name="field"/> of <paramref name="rowType"/>, whole or fractional.</summary>
    public static (double Min, double Max) Of(Type rowType, string field, bool fractional)
        => Bounds.TryGetValue((rowType, field), out var b) ? b : fractional ? DefaultFloat : DefaultInt;

    /// <summary>Every numeric value of every row outside its bounds (or not finite), as failures naming row and field.</summary>
    internal static void Check(Type tableType, Array rows, List<ContentFailure> failures)
    {
        var rowType = rows.GetType().GetElementType()!;
        var fields = new List<FieldInfo>();
        foreach (var f in rowType.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public))
        {
            if (f.IsDefined(typeof(JsonIncludeAttribute), false)
                && (f.FieldType == typeof(int) || f.FieldType == typeof(float) || f.FieldType == typeof(int[]) || f.FieldType == typeof(float[])))
            {
                fields.Add(f);
            }
        }

        for (int i = 0; i < rows.Length; i++)
        {
            if (rows.GetValue(i) is not ITableRow row)
            {
                continue;
            }

            foreach (var f in fields)
            {
                bool fractional = f.FieldType == typeof(float) || f.FieldType == typeof(float[]);
                var (min, max) = Of(rowType, f.Name, fractional);
                object? value = f.GetValue(row);
                if (value is Array values)
                {
                    for (int k = 0; k < values.Length; k++)
                    {
                        Report(tableType, row, i, f.Name + "[" + k.ToString(CultureInfo.InvariantCulture) + "]", values.GetValue(k)!, min, max, failures);
                    }
                }
                else if (value is not null)
                {
                    Report(tableType, row, i, f.Name, value, min, max, failures);
                }
            }
        }
    }

    private static void Report(Type tableType, ITableRow row, int index, string field, object raw, double min, double max, List<ContentFailure> failures)
    {
        var inv = CultureInfo.InvariantCulture;
        double value = Convert.ToDouble(raw, inv);
        if (double.IsFinite(value) && value >= min && value <= max)
        {
            return;
        }

        failures.Add(new ContentFailure(
            tableType.Name,
            string.Format(inv, "{0} (index {1})", row.Key, index),
            field,
            string.Format(inv, "{0} is outside {1} to {2}", raw, min, max)));
    }
}
