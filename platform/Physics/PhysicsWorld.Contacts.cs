/*
 * Turns the shapes that lie close together at a physics step into lasting pairs, per-collider
 * touch chains and trigger or contact callbacks. Detect queries the static and moving hashes for
 * each moving shape and passes hits to RecordPair, which finds or makes the pair and chains its
 * touches. Report must follow within the same StepCount: it ends pairs that step did not see,
 * queues reports for the rest and only then delivers them. A pair goes from the pool to the list
 * and map, then to the dead list, and back to the pool once the reports are done.
 */
using System.Numerics;
using Lanternvale.Platform.Core;

namespace Lanternvale.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Two colliders that touched or overlapped; the lower id is <see cref="Lo"/>.</summary>
    internal sealed class Pair
    {
        public Collider Lo = null!, Hi = null!;
        public long Key;
        public bool Trigger;
        /// <summary>
        /// Last step that found this pair; -1 on a fresh pair makes RecordPair store its first
        /// separation and normal.
        /// </summary>
        public int SeenStep;
        public float Separation;
        // From Hi towards Lo.
        public Vector2 Normal;
        /// <summary>
        /// Started is set when the start report is queued, StartDelivered when it is handed out. A
        /// pair can die between the two, and then neither its start nor its stop is delivered.
        /// </summary>
        public bool Started, StartDelivered, Dead;
        public readonly Contact ContactLo = new(), ContactHi = new();
    }

    private enum ReportKind { TriggerStart, TriggerKeep, TriggerStop, ContactStart }

    private readonly struct PendingReport
    {
        public PendingReport(Pair pair, ReportKind kind) { Pair = pair; Kind = kind; }
        public readonly Pair Pair;
        public readonly ReportKind Kind;
    }

    // Sized for a busy level up front; they only grow (once) past that.
    private readonly List<Pair> _pairs = new(1024);
    private readonly Dictionary<long, Pair> _pairMap = new(1024);
    private readonly Stack<Pair> _pairPool = new(256);
    private readonly List<Pair> _deadPairs = new(256);
    private readonly List<PendingReport> _reports = new(1024);
    private readonly Action<Behaviour> _onTriggerStart, _onTriggerKeep, _onTriggerStop, _onContactStart;
    private Collider? _reportOther;
    private Contact? _reportContact;

    private static readonly Predicate<Pair> IsDead = static p => p.Dead;

    /// <summary>Finds what every moving collider touches or overlaps now and updates the pairs.</summary>
    private void Detect()
    {
        // Restarts the shared touch list. Chains of earlier steps now point at reused entries,
        // which is harmless to queries because they first compare the collider's TouchStep with
        // StepCount.
        _touchCount = 0;
        if (!_movingHashFresh) BuildMovingHash();
        int step = StepCount;
        foreach (var c in _moving)
        {
            var body = c.Body;
            foreach (var s in c.Shapes)
            {
                var box = s.Bounds.Inflate(ContactSkin);
                _cands.Clear();
                // One stamp serves both queries, so a shape lying in several cells is a candidate
                // once per querying shape.
                int stamp = ++_stamp;
                _static.Query(box, stamp, _cands);
                _movingHash.Query(box, stamp, _cands);
                foreach (var o in _cands)
                {
                    var oc = o.Collider;
                    if (oc == c || !oc.Registered) continue;
                    if (oc.Mode == ColliderMode.Moving)
                    {
                        // Two moving colliders find each other from both sides; only the one with
                        // the lower id records the pair. Colliders of the same body never pair.
                        if (oc.Body == body || oc.Id < c.Id) continue;
                    }
                    else if (oc.Mode != ColliderMode.Static) continue;
                    if (!_layers.Collide(c.LayerCache, oc.LayerCache)) continue;
                    bool trigger = c.isTrigger || oc.isTrigger;
                    // A solid pair needs a dynamic body on at least one side, so kinematic against
                    // static or kinematic gives no contact. Triggers are exempt.
                    if (!trigger && c.BodyKind != BodyType.Dynamic && !(oc.Mode == ColliderMode.Moving && oc.BodyKind == BodyType.Dynamic)) continue;
                    _shapeTests++;
                    float sep = Narrow.Separation(s, s.Center, o, o.Center, out var n);
                    // Gaps up to the skin still count, so a body resting just above a floor keeps
                    // its contact.
                    if (sep > ContactSkin) continue;
                    RecordPair(c, oc, trigger, sep, n, step);
                }
            }
        }
    }

    private void RecordPair(Collider a, Collider b, bool trigger, float sep, Vector2 normalBtoA, int step)
    {
        var lo = a.Id < b.Id ? a : b;
        var hi = lo == a ? b : a;
        var n = lo == a ? normalBtoA : -normalBtoA;
        // The lower id fills the high 32 bits and the higher id the low ones, so either order
        // gives the same key: ids 3 and 7 give 3 * 2^32 + 7 = 12884901895.
        long key = ((long)lo.Id << 32) | (uint)hi.Id;
        // Tries the two pairs this collider met last before the map. Both Dead and Key are checked
        // because a pooled pair may since have been reused for other colliders.
        var p = a.RecentPair0;
        if (p == null || p.Dead || p.Key != key)
        {
            p = a.RecentPair1;
            if (p == null || p.Dead || p.Key != key) _pairMap.TryGetValue(key, out p);
            a.RecentPair1 = a.RecentPair0;
            a.RecentPair0 = p;
        }
        // A pair whose trigger flag changed is ended and begun anew. EndPair has to run before the
        // new pair enters the map, since it removes the entry under the same key.
        if (p != null && p.Trigger != trigger)
        {
            EndPair(p);
            p = null;
        }
        if (p == null)
        {
            p = _pairPool.Count > 0 ? _pairPool.Pop() : new Pair();
            p.Lo = lo;
            p.Hi = hi;
            p.Key = key;
            p.Trigger = trigger;
            p.SeenStep = -1;
            p.Started = p.StartDelivered = p.Dead = false;
            _pairMap[key] = p;
            _pairs.Add(p);
            a.RecentPair0 = p;
        }
        // Colliders with several shapes can hit more than once in a step; the smallest separation
        // wins. After 0.005, a hit at -0.02 replaces both separation and normal.
        if (p.SeenStep != step || sep < p.Separation)
        {
            p.SeenStep = step;
            p.Separation = sep;
            p.Normal = n;
        }
        if (trigger)
        {
            // Only the trigger side records the touch, so a solid collider inside a trigger area
            // does not count as touching it.
            if (lo.isTrigger) AddTouch(lo, hi, n, sep, true, step);
            if (hi.isTrigger) AddTouch(hi, lo, -n, sep, true, step);
        }
        else
        {
            AddTouch(lo, hi, n, sep, false, step);
            AddTouch(hi, lo, -n, sep, false, step);
            // Standing on a kinematic body: it carries this body at the next step.
            if (IsRider(lo, hi, n)) lo.Body!.Carrier = hi.Body;
            else if (IsRider(hi, lo, -n)) hi.Body!.Carrier = lo.Body;
        }
    }

    /// <summary>
    /// Only a dynamic body on a moving kinematic one rides, and only when the normal towards the
    /// rider passes as a floor.
    /// </summary>
    private bool IsRider(Collider rider, Collider floor, Vector2 normalToRider) =>
        rider.Mode == ColliderMode.Moving && rider.BodyKind == BodyType.Dynamic
        && floor.Mode == ColliderMode.Moving && floor.BodyKind == BodyType.Kinematic
        && IsFloor(normalToRider);

    /// <summary>A touch of one step, chained to its collider's others.</summary>
    internal struct TouchLink
    {
        public ContactPoint Point;
        public int Next;
    }

    // Every collider's touches of the current step, in one list sized with the pairs.
    internal TouchLink[] TouchPoints = new TouchLink[1024];
    private int _touchCount;

    private void AddTouch(Collider self, Collider other, Vector2 n, float sep, bool trigger, int step)
    {
        // The first touch of a step resets the collider's chain; colliders without touches keep an
        // older TouchStep and so report none.
        if (self.TouchStep != step) self.ResetTouches(step);
        int layer = other.LayerCache;
        // The unsigned cast rejects negative layers along with those past 31; without it the shift
        // would wrap, and layer 33 would set the bit of layer 1.
        if ((uint)layer < 32) self.TouchMask |= 1 << layer;
        if (_touchCount == TouchPoints.Length) Array.Resize(ref TouchPoints, TouchPoints.Length * 2);
        int at = _touchCount++;
        TouchPoints[at] = new TouchLink { Point = new ContactPoint(other, layer, n, sep, trigger), Next = -1 };
        if (self.TouchTail >= 0) TouchPoints[self.TouchTail].Next = at;
        else self.TouchHead = at;
        self.TouchTail = at;
        self.TouchCount++;
    }

    private void EndPair(Pair p)
    {
        // Ending a pair twice would queue two stops and put it in the pool twice.
        if (p.Dead) return;
        p.Dead = true;
        _pairMap.Remove(p.Key);
        // The pair stays in _pairs until Report has delivered, because callers are looping over
        // that list. It leaves the map at once, so a new touch makes a new pair.
        _deadPairs.Add(p);
        // Solid pairs end silently; there is no report for a contact that stops.
        if (p.Trigger && p.Started) _reports.Add(new PendingReport(p, ReportKind.TriggerStop));
    }

    private void EndPairsOf(Collider c)
    {
        foreach (var p in _pairs)
            if (!p.Dead && (p.Lo == c || p.Hi == c)) EndPair(p);
    }

    /// <summary>
    /// Dynamic bodies give their velocity from before the solve, as the solver may already have
    /// changed the current one; static colliders count as still.
    /// </summary>
    private Vector2 VelocityOf(Collider c)
    {
        var b = c.Mode == ColliderMode.Moving ? c.Body : null;
        if (b == null) return Vector2.Zero;
        return c.BodyKind == BodyType.Dynamic ? b.PreSolveVelocity : b.Velocity;
    }

    /// <summary>Queues this step's reports after any stop reports left by switched-off colliders, then delivers them.</summary>
    private void Report()
    {
        int step = StepCount;
        for (int i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            if (p.Dead) continue;
            // Detect did not find this pair in the current step, so the two have parted.
            if (p.SeenStep != step) { EndPair(p); continue; }
            if (!p.Started)
            {
                p.Started = true;
                if (p.Trigger) _reports.Add(new PendingReport(p, ReportKind.TriggerStart));
                else
                {
                    var vl = VelocityOf(p.Lo);
                    var vh = VelocityOf(p.Hi);
                    // Each side gets its own view: if Lo falls at (0, -5) onto a static Hi, Lo
                    // reads (0, -5) and Hi reads (0, 5).
                    Fill(p.ContactLo, p.Lo, p.Hi, p.Normal, vl - vh);
                    Fill(p.ContactHi, p.Hi, p.Lo, -p.Normal, vh - vl);
                    _reports.Add(new PendingReport(p, ReportKind.ContactStart));
                }
            }
            else if (p.Trigger) _reports.Add(new PendingReport(p, ReportKind.TriggerKeep));
        }
        try
        {
            // Reports may switch colliders off; their stop reports join the end of this list.
            for (int i = 0; i < _reports.Count; i++) Deliver(_reports[i]);
        }
        finally
        {
            // Runs even if a handler throws; reports not yet delivered are then dropped. Pairs are
            // released only now because stop reports still read Lo and Hi, which Release clears.
            _reports.Clear();
            _reportOther = null;
            _reportContact = null;
            if (_deadPairs.Count > 0)
            {
                _pairs.RemoveAll(IsDead);
                foreach (var p in _deadPairs) Release(p);
                _deadPairs.Clear();
            }
        }
    }

    private static void Fill(Contact c, Collider self, Collider other, Vector2 normal, Vector2 relative)
    {
        c.Self = self;
        c.Other = other;
        c.Normal = normal;
        c.RelativeVelocity = relative;
    }

    private void Deliver(in PendingReport r)
    {
        var p = r.Pair;
        switch (r.Kind)
        {
            case ReportKind.TriggerStart:
                // An earlier report in this batch may have ended the pair.
                if (p.Dead) return;
                p.StartDelivered = true;
                DeliverTo(p.Lo, p.Hi, null, _onTriggerStart, false);
                DeliverTo(p.Hi, p.Lo, null, _onTriggerStart, false);
                break;
            case ReportKind.TriggerKeep:
                if (p.Dead) return;
                DeliverTo(p.Lo, p.Hi, null, _onTriggerKeep, false);
                DeliverTo(p.Hi, p.Lo, null, _onTriggerKeep, false);
                break;
            case ReportKind.TriggerStop:
                // Without a delivered start, the objects never learned of the overlap and get no
                // stop.
                if (!p.StartDelivered) return;
                DeliverTo(p.Lo, p.Hi, null, _onTriggerStop, false);
                DeliverTo(p.Hi, p.Lo, null, _onTriggerStop, false);
                break;
            case ReportKind.ContactStart:
                if (p.Dead) return;
                p.StartDelivered = true;
                DeliverTo(p.Lo, p.Hi, p.ContactLo, _onContactStart, true);
                DeliverTo(p.Hi, p.Lo, p.ContactHi, _onContactStart, true);
                break;
        }
    }

    /// <summary>Every enabled behaviour on the collider's object that overrides the callback gets it.</summary>
    private void DeliverTo(Collider self, Collider other, Contact? contact, Action<Behaviour> report, bool isContact)
    {
        if (!self.IsAttached) return;
        var list = self.GameObject.ComponentList;
        // The count is read again on each pass, since a handler may add or remove components.
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b) continue;
            var hooks = b.Hooks;
            if (hooks == null || !(isContact ? hooks.Contacts : hooks.Triggers)) continue;
            if (!b.IsActiveAndEnabled) continue;
            // The delegate is passed only the behaviour, so the other collider and the contact
            // travel in these fields and must be set before each call.
            _reportOther = other;
            _reportContact = contact;
            _engine.Report(b, report);
        }
    }

    // New pairs come from the pool; filling it when bodies join keeps the steps themselves from allocating.
    // While plenty are spare it is left alone, so a body waking mid-level takes from the spares.
    private const int SparePairs = 32;

    private void ReservePairs(int count)
    {
        // Refills well past the level that triggers it, so small increases do not refill each
        // time. For a count of 800, 132 spares are enough to return; with fewer, it fills to at
        // least 232 spares and 800 pairs in all.
        if (_pairPool.Count >= SparePairs + count / 8) return;
        while (_pairs.Count + _pairPool.Count < count || _pairPool.Count < SparePairs + count / 4) _pairPool.Push(new Pair());
        // Every pair made may be in play, or back in the pool, at once: room for all of them everywhere.
        int made = _pairs.Count + _pairPool.Count;
        _pairPool.EnsureCapacity(made);
        _pairs.EnsureCapacity(made);
        _pairMap.EnsureCapacity(made);
        _deadPairs.EnsureCapacity(made);
        // Each pair gives at most two touches.
        if (TouchPoints.Length < 2 * made) Array.Resize(ref TouchPoints, 2 * made);
    }

    /// <summary>
    /// Drops the collider references so a pooled pair does not keep them alive. The flags and key
    /// stay until RecordPair reuses the pair.
    /// </summary>
    private void Release(Pair p)
    {
        p.Lo = null!;
        p.Hi = null!;
        p.ContactLo.Self = p.ContactLo.Other = null!;
        p.ContactHi.Self = p.ContactHi.Other = null!;
        _pairPool.Push(p);
    }

    /// <summary>
    /// Discards everything without delivering stops. Dead pairs are in both lists, so the first
    /// loop skips them to avoid pooling them twice.
    /// </summary>
    private void ClearPairs()
    {
        foreach (var p in _pairs) if (!p.Dead) Release(p);
        foreach (var p in _deadPairs) Release(p);
        _pairs.Clear();
        _deadPairs.Clear();
        _pairMap.Clear();
        _reports.Clear();
    }
}
