using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Hands a sorting canvas's batches to the graphics device: with no camera in screen pixels
/// (origin bottom-left), otherwise with the camera's view and projection. The stencil is cleared
/// before each canvas that draws masks, so masks start empty; depth is left to the camera.
/// </summary>
internal static class CanvasDrawer
{
    private static readonly DrawResolver Resolver = new();
    private static readonly HashSet<string> Keywords = new(StringComparer.Ordinal);

    public static void Draw(Canvas canvas, Engine.Rendering.Camera? cam, int width, int height)
    {
        var state = canvas.Batches;
        if (state.BatchCount == 0) return;
        var device = Engine.Rendering.Graphics.Device;
        if (state.UsesStencil) device.ClearStencil();
        var b = Resolver.Builtins;
        if (cam is null)
        {
            b.SetCamera(null, width, height);
            b.View = Matrix4x4.Identity;
            b.Proj = Matrix4x4.CreateOrthographicOffCenter(0, Math.Max(1, width), 0, Math.Max(1, height), -10000f, 10000f);
            b.ViewProj = b.Proj;
        }
        else b.SetCamera(cam, width, height);
        var model = canvas.Transform.LocalToWorldMatrix;
        b.SetObject(model, null);
        for (int i = 0; i < state.BatchCount; i++)
        {
            var batch = state.BatchAt(i);
            var mat = batch.Material;
            if (!mat) continue;
            var shader = mat.Shader;
            IReadOnlyCollection<string> keywords = mat.KeywordSet;
            if (batch.ClipRect is not null)
            {
                Keywords.Clear();
                Keywords.UnionWith(mat.KeywordSet);
                Keywords.Add(UIShaders.ClipRectKeyword);
                keywords = Keywords;
            }
            for (int pass = 0; pass < shader.PassCount; pass++)
            {
                var variant = shader.GetVariant(pass, keywords);
                var (values, sources) = Resolver.Resolve(variant, null, batch.Block, null, mat);
                device.Draw(new DrawCommand(batch.Mesh, 0, variant, mat.GetRenderState(pass), values, sources, model, cam, null, mat));
            }
        }
    }
}
