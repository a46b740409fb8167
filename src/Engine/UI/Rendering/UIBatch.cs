using System.Numerics;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>One draw of a sorting canvas: neighbouring graphics of one material, texture and clip merged into one mesh in canvas space.</summary>
public sealed class UIBatch
{
    internal readonly Mesh Mesh = new() { Name = "UI Batch" };
    internal readonly PropertySheet Block = new();
    internal Vector3[] Positions = [];
    internal Vector4[] Tangents = [];
    internal Vector2[] Uv = [], Uv2 = [];
    internal Color[] Colors = [];
    internal int[] Indices = [];
    internal readonly List<Graphic> Members = new();

    public Material Material { get; internal set; } = null!;
    public Texture Texture { get; internal set; } = null!;

    /// <summary>The clip rectangle in canvas space, when a rect mask clips the batch.</summary>
    public Rect? ClipRect { get; internal set; }

    public Vector2 ClipSoftness { get; internal set; }

    /// <summary>The graphics drawn by this batch, in drawing order.</summary>
    public IReadOnlyList<Graphic> Graphics => Members;

    public int VertexCount => Positions.Length;
}
