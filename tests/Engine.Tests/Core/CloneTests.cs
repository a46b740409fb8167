/*
 * Pins down what EngineObject.Instantiate copies, shares and resets. Holder carries one field for
 * each case: plain values, references inside and outside the cloned tree, nested serializable
 * records, and private or excluded fields. The tests fill a Holder, clone its object and compare
 * the two sides, using AwakeCount to see when the clone wakes. Most sources are templates, whose
 * components do not run Awake, so a count on the clone comes from the clone's own waking.
 */
using System.Numerics;
using Engine.Core;
using TestKit;

namespace Engine.Tests.Core;

public class CloneTests : IDisposable
{
    private readonly FrameDriver _driver = new();
    public void Dispose() => _driver.Dispose();

    /// <summary>
    /// A plain class, not an engine object, so a clone gets its own instance of it, while Target
    /// inside still has to be repointed.
    /// </summary>
    [Serializable]
    public class Entry
    {
        public string Key = "";
        public List<int> Values = new();
        public GameObject? Target;
    }

    public sealed class Holder : Behaviour
    {
        public int Count;
        public string Text = "";
        public Vector3 Offset;
        public GameObject? Inside;
        public Holder? Sibling;
        public Transform? Far;
        public Entry Record = new();
        public Entry[] Records = [];
        /// <summary>
        /// Private but marked for serialization, so its value reaches the clone: 4.5 in the deep
        /// copy test.
        /// </summary>
        [SerializeField] private float _hidden;
        /// <summary>
        /// Private and unmarked, so the clone keeps the default: the template's 9 becomes 0.
        /// </summary>
        private float _notAuthored;
        /// <summary>
        /// Public, yet the attribute keeps it out of the copy: the template's 5 becomes 0.
        /// </summary>
        [NonSerialized] public int Skipped;
        public int AwakeCount;

        public float Hidden { get => _hidden; set => _hidden = value; }
        public float NotAuthored { get => _notAuthored; set => _notAuthored = value; }
        protected internal override void Awake() => AwakeCount++;
    }

    [Fact]
    public void ACloneIsADeepIndependentCopyWithInnerReferencesRepointed()
    {
        // A live object outside the template tree, there to show that references leaving the tree
        // are shared and not cloned.
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("T");
        var child = GameObject.CreateTemplate("child");
        child.Transform.SetParent(template.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var h = template.AddComponent<Holder>();
        var h2 = child.AddComponent<Holder>();
        h.Count = 3;
        h.Text = "x";
        h.Offset = Vector3.One;
        h.Inside = child;
        h.Sibling = h2;
        h.Far = outside.Transform;
        h.Record = new Entry { Key = "k", Values = [1, 2], Target = child };
        h.Records = [new Entry { Key = "a" }];
        h.Hidden = 4.5f;
        h.NotAuthored = 9;
        h.Skipped = 5;

        Assert.Equal(0, h.AwakeCount); // templates never run

        var copy = EngineObject.Instantiate(template);
        var ch = copy.GetComponent<Holder>()!;
        var copyChild = copy.Transform.GetChild(0).GameObject;

        Assert.Equal("T(Clone)", copy.Name);
        Assert.Equal("child", copyChild.Name);
        Assert.Equal(new Vector3(1, 2, 3), copyChild.Transform.LocalPosition);
        Assert.Equal((3, "x", Vector3.One, 4.5f), (ch.Count, ch.Text, ch.Offset, ch.Hidden));
        Assert.Equal((0f, 0), (ch.NotAuthored, ch.Skipped));
        // The template's field points at its own child, so the clone's must point at the cloned
        // child. Left as it was, the clone would act on the template.
        Assert.Same(copyChild, ch.Inside);
        Assert.Same(copyChild.GetComponent<Holder>(), ch.Sibling);
        Assert.Same(outside.Transform, ch.Far);
        Assert.NotSame(h.Record, ch.Record);
        // Repointing also reaches references held inside nested records, not just the component's
        // own fields.
        Assert.Same(copyChild, ch.Record.Target);
        Assert.Equal([1, 2], ch.Record.Values);
        // Equal contents are not enough; a shared list would let the edit further down show up in
        // the template.
        Assert.NotSame(h.Record.Values, ch.Record.Values);
        Assert.NotSame(h.Records, ch.Records);
        Assert.Equal("a", ch.Records[0].Key);
        Assert.Equal(1, ch.AwakeCount);

        // Changing the copy leaves the template alone.
        ch.Record.Values.Add(3);
        // One edit goes to nested data and one to a child transform, the two kinds of state that a
        // shallow copy would leave shared.
        copyChild.Transform.LocalPosition = Vector3.Zero;
        Assert.Equal([1, 2], h.Record.Values);
        Assert.Equal(new Vector3(1, 2, 3), child.Transform.LocalPosition);
    }

    [Fact]
    public void ACloneKeepsTheTemplatesActiveStateAndCanBePlacedUnderAParent()
    {
        var template = GameObject.CreateTemplate("T");
        template.SetActive(false);
        var h = template.AddComponent<Holder>();
        var parent = new GameObject("parent");

        var copy = EngineObject.Instantiate(template, parent.Transform);
        // The inactive flag is copied, so the clone does not wake when it is made, even under an
        // active parent; Awake waits for SetActive(true).
        Assert.False(copy.ActiveSelf);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(0, copy.GetComponent<Holder>()!.AwakeCount);
        copy.SetActive(true);
        Assert.Equal(1, copy.GetComponent<Holder>()!.AwakeCount);
        Assert.Equal(0, h.AwakeCount);
    }

    [Fact]
    public void HideFlagsAreKeptOnClonesOfObjectsAndComponents()
    {
        var template = GameObject.CreateTemplate("hidden");
        template.HideFlags = HideFlags.HideAndDontSave;
        var child = new GameObject("child");
        child.Transform.SetParent(template.Transform);
        child.HideFlags = HideFlags.HideInHierarchy;
        // The root, the child and the component get three different flags, so a copy that spread
        // one value over the tree would fail.
        child.AddComponent<Holder>().HideFlags = HideFlags.DontSave;
        var copy = EngineObject.Instantiate(template);
        Assert.Equal(HideFlags.HideAndDontSave, copy.HideFlags);
        var copiedChild = copy.Transform.GetChild(0).GameObject;
        Assert.Equal(HideFlags.HideInHierarchy, copiedChild.HideFlags);
        Assert.Equal(HideFlags.DontSave, copiedChild.GetComponent<Holder>()!.HideFlags);
        Assert.Equal(HideFlags.None, new GameObject("plain").HideFlags);
    }

    [Fact]
    public void CloningAComponentReturnsTheMatchingComponentOfTheCopy()
    {
        var go = new GameObject("live");
        go.AddComponent<Holder>().Count = 8;
        // Passing a component clones its whole object and returns the copy's component, so the
        // caller gets a Holder and not a GameObject.
        var copy = EngineObject.Instantiate(go.GetComponent<Holder>()!);
        Assert.NotSame(go, copy.GameObject);
        Assert.Equal(8, copy.Count);
        Assert.True(copy.GameObject.ActiveInHierarchy);
    }
}
