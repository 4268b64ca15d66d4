// StaticQueryTree — a packed bounding-volume tree of the level's static colliders, built once when a scene
// has loaded. Static geometry never moves, so it needs none of the dynamic tree's slack, and a flat, tight
// tree walked front to back answers a long ray in a fraction of the time.
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Quorvale.Platform;

internal sealed class StaticQueryTree
{
    // Boxes are kept as four lanes (w: minus and plus infinity) so a slab test is a handful of vector instructions.
    struct Node
    {
        public Vector128<float> min, max;
        /// <summary>Leaf: first item. Inner: the left child (the right one follows it).</summary>
        public int start;
        /// <summary>Items in a leaf; 0 for an inner node.</summary>
        public int count;
    }

    const int LeafSize = 2;
    const int MaxDepth = 60;

    Node[] nodes = [];
    int nodeCount;
    QueryProxy?[] items = [];
    Vector3[] itemMin = [], itemMax = [];
    Vector128<float>[] itemBox = [];
    int itemCount;
    // For refitting one entry: the leaf holding each slot, and each node's parent (-1 at the root).
    int[] leafOf = [], parentOf = [];

    /// <summary>Entries taken out since the build (removed or moved): a rebuild is worth it once there are many.</summary>
    public int Removed { get; private set; }
    public int Count => itemCount;

    /// <summary>Whether entries record their slot (the static tree) or the tree is rebuilt whole on every change (moving bodies).</summary>
    readonly bool slotted;

    public StaticQueryTree(bool slotted) => this.slotted = slotted;

    public void Clear()
    {
        if (slotted)
            for (int i = 0; i < itemCount; i++) if (items[i] is { } p) p.staticSlot = -1;
        Array.Clear(items, 0, itemCount);
        nodeCount = itemCount = 0;
        Removed = 0;
    }

    // Build scratch, kept so a rebuild allocates nothing once the tree has reached its size.
    Vector3[] centres = [], sortedMin = [], sortedMax = [];
    int[] order = [];
    float[] keys = [];

    /// <summary>Builds the tree over <paramref name="proxies"/>, taking their boxes as they are now.</summary>
    public void Build(List<QueryProxy> proxies)
    {
        Clear();
        int n = proxies.Count;
        if (items.Length < n)
        {
            int cap = Math.Max(n, 2 * items.Length);
            items = new QueryProxy?[cap];
            itemMin = new Vector3[cap];
            itemMax = new Vector3[cap];
            centres = new Vector3[cap];
            sortedMin = new Vector3[cap];
            sortedMax = new Vector3[cap];
            order = new int[cap];
            keys = new float[cap];
            itemBox = new Vector128<float>[2 * cap];
            nodes = new Node[2 * cap + 1];
            leafOf = new int[cap];
            parentOf = new int[2 * cap + 1];
        }
        for (int i = 0; i < n; i++)
        {
            JBoundingBox box = proxies[i].WorldBoundingBox;
            itemMin[i] = box.Min;
            itemMax[i] = box.Max;
            centres[i] = (itemMin[i] + itemMax[i]) * 0.5f;
            order[i] = i;
        }
        nodeCount = n > 0 ? 1 : 0;
        if (n > 0) parentOf[0] = -1;
        if (n > 0) Split(0, 0, n, 0);
        // Items in leaf order, so a leaf's items sit side by side.
        for (int i = 0; i < n; i++)
        {
            var p = proxies[order[i]];
            items[i] = p;
            if (slotted) p.staticSlot = i;
            else p.movingSlot = i;
            sortedMin[i] = itemMin[order[i]];
            sortedMax[i] = itemMax[order[i]];
        }
        Array.Clear(items, n, items.Length - n);
        for (int i = 0; i < n; i++)
        {
            itemBox[2 * i] = Lanes(sortedMin[i], float.NegativeInfinity);
            itemBox[2 * i + 1] = Lanes(sortedMax[i], float.PositiveInfinity);
        }
        itemCount = n;
    }

