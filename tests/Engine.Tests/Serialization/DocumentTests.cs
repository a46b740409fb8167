/*
 * Checks that object trees and data records survive being written as JSON and read back, and that
 * bad documents are reported instead of throwing. MakeTree builds a template that DocumentWriter
 * turns into text; DocumentReader rebuilds it and returns the problems it met. Other tests feed
 * the reader handwritten JSON. The constructor allows the fixture assembly first, because the
 * reader makes components only from allowed assemblies, and the driver collects the logged errors.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Serialization;
using TestKit;

namespace Engine.Tests.Serialization;

public class DocumentTests : IDisposable
{
    private readonly FrameDriver _driver = new();

    public DocumentTests()
    {
        AuthoredTypes.Allow(typeof(Holder).Assembly);
    }

    public void Dispose() => _driver.Dispose();

    /// <summary>
    /// Builds Root, an inactive Arm below it and Hand below that. The Holder on Root refers to
    /// objects deeper in the tree, which a reader meets only after Root, so those references can't
    /// be resolved on first sight.
    /// </summary>
    private static GameObject MakeTree()
    {
        var root = GameObject.CreateTemplate("Root");
        root.Tag = "Player";
        root.Layer = 9;
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        root.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0);
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = GameObject.CreateTemplate("Arm");
        child.Transform.SetParent(root.Transform, false);
        child.SetActive(false);
        var hand = GameObject.CreateTemplate("Hand");
        hand.Transform.SetParent(child.Transform, false);

        var h = root.AddComponent<Holder>();
        // The label needs escaping and holds a non-ASCII letter, and 1L << 40 doesn't fit in an
        // int.
        h.count = -7; h.speed = 0.25f; h.label = "häuser \"q\""; h.flag = true; h.big = 1L << 40; h.mood = Mood.Angry;
        h.tint = new Color(0.1f, 0.2f, 0.3f, 0.4f); h.tint32 = new Color32(1, 2, 3, 4);
        h.size = new Vector2(5, 6); h.offset = new Vector3(7, 8, 9); h.turn = new Quaternion(0, 0.6f, 0, 0.8f);
        h.stats = new Stats { hp = 99, tags = { "a", "b" } };
        h.more = new[] { new Stats { hp = 1 }, new Stats { hp = 2 } };
        h.numbers = new List<int> { 3, 1, 4 };
        h.curve = new AnimationCurve(new Keyframe(0, 0, 1, 1), new Keyframe(1, 2, 0, 0));
        h.target = hand;
        h.anchor = child.Transform;
        h.group = new List<GameObject> { child, hand };
        h.Secret = 42;
        h.Enabled = false;
        var other = hand.AddComponent<Holder>();
        // The two Holders point at each other, so following references without ids would never
        // end.
        other.peer = h;
        h.peer = other;
        var table = hand.AddComponent<TableHolder>();
        table.Table["one"] = 1;
        table.Table["two"] = 2;
        return root;
    }

    [Fact]
    public void TemplateRoundTripKeepsEveryKindOfValueAndTheInnerReferences()
    {
        var tree = MakeTree();
        var json = DocumentWriter.WriteTemplate(tree, null, out var written);
        Assert.False(written.Any, string.Join("\n", written.Messages));
        // OnBeforeStore ran once on the source object, nested inside a component's field.
        Assert.Equal(1, tree.GetComponent<Holder>()!.stats.stores);

        var root = DocumentReader.ReadTemplate(json, "tree.prefab", null, "", out var read)!;
        Assert.False(read.Any, string.Join("\n", read.Messages));

        Assert.True(root.IsTemplate);
        Assert.Equal(("Root", "Player", 9), (root.Name, root.Tag, root.Layer));
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), root.Transform.LocalScale);
        var arm = root.Transform.Find("Arm")!.GameObject;
        var hand = root.Transform.Find("Arm/Hand")!.GameObject;
        Assert.False(arm.ActiveSelf);

        var h = root.GetComponent<Holder>()!;
        Assert.False(h.Enabled);
        Assert.Equal((-7, 0.25f, "häuser \"q\"", true, 1L << 40, Mood.Angry), (h.count, h.speed, h.label, h.flag, h.big, h.mood));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), h.tint);
        Assert.Equal(new Color32(1, 2, 3, 4), h.tint32);
        Assert.Equal((new Vector2(5, 6), new Vector3(7, 8, 9), new Quaternion(0, 0.6f, 0, 0.8f)), (h.size, h.offset, h.turn));
        Assert.Equal(99, h.stats.hp);
        Assert.Equal(new[] { "a", "b" }, h.stats.tags);
        // The source had stores at 1, but the counter isn't serialized, so the loaded copy shows 0
        // and its own single load.
        Assert.Equal((1, 0), (h.stats.loads, h.stats.stores));
        Assert.Equal(new[] { 1, 2 }, h.more.Select(s => s.hp));
        Assert.Equal(new[] { 3, 1, 4 }, h.numbers);
        // Halfway between the keys, the Hermite curve gives half of the end value 2, plus 0.125
        // times the first key's slope of 1: 1.125. This fails if tangents are lost.
        Assert.Equal(1.125f, h.curve.Evaluate(0.5f), 3);
        Assert.Equal(42, h.Secret);
        // References must lead to objects of the loaded tree, so identity is checked, not
        // equality.
        Assert.Same(hand, h.target);
        Assert.Same(arm.Transform, h.anchor);
        Assert.Equal(new[] { arm, hand }, h.group);
        Assert.Same(hand.GetComponent<Holder>(), h.peer);
        Assert.Same(h, h.peer!.peer);
        Assert.Equal(new Dictionary<string, int> { ["one"] = 1, ["two"] = 2 }, hand.GetComponent<TableHolder>()!.Table);
        // Loading a template must not wake its components.
        Assert.Equal(0, h.awakes);
    }

    [Fact]
    public void WritingTwiceGivesTheSameText()
    {
        // Equal text means that neither ids nor the stores counter, which differs between the two
        // writes, leaks into the document.
        var tree = MakeTree();
        Assert.Equal(DocumentWriter.WriteTemplate(tree, null, out _), DocumentWriter.WriteTemplate(tree, null, out _));
    }

    /// <summary>
    /// Each row gives a broken field, the place the message must name and the reason. 1.5 isn't
    /// rounded to fit an int. The id 77 doesn't exist, while 1 is Root, a GameObject where a
    /// component is needed. Nested fields extend the path, and list positions count from 0, so the
    /// bad "x" is at [1].
    /// </summary>
    public static TheoryData<string, string, string> FieldProblems => new()
    {
        { "\"nosuch\": 1", "object 'Root/Kid' component 'Engine.Tests.Serialization.Holder'", "has no authored field 'nosuch'" },
        { "\"count\": \"many\"", "field 'count'", "expected a Int32, got the text \"many\"" },
        { "\"count\": 1.5", "field 'count'", "expected a Int32" },
        { "\"mood\": \"Sad\"", "field 'mood'", "is not a value of" },
        { "\"offset\": [1, 2]", "field 'offset'", "an array of 3 numbers" },
        { "\"target\": {\"$ref\": 77}", "field 'target'", "refers to #77, which the document does not hold" },
        { "\"peer\": {\"$ref\": 1}", "field 'peer'", "refers to #1, a GameObject, where a Engine.Tests.Serialization.Holder is needed" },
        { "\"text\": {\"$bundle\": \"b\", \"$asset\": \"x.txt\"}", "field 'text'", "assets can't be loaded here" },
        { "\"stats\": {\"hp\": true}", "field 'stats' field 'hp'", "expected a Int32, got the boolean true" },
        { "\"numbers\": [1, \"x\", 3]", "field 'numbers'[1]", "expected a Int32" },
    };

    [Theory]
    [MemberData(nameof(FieldProblems))]
    public void ABadFieldIsReportedWithDocumentPathAndFieldAndTheRestLoads(string badField, string where, string problem)
    {
        // Three dollar signs make only triple braces insert a value, so the JSON's own braces stay
        // literal. The bad field sits between label and speed to show that fields on both sides of
        // it still load.
        var json = $$$"""
            {"formatVersion": 1, "objects": [{"id": 1, "name": "Root", "children": [
              {"id": 2, "name": "Kid", "components": [
                {"id": 3, "type": "Engine.Tests.Serialization.Holder", "fields": {"label": "before", {{{badField}}}, "speed": 9}}]}]}]}
            """;
        var root = DocumentReader.ReadTemplate(json, "levels/bad.prefab", null, "", out var problems)!;

        var message = Assert.Single(problems.Messages);
        Assert.StartsWith("Document 'levels/bad.prefab': ", message);
        Assert.Contains(where, message);
        Assert.Contains(problem, message);
        Assert.Contains(message, _driver.Errors);
        var h = root.Transform.Find("Kid")!.GetComponent<Holder>()!;
        Assert.Equal(("before", 9f), (h.label, h.speed));
    }

    /// <summary>
    /// Being in an allowed assembly isn't enough: Stats is refused because it isn't a component. A
    /// name with its assembly attached is refused too, even for Holder. The refused entry adds
    /// nothing, so Root ends with two components, its Transform and the valid Holder.
    /// </summary>
    [Theory]
    [InlineData("System.IO.FileInfo")]
    [InlineData("System.Diagnostics.Process")]
    [InlineData("TestKit.TempFolder")]
    [InlineData("Engine.Tests.Serialization.Holder, Engine.Tests")]
    [InlineData("Engine.Tests.Serialization.Stats")]
    [InlineData("Engine.Core.Transform")]
    public void OnlyComponentTypesOfAllowedAssembliesAreMade(string typeName)
    {
        var json = $$$"""
            {"formatVersion": 1, "objects": [{"name": "Root", "components": [
              {"type": "{{{typeName}}}", "fields": {}}, {"type": "Engine.Tests.Serialization.Holder", "fields": {"count": 3}}]}]}
            """;
        var root = DocumentReader.ReadTemplate(json, "t.prefab", null, "", out var problems)!;

        Assert.Contains("is not a component type of an allowed assembly", Assert.Single(problems.Messages));
        Assert.Equal(2, root.GetComponents<Component>().Length);
        Assert.Equal(3, root.GetComponent<Holder>()!.count);
    }

    /// <summary>
    /// In order: no text, cut-off JSON, an array at the top, a format version other than 1, no
    /// objects list, and two roots where a template has one. These give null, unlike a bad field,
    /// which costs just that field.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[1, 2]")]
    [InlineData("{\"formatVersion\": 2, \"objects\": []}")]
    [InlineData("{\"formatVersion\": 1}")]
    [InlineData("{\"formatVersion\": 1, \"objects\": [{\"name\": \"A\"}, {\"name\": \"B\"}]}")]
    public void AnUnreadableTemplateGivesNullAndAReason(string json)
    {
        Assert.Null(DocumentReader.ReadTemplate(json, "broken.prefab", null, "", out var problems));
        Assert.True(problems.Any);
        Assert.All(problems.Messages, m => Assert.StartsWith("Document 'broken.prefab': ", m));
    }

    [Fact]
    public void DataRecordsNameTheirTypeAndOnlyRecordTypesAreMade()
    {
        var record = new SkillRecord { skillName = "fire", cooldown = 2.5f, stages = { new Stats { hp = 3 } } };
        var json = DocumentWriter.WriteRecord(record, null, out _);
        var back = Assert.IsType<SkillRecord>(DocumentReader.ReadRecord(json, "skill.asset", null, "", out var problems));
        Assert.False(problems.Any);
        Assert.Equal(("fire", 2.5f, 3), (back.skillName, back.cooldown, back.stages[0].hp));

        // Swapping the type name in otherwise good text shows that the name alone decides the
        // refusal.
        Assert.Null(DocumentReader.ReadRecord(json.Replace("Engine.Tests.Serialization.SkillRecord", "System.IO.FileInfo"), "evil.asset", null, "", out var refused));
        Assert.Contains("not a data-record type", Assert.Single(refused.Messages));
    }
}
