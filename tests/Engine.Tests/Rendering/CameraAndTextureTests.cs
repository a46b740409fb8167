/*
 * Checks camera projection, texture storage and image coding, pooled render textures, mesh data,
 * skinning and sprites without opening a window. The constructor installs an 800 by 400
 * NullGraphicsDevice and then resets the shared globals, so the expected screen positions follow
 * from that size. The tests call the types directly; only the skinning test steps the frame
 * driver, after moving a bone and before baking.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using TestKit;

namespace Engine.Tests.Rendering;

public class CameraAndTextureTests : IDisposable
{
    private readonly FrameDriver _driver = new();
    private readonly NullGraphicsDevice _device = new(800, 400);

    public CameraAndTextureTests()
    {
        Graphics.UseDevice(_device);
        SceneKit.ResetGlobals();
    }

    public void Dispose() => _driver.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScreenAndWorldPointsConvertBothWays(bool orthographic)
    {
        var cam = SceneKit.Camera(distance: 10f);
        cam.Orthographic = orthographic;
        // The turn keeps the view axes off the world axes, so a mix-up between the two cannot go
        // unnoticed.
        cam.Transform.Rotation = Mathx.Euler(0, 30, 0);
        var world = new Vector3(1.5f, -0.75f, 4f);

        var screen = cam.WorldToScreenPoint(world);
        // The screen point's Z carries the depth; without it the way back would give a ray, not a
        // point.
        var back = cam.ScreenToWorldPoint(screen);

        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
        var ray = cam.ScreenPointToRay(screen);
        // Walking the point's own distance along the ray reaches it only if Direction has length 1
        // and the ray passes through it.
        var onRay = ray.Origin + ray.Direction * Vector3.Distance(ray.Origin, world);
        Assert.True(Vector3.Distance(onRay, world) < 1e-2f, $"the ray through {screen} misses {world}");
    }

    [Fact]
    public void TheViewCentreIsTheScreenCentreAndViewportsFollowTheCameraRectangle()
    {
        var cam = SceneKit.Camera();
        // Half of 800 by 400 gives 400, 200; Z is the depth in front of the camera, 5 units.
        Assert.Equal(new Vector3(400, 200, 5), cam.WorldToScreenPoint(Vector3.Zero));
        Assert.Equal(new Vector3(0.5f, 0.5f, 5), cam.WorldToViewportPoint(Vector3.Zero));

        cam.Rect = new Rect(0.5f, 0, 0.5f, 1);
        // Rect is in fractions of the screen: x is 0.5 * 800 = 400 and the width another 400. With
        // a height of 400 the aspect is 1, and the centre moves to 400 + 200 = 600.
        Assert.Equal(new Rect(400, 0, 400, 400), cam.PixelRect);
        Assert.Equal(1f, cam.Aspect);
        Assert.Equal(new Vector3(600, 200, 5), cam.WorldToScreenPoint(Vector3.Zero));
        // Measured from the camera's own rectangle: (500 - 400) / 400 = 0.25 and 200 / 400 = 0.5.
        Assert.Equal(new Vector3(0.25f, 0.5f, 0), cam.ScreenToViewportPoint(new Vector3(500, 200, 0)));

        // +X is to the right and +Y up on screen (screen origin bottom-left).
        var right = cam.WorldToScreenPoint(new Vector3(1, 1, 0));
        Assert.True(right.X > 600 && right.Y > 200);
    }

    [Fact]
    public void TemporaryRenderTexturesAreReusedBySizeDepthAndFormat()
    {
        var a = RenderTexture.GetTemporary(64, 32, 24);
        // Releasing returns the texture to the pool, where a request with the same size, depth and
        // format finds it again.
        RenderTexture.ReleaseTemporary(a);
        var again = RenderTexture.GetTemporary(64, 32, 24);
        var otherFormat = RenderTexture.GetTemporary(64, 32, 24, RenderTextureFormat.RGBAHalf);
        var otherDepth = RenderTexture.GetTemporary(64, 32, 0);

        Assert.Same(a, again);
        Assert.NotSame(a, otherFormat);
        Assert.NotSame(a, otherDepth);
        // `a` and `again` are one texture, so three are in use, not four.
        Assert.Equal(3, RenderTexture.TemporariesInUse);
        foreach (var t in new[] { again, otherFormat, otherDepth }) RenderTexture.ReleaseTemporary(t);
        Assert.Equal(0, RenderTexture.TemporariesInUse);
    }

    [Fact]
    public void UnsupportedFormatsAreReportedAndRefused()
    {
        _device.Unsupported.Add(RenderTextureFormat.RGHalf);
        Assert.False(Graphics.SupportsRenderTextureFormat(RenderTextureFormat.RGHalf));
        Assert.True(Graphics.SupportsRenderTextureFormat(RenderTextureFormat.R8));
        var rt = new RenderTexture(4, 4, 0, RenderTextureFormat.RGHalf);
        // An unsupported format does not throw here: Create returns false and the texture stays
        // uncreated.
        Assert.False(rt.Create());
        Assert.False(rt.IsCreated());
    }

    [Theory]
    [InlineData(65536, 65536)]   // the pixel count wraps to 0
    [InlineData(65536, 65537)]   // wraps to 65536
    [InlineData(46341, 46341)]   // wraps negative
    public void ASizeWhosePixelCountNoArrayHoldsIsRefusedNotMadeWithTooFewPixels(int width, int height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(width, height));
        // A single face is width by width, which is already too many: 46341 squared is
        // 2,147,488,281, above int.MaxValue at 2,147,483,647.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Cubemap(width));
        Assert.Throws<ArgumentOutOfRangeException>(() => _device.ReadPixels(0, 0, width, height));
        // The render texture's constructor accepts the size; the refusal comes as false from
        // Create.
        Assert.False(new RenderTexture(width, height, 0).Create());
    }

    [Fact]
    public void PngRoundTripKeepsPixelsAndJpgDecodesCloseToThem()
    {
        var tex = new Texture2D(3, 2);
        // Six pixels for 3 by 2. Two of them have an alpha below 255, so a coder that lost alpha
        // would be caught.
        var pixels = new Color32[] { new(255, 0, 0), new(0, 255, 0), new(0, 0, 255), new(10, 20, 30, 40), new(200, 100, 50), new(0, 0, 0, 0) };
        tex.SetPixels32(pixels);

        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(tex.EncodeToPNG()));
        // Loading resizes the target, which began as 1 by 1.
        Assert.Equal((3, 2), (back.Width, back.Height));
        Assert.Equal(pixels, back.GetPixels32());

        var jpg = new Texture2D(1, 1);
        var flat = new Texture2D(8, 8);
        // JPEG is lossy; one flat colour has no edges to smear, so the error stays within the
        // tolerance of 8.
        flat.SetPixels32(Enumerable.Repeat(new Color32(200, 60, 30), 64).ToArray());
        Assert.True(jpg.LoadImage(flat.EncodeToJPG(90)));
        var p = jpg.GetPixel32(4, 4);
        Assert.True(Math.Abs(p.R - 200) < 8 && Math.Abs(p.G - 60) < 8 && Math.Abs(p.B - 30) < 8, p.ToString());
        // Bytes that are no image give false, and the texture keeps the size of its last good
        // load.
        Assert.False(jpg.LoadImage([1, 2, 3]));
        Assert.Equal((8, 8), (jpg.Width, jpg.Height));
    }

    [Fact]
    public void RowsOfATextureRunBottomUpAndThePngIsTopDown()
    {
        var tex = new Texture2D(1, 2);
        tex.SetPixel(0, 0, Color.Red);   // bottom
        tex.SetPixel(0, 1, Color.Blue);  // top
        var path = Path.Combine(Path.GetTempPath(), $"rows-{Guid.NewGuid():N}.png");
        try
        {
            File.WriteAllBytes(path, tex.EncodeToPNG());
            var png = new PngPixels(path);
            // PNG row 0 is the top, where texture row 1, the blue one, must land.
            Assert.Equal((byte)255, png[0, 0].B);
            Assert.Equal((byte)255, png[0, 1].R);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void SkinningFollowsTheBonesByWeightAndBakesRelativeToTheRenderer()
    {
        var root = new GameObject("rig");
        root.Transform.Position = new Vector3(10, 0, 0);
        var boneA = new GameObject("a").Transform;
        var boneB = new GameObject("b").Transform;
        // Passing false keeps the bone's local position of zero, so it lands on the rig at x = 10
        // instead of staying at the world origin.
        boneA.SetParent(root.Transform, false);
        boneB.SetParent(root.Transform, false);
        var mesh = new Mesh();
        mesh.Vertices = [new(0, 0, 0), new(0, 1, 0), new(0, 2, 0)];
        mesh.Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ];
        mesh.Triangles = [0, 1, 2];
        // The first vertex follows bone a, the last follows bone b, and the middle one takes half
        // of each: z = 0.5 * 0 + 0.5 * 2 = 1.
        mesh.BoneWeights = [new BoneWeight(0, 1f), new BoneWeight(0, 0.5f, 1, 0.5f), new BoneWeight(1, 1f)];
        // Bind poses: both bones at the rig's origin when the mesh was made.
        mesh.BindPoses = [Matrix4x4.Identity, Matrix4x4.Identity];
        var smr = root.AddComponent<SkinnedMeshRenderer>();
        smr.SharedMesh = mesh;
        smr.Bones = [boneA, boneB];

        boneB.LocalPosition = new Vector3(0, 0, 2); // bone b moves 2 forward
        _driver.Step();
        var baked = new Mesh();
        smr.BakeMesh(baked);

        Assert.Equal([new(0, 0, 0), new(0, 1, 1), new(0, 2, 2)], baked.Vertices);
        Assert.Equal(3, baked.GetTriangles(0).Length);
        // Baked vertices leave out the rig's x = 10, while Bounds is in world space: halfway from
        // (10, 0, 0) to (10, 2, 2) is (10, 1, 1).
        Assert.Equal(new Vector3(10, 1, 1), smr.Bounds.Center);
    }

    [Fact]
    public void MeshArraysMustMatchTheVertexCountAndIndicesStayInRange()
    {
        var m = new Mesh();
        // Vertices go first because the other arrays are checked against their count.
        m.Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        Assert.Throws<ArgumentException>(() => m.Normals = [Vector3.UnitZ]);
        // Three vertices allow indices 0 to 2, so 3 is one too far; the next call fails because
        // two indices make no whole triangle.
        Assert.Throws<ArgumentException>(() => m.SetTriangles([0, 1, 3], 0));
        Assert.Throws<ArgumentException>(() => m.SetTriangles([0, 1], 0));
        m.Uv2 = [Vector2.Zero, Vector2.One, Vector2.UnitX];
        m.Colors = [Color.Red, Color.Green, Color.Blue];
        m.Tangents = [Vector4.UnitX, Vector4.UnitX, Vector4.UnitX];
        m.Triangles = [0, 1, 2];
        m.RecalculateNormals();
        Assert.Equal(new Bounds(new Vector3(0.5f, 0.5f, 0), new Vector3(1, 1, 0)), m.Bounds);
        // The triangle lies flat in XY, so its normals run along Z; Abs accepts either direction.
        Assert.All(m.Normals, n => Assert.Equal(1f, MathF.Abs(n.Z), 5));
    }

    [Fact]
    public void SpritesAreRectanglesOfTheirTextureAndAtlasesFindThemByName()
    {
        var tex = new Texture2D(64, 32);
        var sprite = Sprite.Create(tex, new Rect(16, 0, 32, 16), new Vector2(0.5f, 0.5f), pixelsPerUnit: 16);
        // 32 by 16 pixels at 16 pixels per unit.
        Assert.Equal(new Vector2(2, 1), sprite.Size);
        // Lower and upper corners as fractions of the texture: 16/64, 0, 48/64 and 16/32.
        Assert.Equal(new Vector4(0.25f, 0, 0.75f, 0.5f), sprite.UvRect);
        // 40 + 32 = 72 runs past the texture's width of 64.
        Assert.Throws<ArgumentException>(() => Sprite.Create(tex, new Rect(40, 0, 32, 16), Vector2.Zero));

        var atlas = new SpriteAtlas();
        atlas.Add("icon", sprite);
        Assert.Same(sprite, atlas.GetSprite("icon"));
        Assert.Equal("icon", sprite.Name);
        Assert.Null(atlas.GetSprite("other"));
    }
}
