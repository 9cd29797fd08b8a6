using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TowerRunner.Engine.Physics;

// The trigger pass. Jitter has no sensors, and its contacts cannot serve as one (predicted CCD contacts,
// none between kinematic and static bodies, false ends when bodies fall asleep). So triggers stay out of
// Jitter altogether (a body whose colliders are all triggers is an empty body there, cheap to move), and
// after each step the overlap grid is asked around the shapes of every body that moved, candidates are
// confirmed by an exact overlap test, and the set of overlapping collider pairs is compared with the
// previous step's. Discrete: a volume thinner than one step's travel can be passed unseen.
public sealed partial class PhysicsWorld
{
    // Room for a level's worth of open contacts from the start: growing them mid-run is garbage.
    private const int ContactRoom = 512;
    private HashSet<ColliderPair> _contacts = new(ContactRoom);
    private List<ColliderPair> _contactList = new(ContactRoom);
    private HashSet<ColliderPair> _found = new(ContactRoom);
    private List<ColliderPair> _foundList = new(ContactRoom);
    private readonly List<ColliderPair> _enters = new(ContactRoom / 4);
    private readonly List<ColliderPair> _exits = new(ContactRoom / 4);
    private readonly List<OverlapProxy> _candidates = new(ContactRoom);
    private readonly OverlapGrid _grid = new();
    private readonly List<RigidBody> _unplaced = new(ContactRoom / 2);
    private static readonly Comparison<ColliderPair> ByCreation = (x, y) =>
    {
        int c = x.A.Id.CompareTo(y.A.Id);
        return c != 0 ? c : x.B.Id.CompareTo(y.B.Id);
    };

    // A kicked tower is a few hundred moving bodies at most.
    private readonly List<RigidBody> _movedBodies = new(ContactRoom);
    private readonly List<Collider> _movedStatics = new(ContactRoom / 2);

    /// <summary>A static collider was placed (built, rebuilt or moved): its pairs are looked at again in the next pass.</summary>
    private void StaticPlaced(Collider c)
    {
        if (c.StaticMoved) return;
        c.StaticMoved = true;
        _movedStatics.Add(c);
    }

    private static bool Moved(Collider c) => c.Owner is { } owner ? owner.PassMoved : c.StaticMoved;

    // Only what moved is looked at: a pair of sides that both stayed put (same placement, same shapes) overlaps
    // exactly as it did, so its contact carries over. Pairs that no behaviour on either side hears are not
    // tracked at all: they could never make a call. Candidates come from the overlap grid, which holds the
    // shapes of every collider (triggers there only); an exact test confirms them.
    private void FindOverlaps()
    {
        _found.Clear();
        _foundList.Clear();
        _movedBodies.Clear();
        foreach (var rb in _bodies)
        {
            var body = rb.Body!;
            JVector pos = body.Position;
            JQuaternion rot = body.Orientation;
            bool moved = rb.ShapesChanged || !SamePlace(pos, rot, rb.PassPosition, rb.PassRotation);
            rb.ShapesChanged = false;
            rb.PassMoved = moved;
            if (!moved) continue;
            rb.PassPosition = pos;
            rb.PassRotation = rot;
            _movedBodies.Add(rb);
            PlaceProxies(rb);
        }
        foreach (var rb in _unplaced) rb.Unplaced = false;
        _unplaced.Clear();

        foreach (var p in _contactList)
        {
            if (Moved(p.A) || Moved(p.B)) continue;
            _found.Add(p);
            _foundList.Add(p);
        }

        foreach (var rb in _movedBodies)
        {
            JQuaternion qa = rb.PassRotation;
            JVector pa = rb.PassPosition;
            foreach (var c in rb.Colliders)
            {
                foreach (var proxy in c.Proxies)
                {
                    _candidates.Clear();
                    _grid.Query(proxy.Box, OverlapProxy.PartnersOf(proxy.Class), _candidates);
                    for (int i = 0; i < _candidates.Count; i++)
                    {
                        var other = _candidates[i];
                        var o = other.Collider;
                        if (o == c || !o.Registered) continue;
                        var oOwner = o.Owner;
                        if (oOwner == rb) continue;
                        if (oOwner != null && oOwner.PassMoved && oOwner.Id < rb.Id) continue; // that body's own pass sees the pair
                        var pair = new ColliderPair(c, o);
                        if (_found.Contains(pair)) continue;

                        RigidBodyShape a = proxy.Shape, b = other.Shape;
                        PlacementOf(o, out var pb, out var qb);
                        // Two bodies are tested from the older one's side, whichever of them moved.
                        bool overlap = Holds(a, qa, pa, b, qb, pb) || (oOwner != null && oOwner.Id < rb.Id
                            ? NarrowPhase.Overlap(in b, in a, in qb, in qa, in pb, in pa)
                            : NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pb));
                        if (!overlap) continue;
                        _found.Add(pair);
                        _foundList.Add(pair);
                    }
                }
            }
        }

