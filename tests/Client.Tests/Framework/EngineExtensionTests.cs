/*
 * Checks small extension helpers for game objects, transforms, colours, vector parsing, sphere
 * tests and shuffling, each on tiny inputs with results that can be worked out by hand. The
 * hierarchy tests build their trees with Child, and the order in which children are added matters
 * to the searches.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Tavrin;

namespace Client.Tests.Framework;

public sealed class EngineExtensionTests : IDisposable
{
    private readonly EngineWorld world = new(startScheduler: false);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// An empty component that only these tests add, so finding one proves that the helper under
    /// test put it there.
    /// </summary>
    private sealed class Marker : Behaviour
    {
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform);
        return go;
    }

    [Fact]
    public void GetOrAddComponentAddsOnlyWhenMissing()
    {
        var go = new GameObject("holder");
        Assert.False(go.HasComponent<Marker>());
        Assert.False(go.Transform.HasComponent(typeof(Marker)));

        // The first call creates the component, and each later overload, by type argument or Type,
        // on object or transform, has to find that same one. The count of one below confirms that
        // no duplicate was added.
        var added = go.GetOrAddComponent<Marker>();
        Assert.Same(added, go.GetOrAddComponent<Marker>());
        Assert.Same(added, go.Transform.GetOrAddComponent(typeof(Marker)));
        Assert.Same(added, go.GetOrAddComponent(typeof(Marker)));
        Assert.Same(added, go.Transform.GetOrAddComponent<Marker>());
        Assert.True(go.HasComponent(typeof(Marker)));
        Assert.True(added.HasComponent<Marker>());
        Assert.Single(go.GetComponents<Marker>());

        // Removal has to be immediate, since no frame is stepped before the next check.
        EngineObject.DestroyImmediate(added);
        Assert.False(go.HasComponent<Marker>());
    }

    [Fact]
    public void SetLayerRecursivelyReachesTheWholeHierarchy()
    {
        var root = new GameObject("root");
        var a = Child(root, "a");
        var deep = Child(a, "deep");
        var b = Child(root, "b");
        root.SetLayerRecursively(9);
        // Covers the root itself, a grandchild and a second branch, so neither stopping at the
        // direct children nor following one branch would pass.
        Assert.All(new[] { root, a, deep, b }, g => Assert.Equal(9, g.Layer));
    }

    [Fact]
    public void FindHardFollowsOnlyTheFirstChildOfEachName()
    {
        var root = new GameObject("root");
        var body = Child(root, "Body");
        var head = Child(body, "Head");
        Assert.Same(head.Transform, root.Transform.FindHard("Body/Head"));
        Assert.Null(root.Transform.FindHard("Body/Hand"));

        var other = new GameObject("other");
        // The first Body has no Head and the second one has. The search settles on the first match
        // for each part of the path and does not go back to try the next.
        Child(other, "Body");
        Child(Child(other, "Body"), "Head");
        Assert.Null(other.Transform.FindHard("Body/Head"));

        Child(root, "");
        Assert.NotNull(root.Transform.FindHard(""));
        Assert.Null(body.Transform.FindHard(""));
    }

    [Fact]
    public void FindByNameSearchesDepthFirstFromTheTransformItself()
    {
        var root = new GameObject("Target");
        Assert.Same(root.Transform, root.Transform.FindByName("Target"));

        var holder = new GameObject("holder");
        var first = Child(holder, "branch");
        var deepTarget = Child(first, "leaf");
        // This leaf is nearer to the holder, but it comes after the whole of branch, so a
        // depth-first search meets the deeper leaf first.
        Child(holder, "leaf");
        Assert.Same(deepTarget.Transform, holder.Transform.FindByName("leaf"));
        Assert.Null(holder.Transform.FindByName("nothing"));
    }

    [Fact]
    public void TransformSettersWriteTheirVectors()
    {
        var parent = new GameObject("parent");
        parent.Transform.SetPosition(10, 0, 0);
        var child = Child(parent, "child").Transform;
        child.SetLocalPosition(1, 2, 3);
        // The parent stands at x = 10, so local 1 becomes world 11, and world 0 then becomes local
        // -10.
        Assert.Equal(new Vector3(11, 2, 3), child.Position);
        child.SetPosition(0, 0, 0);
        Assert.Equal(new Vector3(-10, 0, 0), child.LocalPosition);
        child.SetLocalScale(2, 2, 2);
        Assert.Equal(new Vector3(2, 2, 2), child.LocalScale);
    }

    /// <summary>
    /// NaN becomes 0 like a negative value, and the infinities go to the nearer limit.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, float.NegativeInfinity, float.PositiveInfinity, 1.5f, 0f, 0f, 1f, 1f)]
    [InlineData(-0.25f, 0.5f, 0f, 1f, 0f, 0.5f, 0f, 1f)]
    public void ClampLimitsEachChannel(float r, float g, float b, float a, float er, float eg, float eb, float ea) =>
        Assert.Equal(new Color(er, eg, eb, ea), new Color(r, g, b, a).Clamp());

    [Fact]
    public void ColourHelpers()
    {
        Assert.Equal(0.59f, Color.Green.Luminance(), 5);
        var a = new Color(0, 0, 0, 0.25f);
        var b = new Color(1, 0.5f, 0.2f, 1);
        // The factor is limited to the range 0 to 1, so 2 gives the colour of b and -1 gives a.
        // Alpha is left out of the blend and stays at a's 0.25.
        Assert.Equal(new Color(1, 0.5f, 0.2f, 0.25f), ColorExtensions.LerpRGB(a, b, 2f));
        Assert.Equal(a, ColorExtensions.LerpRGB(a, b, -1f));
        Assert.Equal(new Color(1, 0.5f, 0.2f, 0.5f), b.SetAlpha(0.5f));

        var colors = new[] { Color.Red, Color.Blue };
        // The array version changes the elements in place and returns the same array.
        Assert.Same(colors, colors.SetAlpha(0.1f));
        Assert.All(colors, c => Assert.Equal(0.1f, c.A));
    }

    [Fact]
    public void VectorTextsParse()
    {
        Assert.Equal(new Vector3(1, 2.5f, -3), Vector3Extensions.Parse("(1, 2.5, -3)"));
        // A Vector2 takes the first two numbers and ignores a third, but too few numbers or text
        // that is not a number throws.
        Assert.Equal(new Vector2(1, 2), Vector2Extensions.Parse("(1.0, 2.0, 9.0)"));
        Assert.Equal(new Vector4(1, 2, 3, 4), Vector4Extensions.Parse("(1,2,3,4)"));
        Assert.Equal(new Quaternion(0, 0, 0, 1), QuaternionExtensions.Parse("(0.0, 0.0, 0.0, 1.0)"));
        Assert.Throws<FormatException>(() => Vector3Extensions.Parse("(1, 2)"));
        Assert.Throws<FormatException>(() => Vector2Extensions.Parse("(1, x)"));
    }

    [Fact]
    public void SphereIntersections()
    {
        var unit = new SphereBounds(Vector3.Zero, 1f);
        // Touching counts: the nearest point of the box is (1, 0, 0), exactly one radius away. In
        // the next case the nearest corner is 1.1 × √3 ≈ 1.9 away.
        Assert.True(unit.Intersects(Bounds.FromMinMax(new Vector3(1, 0, 0), new Vector3(2, 1, 1))));
        Assert.False(unit.Intersects(Bounds.FromMinMax(new Vector3(1.1f, 1.1f, 1.1f), new Vector3(2, 2, 2))));
        // A sphere of radius 0 acts as a point, and one lying on the box's corner still
        // intersects.
        Assert.True(new SphereBounds(new Vector3(5, 5, 5), 0f).Intersects(Bounds.FromMinMax(Vector3.Zero, new Vector3(5, 5, 5))));
        // The centres are 2 apart, equal to the sum of the radii; at 2.01 the spheres are
        // separate.
        Assert.True(unit.Intersects(new SphereBounds(new Vector3(2, 0, 0), 1f)));
        Assert.False(unit.Intersects(new SphereBounds(new Vector3(2.01f, 0, 0), 1f)));
    }

    [Fact]
    public void ShuffleOfTinyArraysChangesNothing()
    {
        var one = new[] { "only" };
        Assert.Same(one, one.Shuffle());
        Assert.Equal(["only"], one);
        Assert.Empty(Array.Empty<int>().Shuffle());
    }

    [Fact]
    public void ShuffleGivesEveryOrderAboutEquallyOften()
    {
        // A fixed seed gives the same sequence on each run, so the tolerance below cannot fail by
        // chance now and then.
        Rng.Seed(1234);
        const int rounds = 60000;
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < rounds; i++)
        {
            var list = new List<int> { 0, 1, 2 };
            list.Shuffle();
            string key = string.Concat(list);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        Assert.Equal(6, counts.Count);
        // Three items have six orders, so each is expected 60000 / 6 = 10000 times and may stray
        // by 500. The standard deviation is about 91, so an even shuffle stays well within that.
        Assert.All(counts.Values, c => Assert.InRange(c, rounds / 6 * 0.95, rounds / 6 * 1.05));

        var array = Enumerable.Range(0, 50).ToArray();
        // Sorting the shuffled array must give back 0 to 49, which shows that no element is lost
        // or doubled.
        Assert.Equal(Enumerable.Range(0, 50), array.Shuffle().Order());
    }
}
