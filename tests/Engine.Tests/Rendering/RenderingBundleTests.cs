/*
 * Packs in-memory entries into a bundle on disk, loads it back and checks what the engine makes of
 * JSON meshes, materials and shader names. Build does the round trip through a TempFolder, and
 * each test then asks the bundle for assets by entry name. Good entries must match the numbers in
 * the JSON constants; bad ones must load as null and leave their reason in the driver's log.
 */
using System.Numerics;
using ContentBuilder;
using Engine.Content;
using Engine.Maths;
using Engine.Rendering;
using TestKit;

namespace Engine.Tests.Rendering;

public class RenderingBundleTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly FrameDriver _driver = new();

    /// <summary>
    /// Bundles are found through the global list, so tests need not track what they load. They are
    /// unloaded before the folder that holds their files goes.
    /// </summary>
    public void Dispose()
    {
        foreach (var b in AssetBundle.GetAllLoadedAssetBundles()) b.Unload(true);
        _driver.Dispose();
        _temp.Dispose();
    }

    /// <summary>
    /// Four vertices form two triangles, each its own sub-mesh. Vertices 0 and 1 follow bone 0, and
    /// 2 and 3 follow bone 1, whose bind pose has 2 at the start of its last row, read back as a
    /// translation of (2, 0, 0).
    /// </summary>
    private const string Quad = """
        { "vertices": [-1,-1,0, -1,1,0, 1,1,0, 1,-1,0], "uv": [0,0, 0,1, 1,1, 1,0],
          "colors": [1,0,0,1, 1,0,0,1, 1,0,0,1, 1,0,0,1],
          "subMeshes": [[0,1,2], [0,2,3]],
          "boneIndices": [0,0,0,0, 0,0,0,0, 1,0,0,0, 1,0,0,0], "boneWeights": [1,0,0,0, 1,0,0,0, 1,0,0,0, 1,0,0,0],
          "bindPoses": [1,0,0,0, 0,1,0,0, 0,0,1,0, 0,0,0,1,  1,0,0,0, 0,1,0,0, 0,0,1,0, 2,0,0,1] }
        """;

    /// <summary>
    /// The texture is named by its entry path, so the bundle must also hold tex/stone.png. The
    /// first two numbers of _MainTex_ST are the texture scale.
    /// </summary>
    private const string Stone = """
        { "shader": "Builtin/Lit", "renderQueue": 2450, "keywords": ["_ALPHATEST_ON"],
          "values": [ { "name": "_Color", "type": "color", "value": [0.5, 0.25, 1, 1] },
                      { "name": "_Cutoff", "type": "float", "value": [0.3] },
                      { "name": "_MainTex_ST", "type": "vector", "value": [2, 2, 0, 0] },
                      { "name": "_MainTex", "type": "texture", "texture": "tex/stone.png" } ] }
        """;

    /// <summary>
    /// The bundle is opened at the byte offset the builder reports, not assumed to start at the
    /// beginning of the packed file.
    /// </summary>
    private AssetBundle Build(params (string Name, byte[] Data)[] entries)
    {
        var pack = new PackInput();
        var bundle = pack.AddBundle("world/props");
        foreach (var (name, data) in entries) bundle.Add(name, data);
        var result = PackBuilder.Build(pack, _temp.Path);
        return AssetBundle.Load(result["world/props"].PackedPath, result.ByteOffset, out _)!;
    }

    private static byte[] Utf8(string s) => System.Text.Encoding.UTF8.GetBytes(s);

    [Fact]
    public void MeshesMaterialsAndShaderNamesLoadFromABundle()
    {
        var png = new Texture2D(2, 1);
        png.SetPixels32([new Color32(255, 0, 0), new Color32(0, 0, 255)]);
        var bundle = Build(("mesh/quad.mesh", Utf8(Quad)), ("mat/stone.mat", Utf8(Stone)), ("tex/stone.png", png.EncodeToPNG()),
            ("shader/lit.shader", Utf8("""{ "name": "Builtin/Lit" }""")));

        var mesh = bundle.LoadAsset<Mesh>("mesh/quad.mesh")!;
        Assert.Equal((4, 2), (mesh.VertexCount, mesh.SubMeshCount));
        Assert.Equal([0, 2, 3], mesh.GetTriangles(1));
        Assert.Equal(Color.Red, mesh.Colors[2]);
        Assert.Equal(new BoneWeight(1, 1f), mesh.BoneWeights[3]);
        Assert.Equal(new Vector3(2, 0, 0), mesh.BindPoses[1].Translation);

        var stone = bundle.LoadAsset<Material>("mat/stone.mat")!;
        Assert.Equal((BuiltinShaders.LitName, 2450), (stone.Shader.Name, stone.RenderQueue));
        Assert.True(stone.IsKeywordEnabled("_ALPHATEST_ON"));
        Assert.Equal(new Color(0.5f, 0.25f, 1, 1), stone.Color);
        Assert.Equal(new Vector2(2, 2), stone.GetTextureScale("_MainTex"));
        var tex = Assert.IsType<Texture2D>(stone.MainTexture);
        Assert.Equal(new Color32(255, 0, 0), tex.GetPixel32(0, 0));

        // A shader entry carries just a name, so loading it must return the instance already
        // registered, not a new one.
        Assert.Same(Shader.Find(BuiltinShaders.LitName), bundle.LoadAsset<Shader>("shader/lit.shader"));
    }

    /// <summary>
    /// Each row breaks one rule: index 5 with three vertices, five numbers where vertices take
    /// three each, an unknown shader, a colour of one number, or a texture missing from the bundle.
    /// </summary>
    [Theory]
    [InlineData("bad.mesh", """{ "vertices": [0,0,0, 1,0,0, 0,1,0], "subMeshes": [[0,1,5]] }""", "Index 5")]
    [InlineData("bad.mesh", """{ "vertices": [0,0,0, 1,0], "subMeshes": [] }""", "3 numbers per vertex")]
    [InlineData("bad.mat", """{ "shader": "Downloaded/Code" }""", "no shader named 'Downloaded/Code'")]
    [InlineData("bad.mat", """{ "shader": "Builtin/Unlit", "values": [ { "name": "_Color", "type": "color", "value": [1] } ] }""", "needs 4 numbers")]
    [InlineData("bad.mat", """{ "shader": "Builtin/Unlit", "values": [ { "name": "_MainTex", "type": "texture", "texture": "none.png" } ] }""", "lacks")]
    [InlineData("bad.shader", """{ "name": "Custom/FromTheNet" }""", "no shader named")]
    public void BadEntriesLoadAsNothingWithTheReasonLogged(string name, string json, string reason)
    {
        var bundle = Build((name, Utf8(json)));
        // Asking for typeof(object) rules out a type mismatch as the cause of the null.
        Assert.Null(bundle.LoadAsset(name, typeof(object)));
        Assert.Contains(_driver.Logs, l => l.Message.Contains(reason));
    }
}
