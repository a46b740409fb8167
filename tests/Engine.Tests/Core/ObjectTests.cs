/*
 * Covers the engine's object model: equality after destruction, component and object lookup,
 * sibling order, transform maths and the seeded random generator. The FrameDriver gives each test
 * a world to create objects in, but no test steps a frame, so everything checked here takes effect
 * inside the call. Destruction goes through DestroyImmediate for the same reason. Transform
 * results pass through float trigonometry and are compared by AssertNear within a small distance.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using TestKit;

namespace Engine.Tests.Core;

public class ObjectTests : IDisposable
{
    private readonly FrameDriver _driver = new();
    public void Dispose() => _driver.Dispose();

    [Fact]
    public void ADestroyedObjectEqualsNullButKeepsItsDictionaryEntry()
    {
        var go = new GameObject("a");
        var map = new Dictionary<GameObject, int> { [go] = 7 };
        // A second variable for the same reference, used for the comparison and the dictionary
        // lookup once the object is dead.
        var alias = go;
        EngineObject.DestroyImmediate(go);

        // The comparison operators and the conversion to bool are overloaded to treat a destroyed
        // object as null. The "is null" pattern bypasses overloads and tests the bare reference,
        // so it still says the object is there.
        Assert.True(go == null);
        Assert.False(go != null);
        Assert.False(go);
        Assert.True(alias == go);               // both dead: equal
        Assert.False(go is null);               // the reference itself is still there
        // The hash code is the instance id and not anything tied to being alive, so the entry can
        // still be found after destruction.
        Assert.Equal(7, map[alias]);
        Assert.Throws<MissingObjectException>(() => go.SetActive(false));
    }

    [Fact]
    public void IdsAreUniqueAndTwoLiveObjectsAreNeverEqual()
    {
        var a = new GameObject("a");
        // The same name on purpose: identity comes from the instance id, not the name.
        var b = new GameObject("a");
        Assert.NotEqual(a.InstanceId, b.InstanceId);
        Assert.False(a == b);
        Assert.Equal(a.InstanceId, a.GetHashCode());
    }

    public interface IMarker { }
    public sealed class Marked : Behaviour, IMarker { }
    public sealed class Other : Behaviour { }
    /// <summary>
    /// Adding this component must bring an Other along on the same object.
    /// </summary>
    [RequireComponent(typeof(Other))]
    public sealed class NeedsOther : Behaviour { }

    [Fact]
    public void ComponentsAreFoundByTypeAndInterfaceAcrossTheHierarchy()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        var leaf = new GameObject("leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        var marked = leaf.AddComponent<Marked>();
        root.AddComponent<Other>();

        // Marked sits two levels down and is searched for by its interface, so this covers both
        // the depth and the interface match.
        Assert.Same(marked, root.GetComponentInChildren<IMarker>());
        Assert.Same(root.GetComponent<Other>(), leaf.GetComponentInParent<Other>());
        // The leaf's own flag stays on, but an inactive ancestor is enough to hide its components
        // from searches that do not ask for inactive ones.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<IMarker>());
        Assert.Same(marked, root.GetComponentInChildren<IMarker>(includeInactive: true));
        // Must come before the NeedsOther object is made below, which adds a second Other to the
        // world.
        Assert.Single(EngineObject.FindObjectsOfType<Other>());
        Assert.Empty(EngineObject.FindObjectsOfType<Marked>());
        Assert.Single(EngineObject.FindObjectsOfType<Marked>(includeInactive: true));

        var needs = new GameObject("n");
        needs.AddComponent(typeof(NeedsOther));
        Assert.NotNull(needs.GetComponent<Other>());
    }

    [Fact]
    public void FindByNameTagAndPath()
    {
        var root = new GameObject("Root");
        var child = new GameObject("Child") { Tag = "Player" };
        child.Transform.SetParent(root.Transform);
        Assert.Same(child, GameObject.Find("Child"));
        // A leading slash starts the path at a scene root; the next line shows that the same path
        // works without it.
        Assert.Same(child, GameObject.Find("/Root/Child"));
        Assert.Same(child, GameObject.Find("Root/Child"));
        Assert.Same(child, GameObject.FindWithTag("Player"));
        // Transform.Find looks below the transform it is called on, so the root's own name is not
        // part of the path.
        Assert.Same(child.Transform, root.Transform.Find("Child"));
        child.SetActive(false);
        Assert.Null(GameObject.Find("Child"));
        Assert.Null(GameObject.FindWithTag("Player"));
    }

    [Fact]
    public void SiblingOrderCanBeReadAndChanged()
    {
        var p = new GameObject("p").Transform;
        var kids = Enumerable.Range(0, 3).Select(i => new GameObject("k" + i).Transform).ToList();
        kids.ForEach(k => k.SetParent(p));
        // From k0 k1 k2 this gives k2 k0 k1, and moving k0 last gives k2 k1 k0. Setting k1 to
        // index 0 afterwards gives k1 k2 k0.
        kids[2].SetAsFirstSibling();
        kids[0].SetAsLastSibling();
        Assert.Equal(["k2", "k1", "k0"], p.Select(t => t.GameObject.Name));
        kids[1].SetSiblingIndex(0);
        Assert.Equal(0, kids[1].GetSiblingIndex());
    }

    [Fact]
    public void SiblingOrderHoldsWhileChildrenAndRootsMoveOutAndBackIn()
    {
        var p = new GameObject("p").Transform;
        var other = new GameObject("other").Transform;
        var kids = Enumerable.Range(0, 8).Select(i => new GameObject("k" + i).Transform).ToList();
        kids.ForEach(k => k.SetParent(p));
        // Lists the direct children by enumerating the transform, so it checks the order that
        // enumeration gives; GetChild and GetSiblingIndex are checked separately.
        string Names(Transform t) => string.Join(" ", t.Select(c => c.GameObject.Name));

        // Out of the middle, the front and the end, with no read in between.
        kids[3].SetParent(other);
        kids[0].SetParent(other);
        kids[7].SetParent(null);
        kids[5].SetParent(other);
        Assert.Equal(4, p.ChildCount);
        Assert.Equal("k1 k2 k4 k6", Names(p));
        // The remaining children are renumbered without gaps, so k4, once at index 4, now sits at
        // 2.
        Assert.Equal([0, 1, 2, 3], new[] { 1, 2, 4, 6 }.Select(i => kids[i].GetSiblingIndex()));
        Assert.Same(kids[4], p.GetChild(2));
        Assert.Equal("k3 k0 k5", Names(other));

        // Back in: appended at the end; an index move after holes keeps the rest in order.
        kids[6].SetParent(null);
        // With k6 gone the list is k1 k2 k4, and k0 joins at the end. Taking k2 out leaves k1 k4
        // k0, and moving k0 to index 1 gives k1 k0 k4.
        kids[0].SetParent(p);
        kids[2].SetParent(other);
        kids[0].SetSiblingIndex(1);
        Assert.Equal("k1 k0 k4", Names(p));
        Assert.Equal(1, kids[0].GetSiblingIndex());

        // Scene roots keep their order the same way.
        var roots = string.Join(" ", p.GameObject.Scene.GetRootGameObjects().Select(g => g.Name));
        // k7 left its parent before k6, so it comes first among the new roots. Only the end of the
        // list is compared, which leaves room for other roots ahead of p.
        Assert.EndsWith("p other k7 k6", roots);
        kids[7].SetParent(p);
        roots = string.Join(" ", p.GameObject.Scene.GetRootGameObjects().Select(g => g.Name));
        Assert.EndsWith("p other k6", roots);
        // k6 is the last root, so its index must equal the count minus one; this holds whatever
        // roots come before it.
        Assert.Equal(kids[6].GetSiblingIndex(), p.GameObject.Scene.RootCount - 1);
        // Destroying this root takes out an entry ahead of k6, so the index and the root count
        // must both drop by one.
        EngineObject.DestroyImmediate(other.GameObject);
        Assert.Equal(kids[6].GetSiblingIndex(), p.GameObject.Scene.RootCount - 1);
        Assert.Equal("k1 k0 k4 k7", Names(p));
    }

    [Fact]
    public void WorldAndLocalValuesComposeThroughParents()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").Transform;
        // With worldPositionStays false the child keeps its local values and takes on the parent's
        // placement. Local (0, 0, 1) is doubled to (0, 0, 2), turned to (2, 0, 0) and moved by 10
        // to x = 12.
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);

        AssertNear(new Vector3(12, 0, 0), child.Position);              // +Z turned to +X, doubled
        AssertNear(new Vector3(1, 0, 0), child.Forward);
        AssertNear(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));

        // With true the world placement is kept and the local values are rewritten: the local
        // scale goes from 1 to 2 because the parent's doubling is now the child's own.
        child.SetParent(null, worldPositionStays: true);
        AssertNear(new Vector3(12, 0, 0), child.Position);
        AssertNear(new Vector3(2, 2, 2), child.LocalScale);
        AssertNear(new Vector3(1, 0, 0), child.Forward);
    }

    [Theory]
    [InlineData(1, 1, 1, 1f)]       // rotations and uniform scales
    [InlineData(3, 0.5f, 2, 1f)]    // non-uniform scale under a rotated child: the chain skews
    [InlineData(1, 1, 1, 0f)]       // a level scaled to nothing has no inverse
    public void WorldPointsGoBackThroughEveryParentLevel(float sx, float sy, float sz, float midScale)
    {
        var root = new GameObject("root").Transform;
        root.Position = new Vector3(4, -2, 7);
        root.EulerAngles = new Vector3(10, 40, -25);
        root.LocalScale = new Vector3(sx, sy, sz);
        var mid = new GameObject("mid").Transform;
        mid.SetParent(root, false);
        mid.LocalPosition = new Vector3(1, 2, 3);
        // Set after parenting, so these angles are turned into a local rotation under the already
        // rotated root.
        mid.EulerAngles = new Vector3(-60, 15, 80);
        // In the third case the X scale is 0, which flattens this level and leaves its matrix
        // without an inverse.
        mid.LocalScale = new Vector3(midScale, 0.75f, 1.5f);
        var leaf = new GameObject("leaf").Transform;
        leaf.SetParent(mid, false);
        var world = new Vector3(-3, 5, 2);

        // Assigning a world position has to work back through mid and root to find the local one,
        // which is then compared with the matrix route.
        leaf.Position = world;
        // The point the inverted world matrix gives, and (where there is an inverse) the same point back.
        AssertNear(Vector3.Transform(world, mid.WorldToLocalMatrix), leaf.LocalPosition);
        if (midScale != 0) AssertNear(world, leaf.Position);
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(-90, 0, 0, 0, 1, 0)]
    public void EulerAnglesTurnForwardAsExpected(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = new GameObject("t").Transform;
        // Forward is +Z at rest. A yaw of 90 turns it to +X, and a positive pitch turns it down,
        // so 90 about X gives -Y.
        t.EulerAngles = new Vector3(x, y, z);
        AssertNear(new Vector3(fx, fy, fz), t.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(80, 200, 5)]
    [InlineData(0, 0, 270)]
    [InlineData(350, 45, 120)]
    public void EulerConversionRoundTrips(float x, float y, float z)
    {
        var q = Mathx.Euler(x, y, z);
        // The rotations are compared, not the angles, because one rotation has several sets of
        // Euler angles: (80, 200, 5) and (100, 20, 185) are the same turn.
        var back = Mathx.Euler(Mathx.ToEuler(q));
        Assert.True(Mathx.Angle(q, back) < 0.01f, $"{Mathx.ToEuler(q)}");
        // Z is applied first, then X, then Y.
        var composed = Mathx.Euler(0, y, 0) * Mathx.Euler(x, 0, 0) * Mathx.Euler(0, 0, z);
        // In a quaternion product the right-hand factor acts first, so the order of the three
        // factors is part of what is checked.
        Assert.True(Mathx.Angle(q, composed) < 0.01f);
    }

    [Fact]
    public void LookRotationFacesTheTarget()
    {
        var t = new GameObject("t").Transform;
        t.LookAt(new Vector3(0, 5, 5));
        AssertNear(Vector3.Normalize(new Vector3(0, 1, 1)), t.Forward);
        // Facing the target leaves the roll around that direction open; this rules out an
        // upside-down result.
        Assert.True(t.Up.Y > 0);
    }

    [Fact]
    public void RandomIsRepeatableFromASeedAndStaysInRange()
    {
        // The generator's state is static, so seeding it again with the same number must replay
        // the same 50 values.
        Rng.Seed(42);
        var a = Enumerable.Range(0, 50).Select(_ => Rng.Range(0, 10)).ToList();
        Rng.Seed(42);
        var b = Enumerable.Range(0, 50).Select(_ => Rng.Range(0, 10)).ToList();
        Assert.Equal(a, b);
        // The integer range excludes its upper bound, so 0 to 10 gives 0 to 9. An empty range such
        // as 5 to 5 returns the bound and does not throw.
        Assert.All(a, v => Assert.InRange(v, 0, 9));
        Assert.Equal(5, Rng.Range(5, 5));
        // The float overload is allowed to return its upper bound, unlike the integer one.
        Assert.All(Enumerable.Range(0, 100).Select(_ => Rng.Range(-1f, 1f)), v => Assert.InRange(v, -1f, 1f));
    }

    /// <summary>
    /// The tolerance is an absolute distance of 0.0001 whatever the size of the vectors, so tests
    /// with much larger coordinates could exceed it through float rounding alone.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
