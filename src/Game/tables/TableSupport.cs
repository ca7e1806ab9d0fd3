using System.Globalization;
using System.Text;

namespace Vorn;

/// <summary>A row of a configuration table: every row is keyed by its 32-bit id.</summary>
public interface ITableRow
{
    int Key { get; }
}

/// <summary>A table object as stored in one data asset.</summary>
public interface ITableAsset
{
    /// <summary>Name of the stored member that holds the rows.</summary>
    string ItemsMember { get; }

    bool HasItems { get; }
}

internal static class TableSearch
{
    /// <summary>
    /// Binary search over rows sorted by id; null when absent. The rows must be in ascending id order, which the
    /// content checks guarantee for shipped data: an out-of-order table makes lookups miss, it never throws.
    /// </summary>
    public static T? Find<T>(T[] rows, int id) where T : class, ITableRow
    {
        int lo = 0;
        int hi = rows.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            int key = rows[mid].Key;
            if (key == id)
            {
                return rows[mid];
            }

            if (id > key)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return null;
    }
}

internal static class TableText
{
    public static string ArrayToString<T>(T[]? array)
    {
        var sb = new StringBuilder("[");
        if (array is not null)
        {
            for (int i = 0; i < array.Length; i++)
            {
                if (i > 0)
                {
                    sb.Append(", ");
                }

                sb.Append(string.Format(CultureInfo.InvariantCulture, "{0}", array[i]));
            }
        }

        return sb.Append(']').ToString();
    }
}
