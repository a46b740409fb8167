/*
 * Setup writes one packed build holding a bytes bundle and a template bundle, and keeps both open
 * for the whole run. The template bundle stores the same JSON twice, as a prefab for the general
 * reader and as plain bytes for the hand-written builder, so both sides start from identical
 * input. Each benchmark returns a byte or child count that should agree with the other one in its
 * category. Cleanup unloads the bundles before it deletes the folder they were loaded from.
 */
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using ContentBuilder;
using Engine.Content;
using Engine.Core;
using Engine.Serialization;

namespace Bench;

/// <summary>
/// Bundle loads beside the raw work on the same data: a 4 MiB bytes asset beside File.ReadAllBytes
/// of the same bytes, and a 1,000-object template beside the same objects built by hand from the
/// same document (read from the same bundle, parsed, each object, parent, component, field and
/// reference set in code): what the general document reader costs over code that knows the shape.
/// Each load makes a fresh asset (the previous one is destroyed so the bundle reads it again).
/// </summary>
[MemoryDiagnoser]
[PrintRatio]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class BundleLoadBenchmarks
{
    private string _folder = "";
    private string _rawFile = "";
    private AssetBundle _bytesBundle = null!;
    private AssetBundle _templateBundle = null!;

    /// <summary>A component with a few authored fields for the template's objects.</summary>
    public sealed class Marker : Behaviour
    {
        public int index;
        public float weight = 1f;
        public string label = "";
        /// <summary>
        /// Points to another marker in the same template. MakeTemplate chains the markers through
        /// it, so a reader has references to resolve as well as plain values.
        /// </summary>
        public Marker? next;
    }

    [GlobalSetup]
    public void Setup()
    {
        World.Create(new ManualClock());
        AuthoredTypes.Allow(typeof(Marker).Assembly);
        _folder = Path.Combine(Path.GetTempPath(), "bundle-bench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(_folder);

        var bytes = new byte[4 * 1024 * 1024];
        new Random(7).NextBytes(bytes);
        _rawFile = Path.Combine(_folder, "raw.bytes");
        File.WriteAllBytes(_rawFile, bytes);
        var templateJson = Encoding.UTF8.GetBytes(MakeTemplate());

        // The offset of 16 set here must match the one handed to both LoadFromFile calls below;
        // change them together.
        var pack = new PackInput { ByteOffset = 16 };
        pack.AddBundle("bench/bytes").Add("data/big.bytes", bytes);
        pack.AddBundle("bench/template")
            .Add("effect/many.prefab", templateJson)
            .Add("effect/many.bytes", templateJson);
        var result = PackBuilder.Build(pack, _folder);
        _bytesBundle = AssetBundle.LoadFromFile(result["bench/bytes"].PackedPath, 0, 16)!;
        _templateBundle = AssetBundle.LoadFromFile(result["bench/template"].PackedPath, 0, 16)!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bytesBundle.Unload(true);
        _templateBundle.Unload(true);
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Builds a root with 999 children, 1,000 objects in all, and returns its JSON. Each marker is
    /// linked from the one before it: item0 points to item1 and so on up to item998, whose next
    /// stays null. The live objects are destroyed once the text is written, since only the document
    /// is used afterwards.
    /// </summary>
    private static string MakeTemplate()
    {
        var root = GameObject.CreateTemplate("Many");
        Marker? previous = null;
        for (int i = 0; i < 999; i++)
        {
            var child = GameObject.CreateTemplate("item" + i);
            child.Transform.SetParent(root.Transform, false);
            var m = child.AddComponent<Marker>();
            m.index = i;
            m.label = "label " + i;
            if (previous != null) previous.next = m;
            previous = m;
        }
        var json = DocumentWriter.WriteTemplate(root, null, out _);
        EngineObject.DestroyImmediate(root);
        return json;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("bytes")]
    public int RawReadAllBytes() => File.ReadAllBytes(_rawFile).Length;

    [Benchmark]
    [BenchmarkCategory("bytes")]
    public int BytesAssetFromBundle()
    {
        var asset = _bytesBundle.LoadAsset<TextAsset>("data/big.bytes")!;
        int n = asset.Bytes.Length;
        EngineObject.DestroyImmediate(asset);
        return n;
    }

    /// <summary>
    /// Works in two passes: the first creates each child, fills its marker and files it under its
    /// document id, the second sets the references. It takes the first object as the root and
    /// treats each component entry of a child as a Marker, so adding another component type to
    /// MakeTemplate means changing this method too.
    /// </summary>
    [Benchmark(Baseline = true)]
    [BenchmarkCategory("template")]
    public int TemplateBuiltByHand()
    {
        var text = _templateBundle.LoadAsset<TextAsset>("effect/many.bytes")!;
        using var doc = JsonDocument.Parse(text.Bytes);
        EngineObject.DestroyImmediate(text);
        var rootJson = doc.RootElement.GetProperty(DocumentFormat.Objects)[0];
        var root = GameObject.CreateTemplate(rootJson.GetProperty(DocumentFormat.Name).GetString()!);
        var byId = new Dictionary<long, Marker>();
        // A reference names its target by id, and the target comes later in the document (item0
        // refers to item1), so it is kept here until all the children exist.
        var links = new List<(Marker From, long To)>();
        foreach (var childJson in rootJson.GetProperty(DocumentFormat.Children).EnumerateArray())
        {
            var child = GameObject.CreateTemplate(childJson.GetProperty(DocumentFormat.Name).GetString()!);
            child.Transform.SetParent(root.Transform, false);
            foreach (var c in childJson.GetProperty(DocumentFormat.Components).EnumerateArray())
            {
                var m = child.AddComponent<Marker>();
                var f = c.GetProperty(DocumentFormat.Fields);
                m.index = f.GetProperty("index").GetInt32();
                m.weight = f.GetProperty("weight").GetSingle();
                m.label = f.GetProperty("label").GetString()!;
                byId[c.GetProperty(DocumentFormat.Id).GetInt64()] = m;
                // The last marker has no target. A missing or non-object next is skipped, and the
                // field keeps its initial null.
                if (f.TryGetProperty("next", out var next) && next.ValueKind == JsonValueKind.Object)
                    links.Add((m, next.GetProperty("$ref").GetInt64()));
            }
        }
        foreach (var (from, to) in links) from.next = byId[to];
        int n = root.Transform.ChildCount;
        EngineObject.DestroyImmediate(root);
        return n;
    }

    [Benchmark]
    [BenchmarkCategory("template")]
    public int TemplateFromBundle()
    {
        var template = _templateBundle.LoadAsset<GameObject>("effect/many.prefab")!;
        int n = template.Transform.ChildCount;
        EngineObject.DestroyImmediate(template);
        return n;
    }
}
