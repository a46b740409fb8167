namespace Engine.UI;

/// <summary>
/// What the UI system keeps of one graphic's drawing: its depth across the whole canvas tree
/// (absolute) and within its own canvas (relative, -1 when not drawn), its own alpha (multiplied
/// with the canvas groups'), and whether a rect mask culled it.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class CanvasRenderer
{
    private float _alpha = 1f;
    internal Graphic? Owner;

    public int absoluteDepth { get; internal set; } = -1;
    public int relativeDepth { get; internal set; } = -1;
    public bool cull { get; internal set; }

    private Engine.Maths.Color _tint = Engine.Maths.Color.White;

    /// <summary>A colour multiplied into every vertex when drawn (selectables tint through it).</summary>
    public Engine.Maths.Color GetColor() => _tint;

    public void SetColor(Engine.Maths.Color colour)
    {
        if (_tint == colour) return;
        _tint = colour;
        Owner?.MarkCanvasDirty();
    }

    public float GetAlpha() => _alpha;

    public void SetAlpha(float alpha)
    {
        if (_alpha == alpha) return;
        _alpha = alpha;
        Owner?.MarkCanvasDirty();
    }

    /// <summary>Alpha including every canvas group above, as the last batch saw it.</summary>
    public float GetInheritedAlpha() => InheritedAlpha;

    internal float InheritedAlpha = 1f;
}
