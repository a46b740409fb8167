using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scripting;

namespace Game;

[LuaClass]
public static class CameraExtensions
{
    /// <summary>
    /// Writes the camera's target texture to a file: PNG with alpha, or JPG without it when
    /// <paramref name="opacity"/> is set. False without a target texture or when writing fails (logged).
    /// </summary>
    public static bool SaveRenderTextureAsPNG(this Camera camera, string filename, bool opacity)
    {
        var target = camera.TargetTexture;
        if (!target)
            return false;
        var previous = RenderTexture.Active;
        RenderTexture.Active = target;
        var texture = new Texture2D(target!.Width, target.Height, opacity ? TextureFormat.RGB24 : TextureFormat.RGBA32) { Name = "SaveRenderTexture" };
        try
        {
            texture.ReadPixels(new Rect(0, 0, target.Width, target.Height), 0, 0);
            texture.Apply();
            RenderTexture.Active = null;
            try
            {
                var bytes = opacity ? texture.EncodeToJPG() : texture.EncodeToPNG();
                using var file = new FileStream(filename, FileMode.Create, FileAccess.Write);
                file.Write(bytes, 0, bytes.Length);
            }
            catch (Exception e)
            {
                Log.Error(e.Message);
                return false;
            }
            return true;
        }
        finally
        {
            if (RenderTexture.Active == target && previous != target)
                RenderTexture.Active = null;
            EngineObject.DestroyImmediate(texture);
        }
    }
}