    /// <summary>Moves every box to where its entry now is, keeping the tree's shape.</summary>
    public void Refit()
    {
        for (int i = 0; i < itemCount; i++)
        {
            JBoundingBox box = items[i]!.WorldBoundingBox;
            itemBox[2 * i] = Vector128.Create(box.Min.X, box.Min.Y, box.Min.Z, float.NegativeInfinity);
            itemBox[2 * i + 1] = Vector128.Create(box.Max.X, box.Max.Y, box.Max.Z, float.PositiveInfinity);
        }
        // Children always come after their parent, so one backward pass sees children first.
        for (int k = nodeCount - 1; k >= 0; k--)
        {
            ref var nd = ref nodes[k];
            if (nd.count > 0)
            {
                var lo = itemBox[2 * nd.start];
                var hi = itemBox[2 * nd.start + 1];
                for (int i = nd.start + 1; i < nd.start + nd.count; i++)
                {
                    lo = Vector128.Min(lo, itemBox[2 * i]);
                    hi = Vector128.Max(hi, itemBox[2 * i + 1]);
                }
                nd.min = lo;
                nd.max = hi;
            }
            else
            {
                nd.min = Vector128.Min(nodes[nd.start].min, nodes[nd.start + 1].min);
                nd.max = Vector128.Max(nodes[nd.start].max, nodes[nd.start + 1].max);
            }
        }
    }

    /// <summary>Moves one entry's box to where the entry now is and widens or narrows the nodes above it to match.</summary>
    public void Refit(int slot)
    {
        if ((uint)slot >= (uint)itemCount || items[slot] is not { } p) return;
        JBoundingBox box = p.WorldBoundingBox;
        itemBox[2 * slot] = Vector128.Create(box.Min.X, box.Min.Y, box.Min.Z, float.NegativeInfinity);
        itemBox[2 * slot + 1] = Vector128.Create(box.Max.X, box.Max.Y, box.Max.Z, float.PositiveInfinity);
        for (int k = leafOf[slot]; k >= 0; k = parentOf[k])
        {
            ref var nd = ref nodes[k];
            Vector128<float> lo, hi;
            if (nd.count > 0)
            {
                lo = itemBox[2 * nd.start];
                hi = itemBox[2 * nd.start + 1];
                for (int i = nd.start + 1; i < nd.start + nd.count; i++)
                {
                    lo = Vector128.Min(lo, itemBox[2 * i]);
                    hi = Vector128.Max(hi, itemBox[2 * i + 1]);
                }
            }
            else
            {
                lo = Vector128.Min(nodes[nd.start].min, nodes[nd.start + 1].min);
                hi = Vector128.Max(nodes[nd.start].max, nodes[nd.start + 1].max);
            }
            // Unchanged here means unchanged all the way up.
            if (Vector128.EqualsAll(lo, nd.min) && Vector128.EqualsAll(hi, nd.max)) return;
            nd.min = lo;
            nd.max = hi;
        }
    }

