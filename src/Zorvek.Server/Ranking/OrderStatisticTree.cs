namespace Zorvek.Server.Ranking;

/// <summary>
/// A treap over <see cref="RankKey"/> whose nodes count their subtrees, so the position of a key
/// and the key at a position are both O(log n). Nodes live in parallel arrays (no object per
/// user) and removed slots are reused. Not thread-safe: <see cref="InProcessRankIndex"/> guards it.
/// </summary>
internal sealed class OrderStatisticTree
{
    private RankKey[] _key;
    private long[] _id;
    private string[] _name;
    private int[] _left, _right, _size;
    private uint[] _priority;
    private int _root;      // slot 0 is the empty tree
    private int _used = 1;  // slots handed out so far, 0 included
    private int _free;      // head of the chain of freed slots (linked through _left)
    private uint _random = 2463534242;

    public OrderStatisticTree(int capacity = 1024)
    {
        capacity = Math.Max(capacity + 1, 16);
        _key = new RankKey[capacity];
        _id = new long[capacity];
        _name = new string[capacity];
        _left = new int[capacity];
        _right = new int[capacity];
        _size = new int[capacity];
        _priority = new uint[capacity];
    }

    public int Count => _size[_root];

    public void Add(RankKey key, long id, string name)
    {
        int n = NewNode(key, id, name);
        _root = Insert(_root, n);
    }

    /// <summary>Takes the key out; false when it was not there.</summary>
    public bool Remove(RankKey key)
    {
        int before = Count;
        _root = Remove(_root, key);
        return Count != before;
    }

    /// <summary>How many keys stand above <paramref name="key"/> (0-based position of it).</summary>
    public int CountAbove(RankKey key)
    {
        int count = 0, t = _root;
        while (t != 0)
        {
            int c = key.CompareTo(_key[t]);
            if (c <= 0) t = _left[t];
            else { count += _size[_left[t]] + 1; t = _right[t]; }
        }
        return count;
    }

    public bool Contains(RankKey key)
    {
        int t = _root;
        while (t != 0)
        {
            int c = key.CompareTo(_key[t]);
            if (c == 0) return true;
            t = c < 0 ? _left[t] : _right[t];
        }
        return false;
    }

    /// <summary>The user at 0-based <paramref name="index"/> in rank order.</summary>
    public RankedUser At(int index)
    {
        if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
        int t = _root;
        while (true)
        {
            int leftSize = _size[_left[t]];
            if (index < leftSize) t = _left[t];
            else if (index == leftSize) return new RankedUser(_id[t], _name[t], _key[t]);
            else { index -= leftSize + 1; t = _right[t]; }
        }
    }

    private int NewNode(RankKey key, long id, string name)
    {
        int n;
        if (_free != 0) { n = _free; _free = _left[n]; }
        else
        {
            if (_used == _key.Length) Grow();
            n = _used++;
        }
        _key[n] = key; _id[n] = id; _name[n] = name;
        _left[n] = _right[n] = 0; _size[n] = 1;
        _priority[n] = NextRandom();
        return n;
    }

    private void Grow()
    {
        int capacity = _key.Length * 2;
        Array.Resize(ref _key, capacity);
        Array.Resize(ref _id, capacity);
        Array.Resize(ref _name, capacity);
        Array.Resize(ref _left, capacity);
        Array.Resize(ref _right, capacity);
        Array.Resize(ref _size, capacity);
        Array.Resize(ref _priority, capacity);
    }

    private uint NextRandom()
    {
        uint x = _random;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        return _random = x;
    }

    private void Update(int t) => _size[t] = _size[_left[t]] + _size[_right[t]] + 1;

    private int Insert(int t, int n)
    {
        if (t == 0) return n;
        if (_priority[n] > _priority[t])
        {
            Split(t, _key[n], out _left[n], out _right[n]);
            Update(n);
            return n;
        }
        if (_key[n].CompareTo(_key[t]) < 0) _left[t] = Insert(_left[t], n);
        else _right[t] = Insert(_right[t], n);
        Update(t);
        return t;
    }

    // Splits t into the keys above `key` (l) and the rest (r).
    private void Split(int t, RankKey key, out int l, out int r)
    {
        if (t == 0) { l = r = 0; return; }
        if (_key[t].CompareTo(key) < 0)
        {
            Split(_right[t], key, out int rl, out r);
            _right[t] = rl;
            l = t;
        }
        else
        {
            Split(_left[t], key, out l, out int lr);
            _left[t] = lr;
            r = t;
        }
        Update(t);
    }

    private int Merge(int l, int r)
    {
        if (l == 0) return r;
        if (r == 0) return l;
        if (_priority[l] > _priority[r])
        {
            _right[l] = Merge(_right[l], r);
            Update(l);
            return l;
        }
        _left[r] = Merge(l, _left[r]);
        Update(r);
        return r;
    }

    private int Remove(int t, RankKey key)
    {
        if (t == 0) return 0;
        int c = key.CompareTo(_key[t]);
        if (c == 0)
        {
            int merged = Merge(_left[t], _right[t]);
            _name[t] = null!;
            _left[t] = _free;
            _free = t;
            return merged;
        }
        if (c < 0) _left[t] = Remove(_left[t], key);
        else _right[t] = Remove(_right[t], key);
        Update(t);
        return t;
    }
}
