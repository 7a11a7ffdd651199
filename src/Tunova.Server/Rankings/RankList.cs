namespace Tunova.Server.Rankings;

/// <summary>
/// One ranking in order, with the count of keys before any key in O(log n): sorted blocks of keys, and a Fenwick
/// tree over the blocks' sizes. Each player holds one key; scores only improve, so a key replaces the player's
/// key only when it stands higher, which makes applying a change twice or two changes out of order harmless.
/// Safe for use from several threads.
/// </summary>
public sealed class RankList
{
    /// <summary>Blocks are split past twice this size; inserting into a block moves at most that many keys.</summary>
    public const int BLOCK_SIZE = 512;

    private readonly List<List<RankKey>> blocks = [];
    private readonly Dictionary<long, RankKey> byUser = [];
    private readonly Lock gate = new();
    private int[] tree = [0];

    public RankList()
    {
    }

    /// <summary>A list of the given keys, one per player, built in one pass.</summary>
    public RankList(IEnumerable<RankKey> keys)
    {
        foreach (var key in keys)
            if (!byUser.TryGetValue(key.UserId, out var held) || key.CompareTo(held) < 0)
                byUser[key.UserId] = key;
        var sorted = byUser.Values.ToArray();
        Array.Sort(sorted);
        for (var start = 0; start < sorted.Length; start += BLOCK_SIZE)
            blocks.Add(new List<RankKey>(sorted.AsSpan(start, Math.Min(BLOCK_SIZE, sorted.Length - start)).ToArray()));
        RebuildTree();
    }

    public int Count
    {
        get
        {
            lock (gate) return byUser.Count;
        }
    }

    public RankKey? Find(long userId)
    {
        lock (gate) return byUser.TryGetValue(userId, out var key) ? key : null;
    }

    /// <summary>Places the player's key unless they hold one that stands as high already; true when it moved.</summary>
    public bool Offer(RankKey key)
    {
        lock (gate)
        {
            if (byUser.TryGetValue(key.UserId, out var held))
            {
                if (key.CompareTo(held) >= 0) return false;
                Remove(held);
            }
            byUser[key.UserId] = key;
            Insert(key);
            return true;
        }
    }

    /// <summary>The rank the key holds or would hold: 1 + the count of keys that stand higher.</summary>
    public int RankOf(RankKey key)
    {
        lock (gate)
        {
            var b = BlockFor(key);
            if (b == blocks.Count) return byUser.Count + 1;
            return Prefix(b) + LowerBound(blocks[b], key) + 1;
        }
    }

    /// <summary>Up to <paramref name="count"/> keys in ranking order from the 0-based position <paramref name="start"/>.</summary>
    public List<RankKey> Range(int start, int count)
    {
        lock (gate)
        {
            var result = new List<RankKey>(Math.Max(0, Math.Min(count, byUser.Count - start)));
            if (start < 0 || start >= byUser.Count || count <= 0) return result;
            var (b, offset) = Locate(start);
            for (; b < blocks.Count && result.Count < count; b++, offset = 0)
            {
                var block = blocks[b];
                for (var i = offset; i < block.Count && result.Count < count; i++) result.Add(block[i]);
            }
            return result;
        }
    }

    private void Insert(RankKey key)
    {
        if (blocks.Count == 0)
        {
            blocks.Add([key]);
            RebuildTree();
            return;
        }
        var b = Math.Min(BlockFor(key), blocks.Count - 1);
        var block = blocks[b];
        block.Insert(LowerBound(block, key), key);
        if (block.Count > 2 * BLOCK_SIZE)
        {
            blocks.Insert(b + 1, block.GetRange(BLOCK_SIZE, block.Count - BLOCK_SIZE));
            block.RemoveRange(BLOCK_SIZE, block.Count - BLOCK_SIZE);
            RebuildTree();
        }
        else
        {
            Add(b, 1);
        }
    }

    private void Remove(RankKey key)
    {
        var b = BlockFor(key);
        var block = blocks[b];
        block.RemoveAt(LowerBound(block, key));
        if (block.Count == 0)
        {
            blocks.RemoveAt(b);
            RebuildTree();
        }
        else
        {
            Add(b, -1);
        }
    }

    /// <summary>The first block whose last key does not stand above <paramref name="key"/>; the block count when none.</summary>
    private int BlockFor(RankKey key)
    {
        int low = 0, high = blocks.Count;
        while (low < high)
        {
            var middle = (low + high) / 2;
            if (blocks[middle][^1].CompareTo(key) < 0) low = middle + 1;
            else high = middle;
        }
        return low;
    }

    private static int LowerBound(List<RankKey> block, RankKey key)
    {
        var index = block.BinarySearch(key);
        return index < 0 ? ~index : index;
    }

    /// <summary>The block holding the 0-based position, and the position within it: a descent of the Fenwick tree.</summary>
    private (int Block, int Offset) Locate(int position)
    {
        var b = 0;
        var rest = position;
        for (var step = HighestPowerOfTwo(blocks.Count); step > 0; step >>= 1)
        {
            var next = b + step;
            if (next <= blocks.Count && tree[next] <= rest)
            {
                b = next;
                rest -= tree[next];
            }
        }
        return (b, rest);
    }

    private static int HighestPowerOfTwo(int n) => n == 0 ? 0 : 1 << (31 - int.LeadingZeroCount(n));

    /// <summary>The count of keys in the blocks before block <paramref name="b"/>.</summary>
    private int Prefix(int b)
    {
        var sum = 0;
        for (var i = b; i > 0; i -= i & -i) sum += tree[i];
        return sum;
    }

    private void Add(int b, int delta)
    {
        for (var i = b + 1; i < tree.Length; i += i & -i) tree[i] += delta;
    }

    private void RebuildTree()
    {
        tree = new int[blocks.Count + 1];
        for (var b = 0; b < blocks.Count; b++)
        {
            var i = b + 1;
            tree[i] += blocks[b].Count;
            var parent = i + (i & -i);
            if (parent < tree.Length) tree[parent] += tree[i];
        }
    }
}
