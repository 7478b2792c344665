namespace Kerbside.Engine;

/// <summary>The stable in-place sort of the engine's short registries (cameras by depth, canvases by sort order).</summary>
internal static class InsertionSort
{
    /// <summary>
    /// Sorts <paramref name="list"/> so that no item stands after one it comes <paramref name="before"/>; items
    /// that tie keep their order. An insertion sort: stable, allocation-free (pass a static lambda), and quick on
    /// lists that are short and nearly sorted, which is all it is used for.
    /// </summary>
    public static void Sort<T>(List<T> list, Func<T, T, bool> before)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && before(item, list[j]))
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
