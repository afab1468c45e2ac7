namespace Lanternvale.Platform.Physics;

/// <summary>
/// A uniform grid of cells hashed into a fixed bucket table. Shapes are entered in every cell their
/// bounds cover; shapes that would cover too many cells go to a short list every query checks. Entries
/// remember the shape's generation, so removing a shape is bumping its generation (the static hash
/// compacts its dead entries now and then). Nothing here allocates once the arrays have grown.
/// </summary>
internal sealed class SpatialHash
{
    private struct Entry
    {
        public ShapeProxy Shape;
        public int Gen;
        public int Cx, Cy;
        public int Next;
    }

    private const int MaxCellsPerShape = 64;
    private readonly float _inv;
    private int[] _heads;
    private int _mask;
    private Entry[] _entries = new Entry[256];
    private int _count;
    private Entry[] _large = new Entry[16];
    private int _largeCount;
    private int _live, _dead;

    public SpatialHash(float cellSize, int buckets = 1024)
    {
        CellSize = cellSize;
        _inv = 1f / cellSize;
        _heads = new int[buckets];
        _mask = buckets - 1;
        Array.Fill(_heads, -1);
    }

    public float CellSize { get; }
    public int DeadEntries => _dead;
    public int LiveEntries => _live;

    public void Clear()
    {
        Array.Fill(_heads, -1);
        _count = 0;
        _largeCount = 0;
        _live = _dead = 0;
    }

    private int Cell(float v) => (int)MathF.Floor(v * _inv);

    private int Bucket(int cx, int cy) => (int)(((uint)cx * 73856093u) ^ ((uint)cy * 19349663u)) & _mask;

    public void Insert(ShapeProxy s)
    {
        var b = s.Bounds;
        int x0 = Cell(b.Min.X), x1 = Cell(b.Max.X), y0 = Cell(b.Min.Y), y1 = Cell(b.Max.Y);
        long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1);
        if (cells > MaxCellsPerShape || cells <= 0)
        {
            if (_largeCount == _large.Length) Array.Resize(ref _large, _large.Length * 2);
            _large[_largeCount++] = new Entry { Shape = s, Gen = s.Gen };
            s.HashCells = 1;
            _live++;
            return;
        }
        int n = (int)cells;
        // Dead entries make room first: a table that only churns (bodies switching on and off) never grows.
        if (_count + n > _entries.Length && _dead > 0) Compact();
        if (_count + n > _entries.Length)
        {
            Array.Resize(ref _entries, Math.Max(_entries.Length * 2, _count + n));
            if (_entries.Length > _heads.Length * 2) Rehash(_heads.Length * 4);
        }
        for (int cy = y0; cy <= y1; cy++)
            for (int cx = x0; cx <= x1; cx++)
            {
                int bucket = Bucket(cx, cy);
                _entries[_count] = new Entry { Shape = s, Gen = s.Gen, Cx = cx, Cy = cy, Next = _heads[bucket] };
                _heads[bucket] = _count++;
            }
        s.HashCells = n;
        _live += n;
    }

    /// <summary>Marks a shape's entries dead (the caller bumps its generation).</summary>
    public void NoteRemoved(ShapeProxy s)
    {
        _live -= s.HashCells;
        _dead += s.HashCells;
    }

    private void Rehash(int buckets)
    {
        _heads = new int[buckets];
        _mask = buckets - 1;
        Relink();
    }

    private void Relink()
    {
        Array.Fill(_heads, -1);
        for (int i = 0; i < _count; i++)
        {
            int bucket = Bucket(_entries[i].Cx, _entries[i].Cy);
            _entries[i].Next = _heads[bucket];
            _heads[bucket] = i;
        }
    }

    /// <summary>Drops dead entries, keeping the order of the live ones.</summary>
    public void Compact()
    {
        int j = 0;
        for (int i = 0; i < _count; i++)
            if (_entries[i].Gen == _entries[i].Shape.Gen) _entries[j++] = _entries[i];
        for (int i = j; i < _count; i++) _entries[i] = default;
        _count = j;
        int k = 0;
        for (int i = 0; i < _largeCount; i++)
            if (_large[i].Gen == _large[i].Shape.Gen) _large[k++] = _large[i];
        for (int i = k; i < _largeCount; i++) _large[i] = default;
        _largeCount = k;
        _dead = 0;
        Relink();
    }

    /// <summary>Appends the live shapes whose bounds overlap <paramref name="box"/>, once each (by stamp).</summary>
    public void Query(in Aabb box, int stamp, List<ShapeProxy> results)
    {
        for (int i = 0; i < _largeCount; i++)
        {
            ref var e = ref _large[i];
            var s = e.Shape;
            if (e.Gen != s.Gen || s.Stamp == stamp || !s.Bounds.Overlaps(box)) continue;
            s.Stamp = stamp;
            results.Add(s);
        }
        if (_count == 0) return;
        int x0 = Cell(box.Min.X), x1 = Cell(box.Max.X), y0 = Cell(box.Min.Y), y1 = Cell(box.Max.Y);
        // A query wider than the table would visit every bucket many times: walk the entries instead.
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > _heads.Length)
        {
            for (int i = 0; i < _count; i++)
            {
                ref var e = ref _entries[i];
                var s = e.Shape;
                if (e.Gen != s.Gen || s.Stamp == stamp || !s.Bounds.Overlaps(box)) continue;
                s.Stamp = stamp;
                results.Add(s);
            }
            return;
        }
        for (int cy = y0; cy <= y1; cy++)
            for (int cx = x0; cx <= x1; cx++)
            {
                for (int i = _heads[Bucket(cx, cy)]; i >= 0; i = _entries[i].Next)
                {
                    ref var e = ref _entries[i];
                    if (e.Cx != cx || e.Cy != cy) continue;
                    var s = e.Shape;
                    if (e.Gen != s.Gen || s.Stamp == stamp || !s.Bounds.Overlaps(box)) continue;
                    s.Stamp = stamp;
                    results.Add(s);
                }
            }
    }
}
