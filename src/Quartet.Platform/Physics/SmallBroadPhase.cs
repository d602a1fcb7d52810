/*
 * Keeps a box and a fixture proxy per integer id in parallel arrays and answers box and ray
 * queries by scanning the slots handed out so far. Adding or touching a proxy, or moving it out of
 * its enlarged box, queues its id; UpdatePairs later tests the queued ids against the live boxes,
 * reports each overlapping pair once and empties the queue. Removed ids form a linked free list
 * and are reused before new slots are opened. AddProxy comes first, then SetProxy attaches the
 * fixture data under the id it returned.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quartet.Platform.Physics;

/// <summary>
/// A broad phase for worlds of a few dozen proxies: plain arrays searched through, with the same
/// enlarged boxes and moved-proxy pairing as a tree. Unlike the library's tree it makes no delegate
/// per query, so a physics step allocates nothing.
/// </summary>
internal sealed class SmallBroadPhase : IBroadPhase
{
    private const float Extension = 0.1f;
    private const float Multiplier = 2f;

    private AABB[] _boxes = new AABB[64];
    private FixtureProxy[] _proxies = new FixtureProxy[64];
    private bool[] _used = new bool[64];
    /// <summary>
    /// Ids waiting for UpdatePairs; an id may appear more than once, and -1 marks one removed while
    /// it waited.
    /// </summary>
    private int[] _moved = new int[64];
    private long[] _pairs = new long[256];
    private int _movedCount;
    /// <summary>
    /// One past the highest id ever handed out; freed slots stay below it, so scans must check
    /// _used.
    /// </summary>
    private int _capacityUsed;
    /// <summary>
    /// Head of the free list, which continues through _nextFree; -1 means it is empty.
    /// </summary>
    private int _free = -1;
    private int[] _nextFree = new int[64];

    public int ProxyCount { get; private set; }

    public int AddProxy(ref AABB aabb)
    {
        int id;
        if (_free >= 0)
        {
            id = _free;
            _free = _nextFree[id];
        }
        else
        {
            if (_capacityUsed == _boxes.Length)
            {
                Grow();
            }

            id = _capacityUsed++;
        }

        _boxes[id] = Fatten(aabb);
        _used[id] = true;
        ProxyCount++;
        BufferMove(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        // The queued id must be blanked, or UpdatePairs would pair the stale box of a removed
        // proxy.
        for (int i = 0; i < _movedCount; i++)
        {
            if (_moved[i] == proxyId)
            {
                _moved[i] = -1;
            }
        }

        _used[proxyId] = false;
        _proxies[proxyId] = default;
        _nextFree[proxyId] = _free;
        _free = proxyId;
        ProxyCount--;
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AetherVector2 displacement)
    {
        // While the tight box still fits in the stored enlarged one, no new overlap can arise from
        // this move, so nothing is queued.
        if (_boxes[proxyId].Contains(ref aabb))
        {
            return;
        }

        AABB b = Fatten(aabb);
        // The box is stretched only on the side it is heading for, so steady motion requeues it
        // less often: a displacement of 0.5 in X puts the upper bound 0.1 + 1.0 = 1.1 past the
        // tight box and the lower bound only 0.1.
        AetherVector2 d = new(Multiplier * displacement.X, Multiplier * displacement.Y);
        if (d.X < 0f)
        {
            b.LowerBound.X += d.X;
        }
        else
        {
            b.UpperBound.X += d.X;
        }

        if (d.Y < 0f)
        {
            b.LowerBound.Y += d.Y;
        }
        else
        {
            b.UpperBound.Y += d.Y;
        }

        _boxes[proxyId] = b;
        BufferMove(proxyId);
    }

    /// <summary>
    /// Queues the proxy with its box unchanged, so its present overlaps are reported again.
    /// </summary>
    public void TouchProxy(int proxyId) => BufferMove(proxyId);

    public void SetProxy(int proxyId, ref FixtureProxy proxy) => _proxies[proxyId] = proxy;

    public FixtureProxy GetProxy(int proxyId) => _proxies[proxyId];

    public void GetFatAABB(int proxyId, out AABB aabb) => aabb = _boxes[proxyId];

    public bool TestOverlap(int proxyIdA, int proxyIdB) => AABB.TestOverlap(ref _boxes[proxyIdA], ref _boxes[proxyIdB]);

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        int pairCount = 0;
        for (int m = 0; m < _movedCount; m++)
        {
            int a = _moved[m];
            if (a < 0)
            {
                continue;
            }

            for (int b = 0; b < _capacityUsed; b++)
            {
                if (b == a || !_used[b] || !AABB.TestOverlap(ref _boxes[a], ref _boxes[b]))
                {
                    continue;
                }

                if (pairCount == _pairs.Length)
                {
                    Array.Resize(ref _pairs, _pairs.Length * 2);
                }

                // The smaller id goes in the high 32 bits, so a pair has the same key whichever of
                // its proxies moved.
                _pairs[pairCount++] = ((long)Math.Min(a, b) << 32) | (uint)Math.Max(a, b);
            }
        }

        // Reset before the callbacks run, so a move queued by a callback is kept for the next
        // call.
        _movedCount = 0;
        // Sorting puts equal keys side by side for the check below and fixes the callback order by
        // id. If 3 and 7 both moved, their key is stored twice but reported once.
        Array.Sort(_pairs, 0, pairCount);
        for (int i = 0; i < pairCount; i++)
        {
            long p = _pairs[i];
            if (i > 0 && _pairs[i - 1] == p)
            {
                continue;
            }

            callback((int)(p >> 32), (int)(p & 0xffffffff));
        }
    }

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        for (int i = 0; i < _capacityUsed; i++)
        {
            if (_used[i] && AABB.TestOverlap(ref _boxes[i], ref aabb) && !callback(i))
            {
                return;
            }
        }
    }

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        float maxFraction = input.MaxFraction;
        for (int i = 0; i < _capacityUsed; i++)
        {
            if (!_used[i] || !SegmentTouches(ref _boxes[i], input.Point1, input.Point2, maxFraction))
            {
                continue;
            }

            RayCastInput sub = input;
            sub.MaxFraction = maxFraction;
            // The return value steers the scan: zero ends it, a positive value becomes the new
            // maximum fraction, and a negative one changes nothing. After 0.4, boxes first met
            // beyond 0.4 of the segment are skipped.
            float value = callback(ref sub, i);
            if (value == 0f)
            {
                return;
            }

            if (value > 0f)
            {
                maxFraction = value;
            }
        }
    }

    public void ShiftOrigin(AetherVector2 newOrigin)
    {
        // Freed slots are shifted too, which does not matter because AddProxy overwrites the box
        // on reuse.
        for (int i = 0; i < _capacityUsed; i++)
        {
            _boxes[i].LowerBound -= newOrigin;
            _boxes[i].UpperBound -= newOrigin;
        }
    }

    private static AABB Fatten(AABB aabb)
    {
        aabb.LowerBound = new AetherVector2(aabb.LowerBound.X - Extension, aabb.LowerBound.Y - Extension);
        aabb.UpperBound = new AetherVector2(aabb.UpperBound.X + Extension, aabb.UpperBound.Y + Extension);
        return aabb;
    }

    private static bool SegmentTouches(ref AABB box, AetherVector2 p1, AetherVector2 p2, float maxFraction)
    {
        // Slab test of the segment p1 + t (p2 - p1), t in [0, maxFraction], against the box.
        float t0 = 0f, t1 = maxFraction;
        float dx = p2.X - p1.X, dy = p2.Y - p1.Y;
        return Slab(p1.X, dx, box.LowerBound.X, box.UpperBound.X, ref t0, ref t1)
            && Slab(p1.Y, dy, box.LowerBound.Y, box.UpperBound.Y, ref t0, ref t1);
    }

    /// <summary>
    /// Narrows [t0, t1] to the part of the segment between lo and hi on one axis; false once
    /// nothing is left. With p = 0, d = 4, lo = 1 and hi = 2 the part is 0.25 to 0.5.
    /// </summary>
    private static bool Slab(float p, float d, float lo, float hi, ref float t0, ref float t1)
    {
        // A segment parallel to the slab would divide by almost zero; it is either between the
        // bounds all along or not at all.
        if (MathF.Abs(d) < 1e-12f)
        {
            return p >= lo && p <= hi;
        }

        float a = (lo - p) / d, b = (hi - p) / d;
        if (a > b)
        {
            (a, b) = (b, a);
        }

        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    private void BufferMove(int proxyId)
    {
        if (_movedCount == _moved.Length)
        {
            Array.Resize(ref _moved, _moved.Length * 2);
        }

        _moved[_movedCount++] = proxyId;
    }

    /// <summary>
    /// These four arrays are indexed by proxy id and must keep one length; _moved and _pairs grow
    /// on their own.
    /// </summary>
    private void Grow()
    {
        int n = _boxes.Length * 2;
        Array.Resize(ref _boxes, n);
        Array.Resize(ref _proxies, n);
        Array.Resize(ref _used, n);
        Array.Resize(ref _nextFree, n);
    }
}
