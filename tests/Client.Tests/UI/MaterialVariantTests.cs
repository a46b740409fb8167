/*
 * Checks how UI effects on a graphic are turned into shared material variants, and when those
 * variants are reused, released or bypassed. Effects such as UIGray contribute settings, the
 * settings form a key, and graphics with equal keys get the same material from a static cache.
 * Tests add effects to images made by Img, read the resulting material through M, and compare
 * object identity and the number of cached variants.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Engine.UI;
using Game;

namespace Client.Tests.UI;

public class MaterialVariantTests : IDisposable
{
    private readonly EngineWorld _world = new(startScheduler: false);
    private readonly Canvas _canvas;
    /// <summary>
    /// The cache is static and outlives a test, so counts are compared with this starting value. As
    /// a field initializer it is taken before the constructor makes the canvas.
    /// </summary>
    private readonly int _before = UIMaterialModifier.CachedVariantCount;

    public MaterialVariantTests()
    {
        Engine.Rendering.Graphics.UseDevice(new NullGraphicsDevice());
        var go = new GameObject("canvas");
        go.AddComponent<RectTransform>();
        _canvas = go.AddComponent<Canvas>();
    }

    public void Dispose() => _world.Dispose();

    private Image Img(Transform? parent = null)
    {
        var go = new GameObject("img");
        go.AddComponent<RectTransform>();
        go.Transform.SetParent(parent ?? _canvas.Transform, false);
        return go.AddComponent<Image>();
    }

    /// <summary>
    /// Gives the material the graphic is drawn with. After a change the tests read it before
    /// looking at the cache count, so that the graphic has settled on its new material.
    /// </summary>
    private static Material M(Graphic g) => g.materialForRendering;

    [Fact]
    public void GreyColoursWithinTheToleranceShareOneVariantKeepingTheFirst()
    {
        var a = Img(); a.GameObject.AddComponent<UIGray>().maskColor = new Color(0.5f, 0, 0, 1);
        var b = Img(); b.GameObject.AddComponent<UIGray>().maskColor = new Color(0.500001f, 0, 0, 1);
        // The first image is resolved first, so the shared variant carries its 0.5 exactly. The
        // second image's 0.500001 finds that entry and adds none, which is why the count rises by
        // one.
        Assert.Same(M(a), M(b));
        Assert.True(M(a).IsKeywordEnabled("UI_GRAY"));
        Assert.Equal(0.5f, M(a).GetColor("_GrayMaskColor").R);
        Assert.Equal(_before + 1, UIMaterialModifier.CachedVariantCount);
    }

    [Fact]
    public void ModelShowSplitsVariantsByBlendFactor()
    {
        var a = Img(); a.GameObject.AddComponent<UISoftClip>();
        var b = Img(); b.GameObject.AddComponent<UIModelShowRT>();
        Assert.NotSame(M(a), M(b));
        Assert.Equal(5, M(a).GetInt("_SrcBlend"));
        Assert.Equal(1, M(b).GetInt("_SrcBlend"));
    }

    [Fact]
    public void ALaterContributorOverwritesAnEarlierOnesField()
    {
        var after = Img();
        after.GameObject.AddComponent<UISoftClip>();
        // A disabled contributor still writes its settings, and contributors write in component
        // order. Here it comes after the soft clip and turns the keyword off; in the second image
        // it comes before and is overwritten.
        after.GameObject.AddComponent<UIModelShowRT>().Enabled = false;
        var before = Img();
        before.GameObject.AddComponent<UIMaterialModifier>();
        before.GameObject.AddComponent<UIModelShowRT>().Enabled = false;
        before.GameObject.AddComponent<UISoftClip>();
        Assert.False(M(after).IsKeywordEnabled("UI_SOFT_CLIP")); // the disabled one after it switched it off
        Assert.True(M(before).IsKeywordEnabled("UI_SOFT_CLIP"));
    }

    [Fact]
    public void DisablingContributorsGivesTheBaseBackAndTheLastReleaseRecyclesTheEntry()
    {
        var a = Img();
        var gray = a.GameObject.AddComponent<UIGray>();
        var variant = M(a);
        gray.Enabled = false;
        Assert.Same(a.material, M(a));
        Assert.Equal(_before, UIMaterialModifier.CachedVariantCount);
        // The pooled entry and its material serve the next new key, rewritten.
        var b = Img(); b.GameObject.AddComponent<UISoftClip>();
        // The released material object is handed out again for a different key. A reference kept
        // past the release, like the one in this test, then shows another graphic's settings.
        Assert.Same(variant, M(b));
        Assert.False(variant.IsKeywordEnabled("UI_GRAY"));
        Assert.True(variant.IsKeywordEnabled("UI_SOFT_CLIP"));
    }

    [Fact]
    public void AHeldEqualKeyReturnsTheEntryWithoutASecondCount()
    {
        var a = Img();
        a.GameObject.AddComponent<UIGray>();
        var first = M(a);
        // Marking the material dirty makes the graphic look its key up again. If each lookup added
        // a reference, the single release below would not bring the count back to the start.
        a.SetMaterialDirty();
        Assert.Same(first, M(a));
        a.SetMaterialDirty();
        Assert.Same(first, M(a));
        a.GameObject.GetComponent<UIGray>()!.Enabled = false;
        _ = M(a);
        Assert.Equal(_before, UIMaterialModifier.CachedVariantCount);
    }

    [Fact]
    public void GraphicsAtDifferentMaskDepthsGetDifferentVariants()
    {
        var plain = Img();
        plain.GameObject.AddComponent<UIGray>();
        var maskImg = Img();
        maskImg.GameObject.AddComponent<Mask>();
        var masked = Img(maskImg.Transform);
        masked.GameObject.AddComponent<UIGray>();
        // Both images carry the same grey settings, so the mask depth alone separates them. The
        // child of one mask tests for stencil value 1.
        Assert.NotSame(M(plain), M(masked));
        Assert.Equal(1, M(masked).GetInt("_Stencil"));
        Assert.Equal((int)CompareFunction.Equal, M(masked).GetInt("_StencilComp"));
    }

    [Fact]
    public void AStandardNamedBaseIsUsedAsItIs()
    {
        // The shader has to be registered before Shader.Find can return it. Despite the grey
        // effect, a base with this name gets no variant.
        UIShaders.Register();
        var std = new Material(Shader.Find(UIShaders.StandardName)!) { Name = "UI/Standard" };
        var a = Img();
        a.GameObject.AddComponent<UIGray>();
        a.material = std;
        Assert.Same(std, M(a));
    }

    [Fact]
    public void TheAnimatedFloatCopyIsDestroyedWhenDisabled()
    {
        var a = Img();
        var anim = a.GameObject.AddComponent<UIGraphicMaterialAnimFloat>();
        var copy = M(a);
        Assert.NotSame(a.material, copy);
        anim.Enabled = false;
        // An engine object converts to false once it is destroyed, so this checks that the copy is
        // gone and not merely unused.
        Assert.False(copy);
        Assert.Same(a.material, M(a));
    }
}