    void Split(int node, int from, int to, int depth)
    {
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue), clo = lo, chi = hi;
        for (int i = from; i < to; i++)
        {
            int k = order[i];
            lo = Vector3.Min(lo, itemMin[k]);
            hi = Vector3.Max(hi, itemMax[k]);
            clo = Vector3.Min(clo, centres[k]);
            chi = Vector3.Max(chi, centres[k]);
        }
        ref var nd = ref nodes[node];
        nd.min = Lanes(lo, float.NegativeInfinity);
        nd.max = Lanes(hi, float.PositiveInfinity);
        if (to - from <= LeafSize || depth >= MaxDepth)
        {
            nd.start = from;
            nd.count = to - from;
            for (int i = from; i < to; i++) leafOf[i] = node;
            return;
        }
        // Halve along the widest spread of centres.
        Vector3 ext = chi - clo;
        int axis = ext.X >= ext.Y && ext.X >= ext.Z ? 0 : ext.Y >= ext.Z ? 1 : 2;
        for (int i = from; i < to; i++) keys[i] = centres[order[i]][axis];
        Array.Sort(keys, order, from, to - from);
        int mid = BestSplit(from, to);
        int left = nodeCount;
        nodeCount += 2;
        nd.start = left;
        nd.count = 0;
        parentOf[left] = parentOf[left + 1] = node;
        Split(left, from, mid, depth + 1);
        Split(left + 1, mid, to, depth + 1);
    }

    /// <summary>
    /// Where to cut the sorted run [from, to): the cut with the least surface-area cost among a few
    /// evenly spaced ones, so sparse clusters get tight boxes a ray can miss.
    /// </summary>
    int BestSplit(int from, int to)
    {
        const int Cuts = 16;
        int n = to - from;
        if (n < 8) return (from + to) / 2;
        Span<float> leftArea = stackalloc float[Cuts + 1];
        int best = (from + to) / 2;
        float bestCost = float.MaxValue;
        // Surface of the left part for each cut, then sweep from the right.
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        int cut = 1, next = from + n * cut / (Cuts + 1);
        for (int i = from; i < to && cut <= Cuts; i++)
        {
            int k = order[i];
            lo = Vector3.Min(lo, itemMin[k]);
            hi = Vector3.Max(hi, itemMax[k]);
            while (cut <= Cuts && i + 1 == next) { leftArea[cut] = Area(lo, hi); cut++; next = from + n * cut / (Cuts + 1); }
        }
        lo = new(float.MaxValue); hi = new(float.MinValue);
        cut = Cuts;
        next = from + n * cut / (Cuts + 1);
        for (int i = to - 1; i >= from && cut >= 1; i--)
        {
            int k = order[i];
            lo = Vector3.Min(lo, itemMin[k]);
            hi = Vector3.Max(hi, itemMax[k]);
            while (cut >= 1 && i == next)
            {
                int left = next - from, right = to - next;
                if (left > 0 && right > 0)
                {
                    float cost = leftArea[cut] * left + Area(lo, hi) * right;
                    if (cost < bestCost) { bestCost = cost; best = next; }
                }
                cut--;
                next = from + n * cut / (Cuts + 1);
            }
        }
        return best;
    }

    static float Area(Vector3 lo, Vector3 hi)
    {
        Vector3 e = Vector3.Max(hi - lo, Vector3.Zero);
        return e.X * e.Y + e.Y * e.Z + e.Z * e.X;
    }

    /// <summary>Takes an entry out; it answers no more queries from here.</summary>
    public void Remove(QueryProxy p)
    {
        int slot = p.staticSlot;
        if (slot < 0 || slot >= itemCount || !ReferenceEquals(items[slot], p)) return;
        items[slot] = null;
        p.staticSlot = -1;
        Removed++;
    }

    /// <summary>What a query does with each entry it reaches.</summary>
    internal interface IVisitor
    {
        /// <summary>Tests one entry; returns the new bound on the query's reach (lambda).</summary>
        float Visit(QueryProxy p, float reach);
    }

    /// <summary>
    /// Walks the entries whose boxes, grown by <paramref name="grow"/>, the ray from <paramref name="origin"/>
    /// along <paramref name="dir"/> enters before <paramref name="reach"/>, nearest first.
    /// </summary>
    public float Cast<T>(ref T visitor, Vector3 origin, Vector3 dir, Vector3 grow, float reach) where T : struct, IVisitor
    {
        if (itemCount == 0) return reach;
        var inv = Vector128.Create(Inv(dir.X), Inv(dir.Y), Inv(dir.Z), 1f);
        var o = Vector128.Create(origin.X, origin.Y, origin.Z, 0f);
        var g = Vector128.Create(grow.X, grow.Y, grow.Z, 0f);
        // Grown boxes: min - g and max + g, folded into the origin for the lower and upper slabs.
        Vector128<float> oLo = o + g, oHi = o - g;
        Span<int> stack = stackalloc int[MaxDepth * 2 + 4];
        int sp = 0;
        if (!Enter(nodes[0].min, nodes[0].max, oLo, oHi, inv, reach, out _)) return reach;
        stack[sp++] = 0;
        var boxes = itemBox;
        while (sp > 0)
        {
            ref var nd = ref nodes[stack[--sp]];
            if (nd.count > 0)
            {
                for (int i = nd.start, end = nd.start + nd.count; i < end; i++)
                {
                    var p = items[i];
                    if (p is null || !Enter(boxes[2 * i], boxes[2 * i + 1], oLo, oHi, inv, reach, out _)) continue;
                    reach = visitor.Visit(p, reach);
                }
                continue;
            }
            int l = nd.start;
            ref var a = ref nodes[l];
            ref var b = ref nodes[l + 1];
            bool ha = Enter(a.min, a.max, oLo, oHi, inv, reach, out float ta);
            bool hb = Enter(b.min, b.max, oLo, oHi, inv, reach, out float tb);
            if (ha && hb)
            {
                // Nearer child on top.
                if (ta <= tb) { stack[sp++] = l + 1; stack[sp++] = l; }
                else { stack[sp++] = l; stack[sp++] = l + 1; }
            }
            else if (ha) stack[sp++] = l;
            else if (hb) stack[sp++] = l + 1;
        }
        return reach;
    }

    /// <summary>Appends the entries whose boxes overlap <paramref name="box"/>.</summary>
    public void Query(List<IDynamicTreeProxy> into, in JBoundingBox box)
    {
        if (itemCount == 0) return;
        Vector3 lo = box.Min, hi = box.Max;
        var lo4 = Vector128.Create(lo.X, lo.Y, lo.Z, 0f);
        var hi4 = Vector128.Create(hi.X, hi.Y, hi.Z, 0f);
        Span<int> stack = stackalloc int[MaxDepth * 2 + 4];
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref var nd = ref nodes[stack[--sp]];
            if (!Overlap(nd.min, nd.max, lo4, hi4)) continue;
            if (nd.count > 0)
            {
                for (int i = nd.start, end = nd.start + nd.count; i < end; i++)
                    if (items[i] is { } p && Overlap(itemBox[2 * i], itemBox[2 * i + 1], lo4, hi4)) into.Add(p);
                continue;
            }
            stack[sp++] = nd.start;
            stack[sp++] = nd.start + 1;
        }
    }

    static Vector128<float> Lanes(Vector3 v, float w) => Vector128.Create(v.X, v.Y, v.Z, w);

    static float Inv(float d) => 1f / (MathF.Abs(d) < 1e-30f ? (d < 0f ? -1e-30f : 1e-30f) : d);

    static bool Overlap(Vector128<float> amin, Vector128<float> amax, Vector128<float> bmin, Vector128<float> bmax) =>
        Vector128.LessThanOrEqualAll(amin, bmax) && Vector128.GreaterThanOrEqualAll(amax, bmin);

    /// <summary>Whether the ray meets the box before <paramref name="reach"/>, and where it enters (0 when it starts inside).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Enter(Vector128<float> min, Vector128<float> max, Vector128<float> oLo, Vector128<float> oHi, Vector128<float> inv, float reach, out float enter)
    {
        var t1 = (min - oLo) * inv;
        var t2 = (max - oHi) * inv;
        var tn = Vector128.MinNative(t1, t2);
        var tf = Vector128.MaxNative(t1, t2);
        // Horizontal max of the entries and min of the exits (w lanes are -inf / +inf and drop out).
        var tn2 = Vector128.MaxNative(tn, Vector128.Shuffle(tn, Vector128.Create(2, 3, 0, 1)));
        var tf2 = Vector128.MinNative(tf, Vector128.Shuffle(tf, Vector128.Create(2, 3, 0, 1)));
        tn2 = Vector128.MaxNative(tn2, Vector128.Shuffle(tn2, Vector128.Create(1, 0, 3, 2)));
        tf2 = Vector128.MinNative(tf2, Vector128.Shuffle(tf2, Vector128.Create(1, 0, 3, 2)));
        enter = MathF.Max(tn2.ToScalar(), 0f);
        float exit = tf2.ToScalar();
        return enter <= exit && enter <= reach;
    }
}
