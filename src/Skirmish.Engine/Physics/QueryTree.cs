using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Skirmish.Engine;

/// <summary>
/// A query-only collider: its shape in its transform's frame and the pose and box it had when the
/// tree last looked at it.
/// </summary>
internal sealed class QueryEntry
{
    public readonly Collider collider;
    public readonly ColliderShape shape;
    public Vector3 pos;
    public Quaternion rot = Quaternion.Identity;
    public Vector3 min, max;
    public int version = int.MinValue;
    public int slot = -1;

    public QueryEntry(Collider collider, ColliderShape shape) { this.collider = collider; this.shape = shape; }

    /// <summary>Takes the transform's pose if it changed; true when it did.</summary>
    public bool Refresh()
    {
        var t = collider.transform;
        if (t.version == version) return false;
        pos = t.position;
        rot = t.rotation;
        version = t.version;
        var jq = rot.J(); var jp = pos.J();
        shape.CalculateBoundingBox(in jq, in jp, out var box);
        min = box.Min.V(); max = box.Max.V();
        return true;
    }

    public Vector3 ToLocal(Vector3 world) => Vector3.Transform(world - pos, Quaternion.Conjugate(rot));
}

/// <summary>
/// Bounding volume tree over the query-only colliders. Those move every frame (hit zones on animated
/// bones), so the tree is refitted in place and only rebuilt when refitting has let it grow loose or
/// its members changed. Nodes are stored parents first, so a backward pass refits bottom-up.
/// </summary>
internal sealed class QueryTree
{
    internal struct Node
    {
        public Vector3 min;
        public int first;       // leaf: first index into items; inner: left child
        public Vector3 max;
        public int count;       // leaf: number of items; inner: 0 (the right child follows the left subtree)
        public int right;
    }

    const int LEAF_SIZE = 2;
    /// <summary>Rebuild when refitting has grown the summed node area this much past the fresh tree.</summary>
    const float LOOSENESS = 1.6f;

    public readonly List<QueryEntry> entries = new();
    internal Node[] nodes = new Node[16];
    internal int nodeCount;
    internal int[] items = new int[16];
    Vector3[] centres = new Vector3[16];
    bool rebuild;
    float builtArea;

    public int Count => entries.Count;

    public void Add(QueryEntry e)
    {
        e.slot = entries.Count;
        e.version = int.MinValue;
        entries.Add(e);
        rebuild = true;
    }

    public void Remove(QueryEntry e)
    {
        int i = e.slot;
        if (i < 0 || i >= entries.Count || entries[i] != e) return;
        int last = entries.Count - 1;
        entries[i] = entries[last];
        entries[i].slot = i;
        entries.RemoveAt(last);
        e.slot = -1;
        rebuild = true;
    }

    /// <summary>Brings every entry to its transform's pose, then refits or rebuilds the tree.</summary>
    public void Update()
    {
        bool moved = false;
        var list = entries;
        for (int i = 0; i < list.Count; i++) moved |= list[i].Refresh();
        if (rebuild) Build();
        else if (moved && Refit() > builtArea * LOOSENESS) Build();
    }

    float Refit()
    {
        var n = nodes;
        float area = 0f;
        for (int i = nodeCount - 1; i >= 0; i--)
        {
            ref var node = ref n[i];
            if (node.count > 0)
            {
                var e = entries[items[node.first]];
                Vector3 lo = e.min, hi = e.max;
                for (int k = 1; k < node.count; k++)
                {
                    var f = entries[items[node.first + k]];
                    lo = Vector3.Min(lo, f.min); hi = Vector3.Max(hi, f.max);
                }
                node.min = lo; node.max = hi;
            }
            else
            {
                ref var a = ref n[node.first];
                ref var b = ref n[node.right];
                node.min = Vector3.Min(a.min, b.min);
                node.max = Vector3.Max(a.max, b.max);
                area += Area(node.min, node.max);
            }
        }
        return area;
    }

    static float Area(Vector3 min, Vector3 max)
    {
        var d = max - min;
        return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
    }

    void Build()
    {
        rebuild = false;
        int n = entries.Count;
        nodeCount = 0;
        if (n == 0) { builtArea = 0f; return; }
        if (items.Length < n) { items = new int[n * 2]; centres = new Vector3[n * 2]; }
        if (nodes.Length < 2 * n) nodes = new Node[4 * n];
        for (int i = 0; i < n; i++)
        {
            items[i] = i;
            centres[i] = (entries[i].min + entries[i].max) * 0.5f;
        }
        BuildRange(0, n);
        builtArea = Refit();
    }

    int BuildRange(int lo, int hi)
    {
        int index = nodeCount++;
        if (hi - lo <= LEAF_SIZE)
        {
            nodes[index] = new Node { first = lo, count = hi - lo };
            return index;
        }
        // split at the median of the centres along the widest spread
        Vector3 cmin = centres[items[lo]], cmax = cmin;
        for (int i = lo + 1; i < hi; i++) { var c = centres[items[i]]; cmin = Vector3.Min(cmin, c); cmax = Vector3.Max(cmax, c); }
        var ext = cmax - cmin;
        int axis = ext.X >= ext.Y && ext.X >= ext.Z ? 0 : ext.Y >= ext.Z ? 1 : 2;
        int mid = (lo + hi) >> 1;
        Select(lo, hi - 1, mid, axis);
        int left = BuildRange(lo, mid);
        int right = BuildRange(mid, hi);
        nodes[index] = new Node { first = left, count = 0, right = right };
        return index;
    }

    float Key(int item, int axis) { var c = centres[item]; return axis == 0 ? c.X : axis == 1 ? c.Y : c.Z; }

    /// <summary>Puts the k-th smallest item (by centre on the axis) at k, smaller ones before it.</summary>
    void Select(int lo, int hi, int k, int axis)
    {
        var it = items;
        while (hi > lo)
        {
            float pivot = Key(it[(lo + hi) >> 1], axis);
            int i = lo, j = hi;
            while (i <= j)
            {
                while (Key(it[i], axis) < pivot) i++;
                while (Key(it[j], axis) > pivot) j--;
                if (i <= j) { (it[i], it[j]) = (it[j], it[i]); i++; j--; }
            }
            if (k <= j) hi = j;
            else if (k >= i) lo = i;
            else return;
        }
    }
}
