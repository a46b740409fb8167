/*
 * Answers ray and box queries over one world's colliders and turns trigger overlaps into enter,
 * stay and exit calls. Queries go through Tree, which rebuilds itself when the collider set, a
 * shape or a transform has changed; the visitors and Overlap then filter the candidates with
 * Accepts, and rays are also tested against the exact shape. UpdateTriggers hangs on the world's
 * FixedStage, compares the pairs it finds with those kept in _contacts, and passes the differences
 * to Tell and Send.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;

namespace Engine.Physics;

/// <summary>
/// A world's enabled colliders, the tree over their world boxes (rebuilt before a query once any
/// transform or collider changed) and the trigger contacts, updated after every fixed step.
/// </summary>
internal sealed class PhysicsScene
{
    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly HashSet<Collider> _members = new();
    private AabbTree<Collider>? _tree;
    /// <summary>
    /// The Transform.ChangeStamp at the last build; the tree holds world boxes, so a different
    /// stamp makes them stale.
    /// </summary>
    private int _builtStamp = -1;
    private bool _dirty = true;

    /// <summary>
    /// Touching pairs from the last pass, ordered by Key. The value is always true; only the
    /// presence of a key is read.
    /// </summary>
    private readonly Dictionary<(Collider, Collider), bool> _contacts = new();
    private readonly List<Collider> _scratch = new();

    private PhysicsScene(World world)
    {
        _world = world;
        world.FixedStage += UpdateTriggers;
    }

    public static PhysicsScene Get()
    {
        var world = World.Current;
        return world.GetService(() => new PhysicsScene(world));
    }

    /// <summary>
    /// Unlike Get, this gives no factory, so asking does not create a scene.
    /// </summary>
    public static PhysicsScene? Find() => World.Current.FindService<PhysicsScene>();

    public int Count => _colliders.Count;

    public void Add(Collider c)
    {
        if (_members.Add(c)) { _colliders.Add(c); _dirty = true; }
    }

    public void Remove(Collider c)
    {
        if (_members.Remove(c)) { _colliders.Remove(c); _dirty = true; }
    }

    /// <summary>
    /// Forces a rebuild at the next use of Tree, for changes that Transform.ChangeStamp does not
    /// show.
    /// </summary>
    public void MarkDirty() => _dirty = true;

    private AabbTree<Collider> Tree
    {
        get
        {
            if (_tree is null || _dirty || _builtStamp != Transform.ChangeStamp)
            {
                // Colliders that test false are dropped first, because Bounds is read from each
                // one that remains.
                _colliders.RemoveAll(c => !c);
                var entries = new List<(Bounds, Collider)>(_colliders.Count);
                foreach (var c in _colliders) entries.Add((c.Bounds, c));
                _tree = new AabbTree<Collider>(entries);
                _builtStamp = Transform.ChangeStamp;
                _dirty = false;
            }
            return _tree;
        }
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit hit)
    {
        var visitor = new NearestVisitor { O = origin, D = direction, Mask = layerMask, Triggers = hitTriggers };
        Tree.Raycast(origin, direction, maxDistance, ref visitor);
        hit = visitor.Hit;
        // Hit.Collider stays null until a visit is accepted, so it doubles as the found flag.
        return visitor.Hit.Collider is not null;
    }

    public void RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, List<RaycastHit> hits)
    {
        var visitor = new AllVisitor { O = origin, D = direction, Mask = layerMask, Triggers = hitTriggers, Hits = hits };
        Tree.Raycast(origin, direction, maxDistance, ref visitor);
        // Hits are added in the order the tree visits them. The list is not cleared first, so
        // entries the caller left in it are sorted in as well.
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
    }

    public void Overlap(Bounds bounds, int layerMask, List<Collider> result)
    {
        // The test is box against box, not exact shape, and triggers are included. Matches are
        // appended to result without clearing it.
        _scratch.Clear();
        Tree.Overlap(bounds, _scratch);
        foreach (var c in _scratch)
            if (c && Accepts(c, layerMask, true)) result.Add(c);
    }

    /// <summary>
    /// Layer 3 tests bit 8 of the mask; the &amp; 31 keeps the shift within an int's 32 bits.
    /// </summary>
    private static bool Accepts(Collider c, int mask, bool triggers) =>
        (mask & (1 << (c.GameObject.Layer & 31))) != 0 && (triggers || !c.IsTrigger) && c.IsActiveAndEnabled;

    private struct NearestVisitor : AabbTree<Collider>.IRayVisitor
    {
        public Vector3 O, D;
        public int Mask;
        public bool Triggers;
        public RaycastHit Hit;

        public void Visit(Collider c, ref float maxDistance)
        {
            if (!Accepts(c, Mask, Triggers) || !c.IntersectRay(O, D, maxDistance, out var h)) return;
            h.Collider = c;
            Hit = h;
            // Shrinking the limit keeps the nearest hit: after one at 7, a collider first met at 9
            // is beyond maxDistance.
            maxDistance = h.Distance;
        }
    }

    private struct AllVisitor : AabbTree<Collider>.IRayVisitor
    {
        public Vector3 O, D;
        public int Mask;
        public bool Triggers;
        public List<RaycastHit> Hits;

        /// <summary>
        /// Leaves maxDistance alone, so a near hit does not hide those behind it.
        /// </summary>
        public void Visit(Collider c, ref float maxDistance)
        {
            if (!Accepts(c, Mask, Triggers) || !c.IntersectRay(O, D, maxDistance, out var h)) return;
            h.Collider = c;
            Hits.Add(h);
        }
    }

    /// <summary>
    /// After each fixed step: every enabled trigger against the other colliders whose world boxes
    /// overlap its own (mesh colliders, the static ground and walls, take no part). New pairs
    /// enter, lasting pairs stay, pairs that parted or lost a side exit.
    /// </summary>
    private void UpdateTriggers()
    {
        if (!ReferenceEquals(World.Current, _world)) return;
        // Remaining contacts keep the pass going even without a trigger, since their exits must
        // still be sent.
        if (_contacts.Count == 0 && !_colliders.Exists(c => c && c.IsTrigger)) return; // nothing to tell: no index rebuild
        var seen = new HashSet<(Collider, Collider)>();
        var entered = new List<(Collider, Collider)>();
        var stayed = new List<(Collider, Collider)>();
        var found = new List<Collider>();
        // Read before the loop because the getter may remove entries from _colliders, which would
        // break the enumeration below.
        var tree = Tree;
        foreach (var trigger in _colliders)
        {
            if (!trigger || !trigger.IsTrigger || !trigger.IsActiveAndEnabled || trigger is MeshCollider) continue;
            var box = trigger.Bounds;
            found.Clear();
            tree.Overlap(box, found);
            foreach (var other in found)
            {
                if (ReferenceEquals(other, trigger) || !other || !other.IsActiveAndEnabled || other is MeshCollider) continue;
                if (ReferenceEquals(other.GameObject, trigger.GameObject)) continue;
                var key = Key(trigger, other);
                // Two overlapping triggers find each other, so the same key comes up twice; the
                // second is skipped.
                if (!seen.Add(key)) continue;
                if (_contacts.ContainsKey(key)) stayed.Add(key);
                else entered.Add(key);
            }
        }
        var exited = new List<(Collider, Collider)>();
        foreach (var key in _contacts.Keys)
            if (!seen.Contains(key)) exited.Add(key);
        foreach (var key in exited) _contacts.Remove(key);
        foreach (var key in entered) _contacts[key] = true;

        // Handlers run only now, with _contacts updated and the pairs in local lists, so a handler
        // that adds or removes colliders does not disturb these loops. Kind 2 is exit, 0 enter, 1
        // stay.
        foreach (var (a, b) in exited) Tell(a, b, 2);
        foreach (var (a, b) in entered) Tell(a, b, 0);
        foreach (var (a, b) in stayed) Tell(a, b, 1);
    }

    /// <summary>
    /// One key whichever side found the pair: ids 9 and 4 give the same tuple as 4 and 9.
    /// </summary>
    private static (Collider, Collider) Key(Collider a, Collider b) =>
        a.InstanceId < b.InstanceId ? (a, b) : (b, a);

    private static void Tell(Collider a, Collider b, int kind)
    {
        Send(a, b, kind);
        Send(b, a, kind);
    }

    /// <summary>Tells the enabled handlers on <paramref name="self"/>'s object; each handler's error is logged on its own.</summary>
    private static void Send(Collider self, Collider other, int kind)
    {
        // Checked per message, since a handler earlier in the pass may have destroyed or
        // deactivated the object. The other side of the pair is still told.
        if (self.IsDestroyed || self.GameObject.IsDestroyed || !self.GameObject.ActiveInHierarchy) return;
        foreach (var handler in self.GameObject.GetComponents<ITriggerHandler>())
        {
            if (handler is Behaviour { IsActiveAndEnabled: false }) continue;
            try
            {
                switch (kind)
                {
                    case 0: handler.OnTriggerEnter(other); break;
                    case 1: handler.OnTriggerStay(other); break;
                    default: handler.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
