using System.Runtime.InteropServices;

namespace Domora.Engine.Rendering;

/// <summary>
/// Puts sorted draw items that can share one instanced draw next to each other, within the order
/// rules: opaque items of one mesh, sub-mesh, material, pass and queue are gathered where the
/// nearest of them stood (so batches still go front to back, queue by queue, and each batch draws its
/// instances front to back); other orders (transparent back to front, registration order) are kept
/// exactly and only neighbours are batched.
/// </summary>
internal sealed class DrawBatches
{
    private readonly Dictionary<BatchKey, int> _groups = new();
    private readonly List<int> _groupStarts = new();
    private readonly List<int> _groupOf = new();
    private readonly List<DrawItem> _gathered = new();

    /// <summary>Gathers the opaque items of each batch in place; the list must be sorted front to back.</summary>
    public void GatherOpaque(List<DrawItem> items)
    {
        _groups.Clear();
        _groupStarts.Clear();
        _groupOf.Clear();
        foreach (ref readonly var item in CollectionsMarshal.AsSpan(items))
        {
            var key = BatchKey.Of(item);
            if (!_groups.TryGetValue(key, out var group))
            {
                group = _groupStarts.Count;
                _groups.Add(key, group);
                _groupStarts.Add(0);
            }

            _groupOf.Add(group);
            _groupStarts[group]++;
        }

        if (_groupStarts.Count == items.Count)
        {
            return;
        }

        // Counting sort: group sizes become start offsets, then each item goes to its group's next slot.
        var start = 0;
        for (var g = 0; g < _groupStarts.Count; g++)
        {
            var size = _groupStarts[g];
            _groupStarts[g] = start;
            start += size;
        }

        _gathered.Clear();
        CollectionsMarshal.SetCount(_gathered, items.Count);
        var gathered = CollectionsMarshal.AsSpan(_gathered);
        var source = CollectionsMarshal.AsSpan(items);
        for (var i = 0; i < source.Length; i++)
        {
            var g = _groupOf[i];
            gathered[_groupStarts[g]] = source[i];
            _groupStarts[g]++;
        }

        gathered.CopyTo(source);
        _gathered.Clear();
    }

    /// <summary>How many items from <paramref name="start"/> on can be drawn as one batch.</summary>
    public static int RunLength(ReadOnlySpan<DrawItem> items, int start)
    {
        var key = BatchKey.Of(items[start]);
        var end = start + 1;
        while (end < items.Length && BatchKey.Of(items[end]) == key)
        {
            end++;
        }

        return end - start;
    }

    private readonly record struct BatchKey(Mesh Mesh, int SubMesh, Material Material, int Pass, int Queue)
    {
        public static BatchKey Of(in DrawItem item) => new(item.Mesh, item.SubMesh, item.Material, item.Pass, item.Queue);
    }
}
