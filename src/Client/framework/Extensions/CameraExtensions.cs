using Engine.Core;
using Engine.Maths;
using Engine.Rendering;

namespace Tavrin;

/// <summary>Camera helpers of the framework.</summary>
public static class CameraExtensions
{
    /// <summary>
    /// Saves what the camera rendered into its target texture as a PNG file (created or
    /// replaced). False without a target texture (nothing logged) or when the write fails (the
    /// failure logged as an error).
    /// </summary>
    public static bool SaveRenderTextureAsPNG(this Camera camera, string filename)
    {
        var target = camera.TargetTexture;
        if (target is null) return false;
        RenderTexture.Active = target;
        var texture = new Texture2D(target.Width, target.Height, TextureFormat.RGBA32);
        try
        {
            texture.ReadPixels(new Rect(0, 0, target.Width, target.Height), 0, 0);
            texture.Apply();
            RenderTexture.Active = null;
            try
            {
                var bytes = texture.EncodeToPNG();
                using var file = new FileStream(filename, FileMode.Create, FileAccess.Write);
                file.Write(bytes);
                return true;
            }
            catch (Exception e)
            {
                Log.Error(e.Message);
                return false;
            }
        }
        finally
        {
            RenderTexture.Active = null;
            EngineObject.DestroyImmediate(texture);
        }
    }
}
