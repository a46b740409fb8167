/*
 * Checks the component that stores shader values per renderer and pushes them to it in a later
 * world step. Index -1 addresses the whole renderer and 0 or above a material slot. A setter marks
 * its block as changed, the step merges and pushes it, and the mark is then cleared. Tests read
 * the renderer back through Wide and Slot, and call Wipe first when they need to prove that no
 * push took place.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Vitrel;

namespace Client.Tests.SceneRender;

public sealed class RendererMaterialPropertyBlockTests : IDisposable
{
    /// <summary>
    /// The scheduler stays off.
    /// </summary>
    private readonly EngineWorld world = new(startScheduler: false);
    private readonly MeshRenderer renderer;
    private readonly RendererMaterialPropertyBlock blocks;
    private static readonly int Tint = ShaderPropertyIds.Get("_Tint");
    private static readonly int Amount = ShaderPropertyIds.Get("_Amount");

    public RendererMaterialPropertyBlockTests()
    {
        var go = new GameObject("model");
        go.AddComponent<MeshFilter>().SharedMesh = MeshPrimitives.Cube();
        renderer = go.AddComponent<MeshRenderer>();
        blocks = go.GetOrAddComponent<RendererMaterialPropertyBlock>();
    }

    public void Dispose() => world.Dispose();

    private MaterialPropertyBlock Wide()
    {
        var b = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(b);
        return b;
    }

    private MaterialPropertyBlock Slot(int i)
    {
        var b = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(b, i);
        return b;
    }

    /// <summary>Clears what the renderer holds, so a later push shows up and its absence too.</summary>
    private void Wipe()
    {
        renderer.SetPropertyBlock(null);
        // Four slots are enough, since the tests use no index above 3.
        for (int i = 0; i < 4; i++) renderer.SetPropertyBlock(null, i);
    }

    [Fact]
    public void ChangesInOneFramePushOnceInTheNextAndThenNothing()
    {
        blocks.SetFloat(Amount, 1f, -1);
        blocks.SetFloat(Amount, 1f, -1);
        // Setting a value touches only the component; the renderer gets nothing before the step.
        Assert.False(renderer.HasPropertyBlock());

        world.Step();
        Assert.Equal(1f, Wide().GetFloat(Amount));

        Wipe();
        world.Step();
        // The renderer was emptied, so a repeated push would show here. Staying empty proves that
        // the first push cleared the mark.
        Assert.False(renderer.HasPropertyBlock());
    }

    [Fact]
    public void TinyColourChangesAreIgnoredAndLeaveTheStoredValue()
    {
        blocks.SetColor("_Tint", new Color(0.5f, 0.5f, 0.5f, 1f));
        world.Step();
        Wipe();
        // A difference of 0.000001 counts as no change. The stored value must stay at exactly 0.5,
        // otherwise many tiny steps could add up to a drift that is never pushed.
        blocks.SetColor("_Tint", new Color(0.500001f, 0.5f, 0.5f, 1f));
        world.Step();
        Assert.False(renderer.HasPropertyBlock());
        Assert.True(blocks.GetColor(Tint, out var stored));
        Assert.Equal(0.5f, stored.R);

        blocks.SetColor(Tint, new Color(0.6f, 0.5f, 0.5f, 1f));
        world.Step();
        Assert.Equal(0.6f, Wide().GetColor(Tint).R, 5);
    }

    [Fact]
    public void RemovingAMissingValueMakesACleanEmptyBlockAndPushesNothing()
    {
        // Slot 3 has no block yet. The removal must not mark anything as changed, and a later read
        // reports false with white as the fallback.
        blocks.RemoveColor(Tint, 3);
        world.Step();
        Assert.False(renderer.HasPropertyBlock());
        Assert.False(blocks.GetColor(Tint, out var c, 3));
        Assert.Equal(Color.White, c);
    }

    [Fact]
    public void DelayHoldsPushesUntilEveryDelayIsTakenBack()
    {
        blocks.AddDelayActive();
        blocks.AddDelayActive();
        blocks.SetFloat(Amount, 2f);
        // Delays are counted: two were added, so one removal leaves one and the push stays held.
        blocks.RemoveDelayActive();
        world.Step();
        Assert.False(renderer.HasPropertyBlock());
        blocks.RemoveDelayActive();
        world.Step();
        Assert.Equal(2f, Wide().GetFloat(Amount));
        // One removal more than was added. The count must not drop below zero, or the next change
        // would be affected by it.
        blocks.RemoveDelayActive();
        blocks.SetFloat(Amount, 3f);
        world.Step();
        Assert.Equal(3f, Wide().GetFloat(Amount));
    }

    [Fact]
    public void ARendererWideChangeWinsTheFrameAndSlotChangesOfThatFrameWait()
    {
        blocks.SetFloat(Amount, 1f, -1);
        blocks.SetColor(Tint, Color.Red, 2);
        world.Step();
        Assert.Equal(1f, Wide().GetFloat(Amount));
        // Both changes were made in one frame, but the renderer-wide push goes first and the slot
        // is passed over.
        Assert.True(Slot(2).IsEmpty);

        world.Step();
        // A passed-over slot is not pushed by time alone; it takes a new change to that slot, as
        // below.
        Assert.True(Slot(2).IsEmpty);

        blocks.SetColor(Tint, Color.Blue, 2);
        world.Step();
        var slot = Slot(2);
        Assert.Equal(Color.Blue, slot.GetColor(Tint));
        // The slot's block also carries the renderer-wide Amount, because it is merged with its
        // parent before the push.
        Assert.Equal(1f, slot.GetFloat(Amount));
    }

    [Fact]
    public void TheRendererWidePushCarriesMaterialZerosValuesOverTheWideOnes()
    {
        // Slot 0 holds 1 and the wide block 5. The wide push is merged with slot 0, whose values
        // win, so Amount arrives as 1 while _Offset comes from the wide block.
        blocks.SetFloat(Amount, 1f, 0);
        blocks.SetVector("_Offset", new Vector4(1, 2, 3, 4), -1);
        blocks.SetFloat(Amount, 5f, -1);
        world.Step();
        var wide = Wide();
        Assert.Equal(1f, wide.GetFloat(Amount));
        Assert.Equal(new Vector4(1, 2, 3, 4), wide.GetVector(ShaderPropertyIds.Get("_Offset")));
    }

    [Fact]
    public void CleanClearsTheRendererWideAndEverySlotBlock()
    {
        blocks.SetFloat(Amount, 1f, -1);
        blocks.SetColor(Tint, Color.Red, 1);
        world.Step();
        // In the first step the wide change won, so slot 1 needs another change to be pushed. It
        // has to be a different colour, since an equal one is ignored.
        blocks.SetColor(Tint, Color.Green, 1);
        world.Step();
        Assert.True(renderer.HasPropertyBlock());
        Assert.False(Slot(1).IsEmpty);

        blocks.Clean();
        world.Step();
        Assert.False(renderer.HasPropertyBlock());
    }

    [Fact]
    public void GetColorOfASlotIgnoresTheRendererWideValues()
    {
        blocks.SetColor(Tint, Color.Red, -1);
        // Reads look at the addressed block alone, without falling back to the parent, although a
        // push would merge the two. No step is needed, as the stored values are read directly.
        Assert.False(blocks.GetColor(Tint, out var c, 1));
        Assert.Equal(Color.White, c);
        Assert.True(blocks.GetColor(Tint, out c, -1));
        Assert.Equal(Color.Red, c);
    }

    [Fact]
    public void MatricesAndTexturesChangeOnlyWhenTheyReallyDiffer()
    {
        var tex = new Texture2D(1, 1);
        blocks.SetMatrix("_M", Matrix4x4.Identity);
        blocks.SetTexture("_T", tex);
        world.Step();
        Wipe();
        // An equal matrix and the same texture object count as no change.
        blocks.SetMatrix("_M", Matrix4x4.Identity);
        blocks.SetTexture("_T", tex);
        world.Step();
        Assert.False(renderer.HasPropertyBlock());

        // Textures are compared as objects: a new one of the same size is a change.
        blocks.SetTexture("_T", new Texture2D(1, 1));
        world.Step();
        Assert.True(renderer.HasPropertyBlock());
        Wipe();
        blocks.RemoveTexture("_T");
        blocks.RemoveMatrix("_M");
        world.Step();
        // With both values removed nothing is left to push, so the wiped renderer stays without a
        // block.
        Assert.False(renderer.HasPropertyBlock());
    }

    [Fact]
    public void WithoutARendererNothingHappensButFlagsAreCleared()
    {
        var bare = new GameObject("bare").AddComponent<RendererMaterialPropertyBlock>();
        bare.SetFloat(Amount, 1f);
        // There is no renderer to receive the value, yet the step still clears the mark, so this
        // change is dropped.
        world.Step();
        Assert.Null(bare.RendererCache);
        var late = bare.GameObject.AddComponent<MeshRenderer>();
        world.Step();
        // The renderer added later gets nothing from the earlier change. The cache must look again
        // after finding none, or it would stay null.
        Assert.False(late.HasPropertyBlock());
        Assert.Same(late, bare.RendererCache);
    }

    [Fact]
    public void TheMergeOfTwoEmptyBlocksIsAbsent()
    {
        var parent = new RendererMaterialPropertyBlock.BlockData(null);
        var child = new RendererMaterialPropertyBlock.BlockData(parent);
        Assert.Null(child.PropertyBlock);
        parent.floatPropertys = new() { [Amount] = 2f };
        // The field was filled directly, past the setters, so the mark has to be set by hand.
        parent.dirty = true;
        // The child reports itself changed through its parent, because its merged block depends on
        // both.
        Assert.True(child.IsDirty);
        Assert.Equal(2f, child.PropertyBlock!.GetFloat(Amount));
        // Reading the property builds the merge and keeps it in the field, so a second read
        // returns the same object.
        Assert.Same(child.PropertyBlock, child.propertyBlock);
    }

    [Fact]
    public void BlockColoursReachTheDrawOfThatRendererOnly()
    {
        var device = new NullGraphicsDevice();
        Graphics.UseDevice(device);
        var shared = new Material(Shader.Find(BuiltinShaders.UnlitName)!) { Color = Color.Red };
        renderer.SharedMaterial = shared;
        var other = new GameObject("other");
        other.AddComponent<MeshFilter>().SharedMesh = MeshPrimitives.Cube();
        other.AddComponent<MeshRenderer>().SharedMaterial = shared;
        new GameObject("cam").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -5);
        blocks.SetColor("_Color", Color.Green);
        world.Step();

        Graphics.RenderFrame();
        // ToDictionary throws on a repeated key, so this also requires one draw per object name.
        var colours = device.Draws.ToDictionary(d => d.ObjectName, d => d.ColorOf("_Color"));
        Assert.Equal(Color.Green, colours["model"]);
        Assert.Equal(Color.Red, colours["other"]);
        // The override travels with the draw; writing it into the shared material would have
        // turned both cubes green.
        Assert.Equal(Color.Red, shared.Color);
    }
}
