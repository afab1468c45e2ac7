using System.Numerics;

namespace Lanternvale.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private struct Overlap
    {
        public ShapeProxy Self, Other;
        // 0: push along x, 1: along y (decided from where the two were before the move), -1: smaller penetration.
        public int Axis;
        public float Sign;
    }

    private readonly List<Overlap> _overlaps = new();

    private readonly List<ShapeProxy> _solidCands = new(256);
    private Aabb _solidsBox;
    private bool _solidsFresh;

    /// <summary>The bounds of a body's solid shapes with the body at <paramref name="pos"/>.</summary>
    private static Aabb SolidBounds(Rigidbody b, Vector2 pos)
    {
        var shapes = b.SolidShapes;
        var first = shapes[0];
        var box = Aabb.FromCenter(pos + first.BodyOffset, first.Extent);
        for (int i = 1; i < shapes.Count; i++) box = box.Union(Aabb.FromCenter(pos + shapes[i].BodyOffset, shapes[i].Extent));
        return box;
    }

    private static bool Contains(in Aabb outer, in Aabb inner) =>
        inner.Min.X >= outer.Min.X && inner.Min.Y >= outer.Min.Y && inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y;

    /// <summary>
    /// The static and kinematic solids a body may meet near <paramref name="box"/>, found once and
    /// filtered once; a margin of half the body's size lets pushes stay within it.
    /// </summary>
    private void QuerySolids(Rigidbody b, Aabb box)
    {
        _solidsBox = box.Inflate(MathF.Max(b.MinExtent * 0.5f, 0.05f));
        _solidsFresh = true;
        _solidCands.Clear();
        _cands.Clear();
        int stamp = ++_stamp;
        _static.Query(_solidsBox, stamp, _cands);
        if (_kinematic.Count > 0) _kinematicHash.Query(_solidsBox, stamp, _cands);
        foreach (var o in _cands)
        {
            var oc = o.Collider;
            if (oc.isTrigger || !oc.Registered || oc.Body == b) continue;
            if (oc.Mode == ColliderMode.Moving ? oc.BodyKind != BodyType.Kinematic : oc.Mode != ColliderMode.Static) continue;
            _solidCands.Add(o);
        }
    }

    private void MoveKinematic(float dt)
    {
        _kinematicHash.Clear();
        foreach (var b in _kinematic)
        {
            var d = b.Velocity * dt;
            b.StepPosition += d;
            b.StepDelta = d;
            foreach (var s in b.AllShapes) s.SetWorld(b.StepPosition + s.BodyOffset);
            foreach (var s in b.SolidShapes) _kinematicHash.Insert(s);
        }
    }

    private void MoveDynamic(float dt)
    {
        var g = Gravity;
        foreach (var b in _dynamic)
        {
            var start = b.StepPosition;
            // A held component starts from what frame work set plus the gravity of the steps since.
            var v = b.Velocity;
            var fall = g * (b.gravityScale * dt);
            if (b.HoldX) { v.X = b.HeldVelocity.X; b.HeldVelocity.X += fall.X; }
            if (b.HoldY) { v.Y = b.HeldVelocity.Y; b.HeldVelocity.Y += fall.Y; }
            v += fall;
            if (b.drag > 0f) v *= 1f / (1f + b.drag * dt);
            b.PreSolveVelocity = v;
            var d = v * dt;
            // A body standing on a kinematic body goes along with it; its own velocity stays relative to it.
            var carrier = b.Carrier;
            b.Carrier = null;
            if (carrier != null && carrier.Registered && carrier.simulated && carrier.bodyType == BodyType.Kinematic)
                d += carrier.StepDelta;
            var pos = start;
            if (b.SolidShapes.Count == 0) pos += d;
            else
            {
                float maxMove = MathF.Max(b.MinExtent * 0.5f, 0.01f);
                int n = (int)MathF.Ceiling(d.Length() / maxMove);
                n = Math.Clamp(n, 1, MaxSubSteps);
                var step = d / n;
                // One grid query for the whole move; the passes below look again only if the body leaves it.
                _solidsFresh = false;
                var moved = SolidBounds(b, start).Union(SolidBounds(b, start + d));
                QuerySolids(b, moved);
                for (int i = 0; i < n; i++)
                {
                    var prev = pos;
                    pos += step;
                    Resolve(b, ref pos, ref v, ref step, prev);
                }
            }
            if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Y) || !float.IsFinite(v.X) || !float.IsFinite(v.Y))
            {
                pos = start;
                v = Vector2.Zero;
            }
            b.StepPosition = pos;
            b.SetVelocityFromSolver(v);
            foreach (var s in b.AllShapes) s.SetWorld(pos + s.BodyOffset);
        }
    }

    private bool IsFloor(Vector2 normal) => Vector2.Dot(normal, _up) > 0.7f;

    /// <summary>
    /// Pushes a dynamic body out of the static and kinematic solids it overlaps after a move from
    /// <paramref name="prev"/>. Pairs whose side is clear from where they were before the move (beside
    /// a wall, above a floor) are pushed back along that axis first; only then are the rest separated
    /// along their smaller penetration. That order keeps a body sliding down a wall of stacked boxes
    /// from catching on the seams.
    /// </summary>
    private void Resolve(Rigidbody b, ref Vector2 pos, ref Vector2 v, ref Vector2 step, Vector2 prev)
    {
        for (int iter = 0; iter < 4; iter++)
        {
            _overlaps.Clear();
            var back = prev - pos;
            var now = SolidBounds(b, pos);
            if (!_solidsFresh || !Contains(_solidsBox, now)) QuerySolids(b, now);
            foreach (var s in b.SolidShapes)
            {
                s.SetWorld(pos + s.BodyOffset);
                foreach (var o in _solidCands)
                {
                    if (!s.Bounds.Overlaps(o.Bounds)) continue;
                    var oc = o.Collider;
                    if (!_layers.Collide(s.Collider.LayerCache, oc.LayerCache)) continue;
                    _shapeTests++;
                    if (Narrow.Separation(s, s.Center, o, o.Center, out _) >= -Slop) continue;
                    var entry = new Overlap { Self = s, Other = o, Axis = -1 };
                    if (s.Kind == ShapeKind.Box && o.Kind == ShapeKind.Box)
                    {
                        var ps = s.Bounds.Offset(back);
                        var po = oc.Mode == ColliderMode.Moving ? o.Bounds.Offset(-oc.Body!.StepDelta) : o.Bounds;
                        bool ox = MathF.Min(ps.Max.X, po.Max.X) - MathF.Max(ps.Min.X, po.Min.X) > Slop;
                        bool oy = MathF.Min(ps.Max.Y, po.Max.Y) - MathF.Max(ps.Min.Y, po.Min.Y) > Slop;
                        if (ox && !oy) { entry.Axis = 1; entry.Sign = ps.Center.Y >= po.Center.Y ? 1f : -1f; }
                        else if (oy && !ox) { entry.Axis = 0; entry.Sign = ps.Center.X >= po.Center.X ? 1f : -1f; }
                    }
                    _overlaps.Add(entry);
                }
            }
            if (_overlaps.Count == 0) return;
            SortOverlaps();
            foreach (var entry in _overlaps)
            {
                var s = entry.Self;
                var o = entry.Other;
                s.SetWorld(pos + s.BodyOffset);
                Vector2 n;
                float depth;
                if (entry.Axis >= 0)
                {
                    var a = s.Bounds;
                    var c = o.Bounds;
                    float ovx = MathF.Min(a.Max.X, c.Max.X) - MathF.Max(a.Min.X, c.Min.X);
                    float ovy = MathF.Min(a.Max.Y, c.Max.Y) - MathF.Max(a.Min.Y, c.Min.Y);
                    if (ovx <= Slop || ovy <= Slop) continue;
                    if (entry.Axis == 0)
                    {
                        n = new Vector2(entry.Sign, 0f);
                        depth = entry.Sign > 0f ? c.Max.X - a.Min.X : a.Max.X - c.Min.X;
                    }
                    else
                    {
                        n = new Vector2(0f, entry.Sign);
                        depth = entry.Sign > 0f ? c.Max.Y - a.Min.Y : a.Max.Y - c.Min.Y;
                    }
                }
                else
                {
                    float sep = Narrow.Separation(s, s.Center, o, o.Center, out n);
                    if (sep >= -Slop) continue;
                    depth = -sep;
                }
                pos += n * depth;
                s.SetWorld(pos + s.BodyOffset);
                ApplyContact(ref v, ref step, n, s.Collider, o.Collider);
            }
        }
    }

    // Axis-decided overlaps go first; the order among equals stays as found (insertion sort, no allocation).
    private void SortOverlaps()
    {
        for (int i = 1; i < _overlaps.Count; i++)
        {
            var x = _overlaps[i];
            if (x.Axis < 0) continue;
            int j = i - 1;
            while (j >= 0 && _overlaps[j].Axis < 0) { _overlaps[j + 1] = _overlaps[j]; j--; }
            _overlaps[j + 1] = x;
        }
    }

    /// <summary>
    /// Takes out the velocity into the surface, with friction on floors only. A kinematic wall or ceiling
    /// hands on its own velocity; a kinematic floor does not, since it carries its riders instead.
    /// </summary>
    private void ApplyContact(ref Vector2 v, ref Vector2 step, Vector2 n, Collider self, Collider other)
    {
        bool floor = IsFloor(n);
        var ob = other.Mode == ColliderMode.Moving ? other.Body : null;
        var vo = !floor && ob != null && other.BodyKind == BodyType.Kinematic ? ob.Velocity : Vector2.Zero;
        float vn = Vector2.Dot(v - vo, n);
        if (vn < 0f)
        {
            v -= vn * n;
            if (floor)
            {
                float mu = MathF.Sqrt(MathF.Max(0f, self.friction) * MathF.Max(0f, other.friction));
                if (mu > 0f && float.IsFinite(mu))
                {
                    var t = new Vector2(-n.Y, n.X);
                    float vt = Vector2.Dot(v, t);
                    float dv = MathF.Min(MathF.Abs(vt), mu * -vn);
                    v -= t * (MathF.Sign(vt) * dv);
                }
            }
        }
        float sn = Vector2.Dot(step, n);
        if (sn < 0f) step -= sn * n;
    }

    /// <summary>Dynamic bodies that overlap are pushed apart by mass and stop moving into each other.</summary>
    private void SeparateDynamic()
    {
        if (_dynamic.Count < 2) return;
        // The grid of every moving shape, which the contact search after this reuses.
        BuildMovingHash();
        foreach (var b in _dynamic) b.Pushed = false;
        bool any = false;
        foreach (var b in _dynamic)
        {
            foreach (var s in b.SolidShapes)
            {
                _cands.Clear();
                _movingHash.Query(s.Bounds, ++_stamp, _cands);
                foreach (var o in _cands)
                {
                    var oc = o.Collider;
                    if (oc.isTrigger || oc.Mode != ColliderMode.Moving || oc.BodyKind != BodyType.Dynamic) continue;
                    var ob = oc.Body!;
                    if (ob.StepIndex <= b.StepIndex || ob == b) continue;
                    if (!_layers.Collide(s.Collider.LayerCache, o.Collider.LayerCache)) continue;
                    _shapeTests++;
                    float sep = Narrow.Separation(s, s.Center, o, o.Center, out var n);
                    if (sep >= -Slop) continue;
                    if (!any)
                    {
                        any = true;
                        foreach (var d in _dynamic) d.PushStart = d.StepPosition;
                    }
                    float ia = b.InverseMass, ib = ob.InverseMass;
                    float wa = ia / (ia + ib);
                    b.StepPosition += n * (-sep * wa);
                    ob.StepPosition -= n * (-sep * (1f - wa));
                    foreach (var x in b.SolidShapes) x.SetWorld(b.StepPosition + x.BodyOffset);
                    foreach (var x in ob.SolidShapes) x.SetWorld(ob.StepPosition + x.BodyOffset);
                    var va = b.Velocity;
                    var vb = ob.Velocity;
                    float vn = Vector2.Dot(va - vb, n);
                    if (vn < 0f)
                    {
                        float j = -vn / (ia + ib);
                        b.SetVelocityFromSolver(va + n * (j * ia));
                        ob.SetVelocityFromSolver(vb - n * (j * ib));
                    }
                    b.Pushed = ob.Pushed = true;
                }
            }
        }
        if (!any) return;
        // A push may have moved a body into a wall: resolve those against the solids once more.
        foreach (var b in _dynamic)
        {
            if (!b.Pushed) continue;
            var pos = b.StepPosition;
            var v = b.Velocity;
            var step = Vector2.Zero;
            _solidsFresh = false;
            Resolve(b, ref pos, ref v, ref step, b.PushStart);
            b.StepPosition = pos;
            b.SetVelocityFromSolver(v);
            foreach (var s in b.AllShapes)
            {
                s.SetWorld(pos + s.BodyOffset);
                // Its old grid entries die with the old generation; it goes in again where it is now.
                s.Gen++;
                _movingHash.Insert(s);
            }
        }
    }
}
