using System.Numerics;
using Engine.Core;
using Engine.Maths;

namespace Vitrel;

/// <summary>
/// One extra directional light: while enabled it publishes colour x intensity and the direction it
/// shines from under its slot ("QRN_GAdditionLightColor{n}", "QRN_GAdditionLightDir{n}"); disabled,
/// its slot's colour is opaque black and the direction stays. The direction is taken at enable,
/// refresh and slot change only. It can write the same two values into one renderer's block instead.
/// </summary>
public sealed class AdditionLight : Behaviour
{
    public enum LightLayer { Light0 = 0, Light1 = 1, Light2 = 2, Light3 = 3 }

    public static int MaxCount => ShaderPropertyName.MaxAdditionLightCount;

    private static readonly List<AdditionLight> s_live = new();

    public Color color = Color.White;
    public float intensity = 1f;
    public LightLayer layer = LightLayer.Light0;
    private Transform? tran;

    public Color Color
    {
        get => color;
        set
        {
            color = value;
            PublishColor();
        }
    }

    public float Intensity
    {
        get => intensity;
        set
        {
            intensity = value;
            PublishColor();
        }
    }

    public LightLayer Layer
    {
        get => layer;
        set
        {
            layer = value;
            Refresh();
        }
    }

    private Transform Tran => tran ??= Transform;

    private Color Lit => new(color.R * intensity, color.G * intensity, color.B * intensity, color.A * intensity);

    private Vector4 Direction
    {
        get
        {
            var f = Tran.Forward;
            return new Vector4(-f.X, -f.Y, -f.Z, 0);
        }
    }

    public void Refresh()
    {
        PublishColor();
        ShaderParamHandler.SetGlobalVector(ShaderPropertyName.GetAdditionLightDir((int)layer), Direction);
    }

    /// <summary>Every active extra light of the loaded scenes republishes colour and direction.</summary>
    public static void RefreshAll()
    {
        s_live.RemoveAll(l => !IsAlive(l));
        foreach (var l in s_live.ToArray())
            if (l.IsActiveAndEnabled) l.Refresh();
    }

    public void FillMaterialPropertyBlock(RendererMaterialPropertyBlock property)
    {
        property.SetVector(ShaderPropertyName.GetAdditionLightDir((int)layer), Direction);
        property.SetColor(ShaderPropertyName.GetAdditionLightColor((int)layer), Lit);
    }

    public static void CleanMaterialPropertyBlock(int layer, RendererMaterialPropertyBlock property)
    {
        property.RemoveVector(ShaderPropertyName.GetAdditionLightDir(layer));
        property.RemoveColor(ShaderPropertyName.GetAdditionLightColor(layer));
    }

    private void PublishColor()
    {
        var c = IsActiveAndEnabled ? Lit : new Color(0, 0, 0, 1);
        ShaderParamHandler.SetGlobalColor(ShaderPropertyName.GetAdditionLightColor((int)layer), c);
    }

    protected override void Awake()
    {
        if (!s_live.Contains(this)) s_live.Add(this);
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => ShaderParamHandler.SetGlobalColor(ShaderPropertyName.GetAdditionLightColor((int)layer), new Color(0, 0, 0, 1));

    protected override void OnDestroy() => s_live.Remove(this);
}