        // Static colliders placed anew, against the bodies that stayed put (those that moved saw them above).
        foreach (var c in _movedStatics)
        {
            c.StaticMoved = false;
            if (!c.Registered || c.Owner != null) continue;
            JQuaternion qa = c.StaticRotation;
            JVector pa = c.StaticPosition;
            foreach (var proxy in c.Proxies)
            {
                _candidates.Clear();
                _grid.Query(proxy.Box, OverlapProxy.PartnersOf(proxy.Class), _candidates);
                for (int i = 0; i < _candidates.Count; i++)
                {
                    var other = _candidates[i];
                    var o = other.Collider;
                    if (o.Owner is not { } oOwner || oOwner.PassMoved || !o.Registered) continue;
                    var pair = new ColliderPair(c, o);
                    if (_found.Contains(pair)) continue;

                    RigidBodyShape a = proxy.Shape, b = other.Shape;
                    JQuaternion qb = oOwner.PassRotation;
                    JVector pb = oOwner.PassPosition;
                    // Tested from the body's side, as that body's own pass would have.
                    if (!Holds(a, qa, pa, b, qb, pb) && !NarrowPhase.Overlap(in b, in a, in qb, in qa, in pb, in pa)) continue;
                    _found.Add(pair);
                    _foundList.Add(pair);
                }
            }
        }
        _movedStatics.Clear();
        _candidates.Clear();
        _grid.Settle();

        _enters.Clear();
        _exits.Clear();
        foreach (var p in _foundList)
            if (!_contacts.Contains(p)) _enters.Add(p);
        foreach (var p in _contactList)
            if (!_found.Contains(p)) _exits.Add(p);
        // Found in the grid's order, which depends on its history; creation order does not.
        if (_enters.Count > 1) _enters.Sort(ByCreation);
        if (_exits.Count > 1) _exits.Sort(ByCreation);

        (_contacts, _found) = (_found, _contacts);
        (_contactList, _foundList) = (_foundList, _contactList);
    }

    /// <summary>
    /// The cheap sure case first: one shape's centre well inside the other, a box (a block riding inside a track
    /// piece's volume). Only when it says no does the exact test run.
    /// </summary>
    private static bool Holds(RigidBodyShape a, in JQuaternion qa, in JVector pa, RigidBodyShape b, in JQuaternion qb, in JVector pb)
    {
        if (a is not ColliderShape sa || b is not ColliderShape sb) return false;
        return sb.HoldsWell(sa.CentreAt(qa, pa), qb, pb) || sa.HoldsWell(sb.CentreAt(qb, pb), qa, pa);
    }

    /// <summary>Where a collider's shapes stand: its body's placement, or its own for one without a body.</summary>
    private static void PlacementOf(Collider c, out JVector position, out JQuaternion rotation)
    {
        if (c.Owner is { Body: { } body })
        {
            ref var data = ref body.Data;
            position = data.Position;
            rotation = data.Orientation;
        }
        else
        {
            position = c.StaticPosition;
            rotation = c.StaticRotation;
        }
    }

    private static bool SamePlace(in JVector p, in JQuaternion q, in JVector p0, in JQuaternion q0) =>
        p.X == p0.X && p.Y == p0.Y && p.Z == p0.Z && q.X == q0.X && q.Y == q0.Y && q.Z == q0.Z && q.W == q0.W;

    /// <summary>
    /// The step's enters, then its exits, each in creation order of the pair (smaller collider id first).
    /// A side that left during a call gets no further calls.
    /// </summary>
    private void DeliverContacts()
    {
        for (int i = 0; i < _enters.Count; i++) Deliver(_enters[i], true);
        for (int i = 0; i < _exits.Count; i++) Deliver(_exits[i], false);
        _enters.Clear();
        _exits.Clear();
    }

    private void Deliver(ColliderPair p, bool enter)
    {
        if (!p.A.Registered || !p.B.Registered) return;
        Send(p.A, p.B, enter);
        if (!p.A.Registered || !p.B.Registered) return;
        Send(p.B, p.A, enter);
    }

    private void Send(Collider self, Collider other, bool enter)
    {
        var go = self.GameObject;
        var bodyObject = self.Owner?.GameObject;
        _runtime.SendTrigger(go, other, enter);
        if (bodyObject != null && bodyObject != go && self.Registered && other.Registered)
            _runtime.SendTrigger(bodyObject, other, enter);
    }

    /// <summary>A collider that leaves takes its contacts along, silently.</summary>
    private void DropContacts(Collider c)
    {
        if (_contactList.Count == 0) return;
        for (int i = _contactList.Count - 1; i >= 0; i--)
        {
            var p = _contactList[i];
            if (p.A != c && p.B != c) continue;
            _contactList.RemoveAt(i);
            _contacts.Remove(p);
        }
    }
}
