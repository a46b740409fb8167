using System.Numerics;
using Engine.Core;
using Engine.Maths;

namespace Engine.Rendering;

/// <summary>
/// Draws a ribbon through the places its object passed in the last <see cref="Time"/> scaled
/// seconds. A point is added (once a frame at most) when the object moved at least
/// <see cref="MinVertexDistance"/> from the newest one; points are taken when the trail is
/// drawn or asked for its points, so a trail no camera sees stops recording.
/// The width along the ribbon is <see cref="WidthCurve"/> (0 at the head, 1 at the tail) times
/// <see cref="WidthMultiplier"/>; the ribbon faces the camera drawing it; u runs 0 (head) to 1
/// (tail) and v 0 to 1 across. It draws with its first material slot.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class TrailRenderer : Renderer
{
    private readonly List<(Vector3 Position, float Time)> _points = new();
    private readonly Mesh _mesh = new() { Name = "Trail" };
    private int _recordedFrame = -1;

    /// <summary>Seconds a point stays on the trail.</summary>
    public float Time = 5f;
    public float MinVertexDistance = 0.1f;
    public float WidthMultiplier = 1f;
    public AnimationCurve WidthCurve = AnimationCurve.Constant(0f, 1f, 1f);
    /// <summary>While false no new points are added; the old ones still age away.</summary>
    public bool Emitting = true;

    /// <summary>Width at the head: the curve's value at 0 times the multiplier.</summary>
    public float StartWidth
    {
        get => WidthCurve.Evaluate(0f) * WidthMultiplier;
        set => WidthCurve = AnimationCurve.Linear(0f, value, 1f, EndWidth);
    }

    /// <summary>Width at the tail: the curve's value at 1 times the multiplier.</summary>
    public float EndWidth
    {
        get => WidthCurve.Evaluate(1f) * WidthMultiplier;
        set => WidthCurve = AnimationCurve.Linear(0f, StartWidth, 1f, value);
    }

    /// <summary>Points on the trail now, oldest first (the head is the last).</summary>
    public int PositionCount
    {
        get
        {
            Record();
            return _points.Count;
        }
    }

    public Vector3 GetPosition(int index)
    {
        Record();
        return _points[index].Position;
    }

    /// <summary>Forgets every point.</summary>
    public void Clear()
    {
        _points.Clear();
        _recordedFrame = -1;
    }

    public override Bounds Bounds
    {
        get
        {
            Record();
            if (_points.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            Vector3 min = _points[0].Position, max = min;
            foreach (var (p, _) in _points)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            float pad = MathF.Max(StartWidth, EndWidth) / 2f;
            return new Bounds((min + max) / 2f, max - min + new Vector3(pad * 2f));
        }
    }

    /// <summary>Ages the points and adds the object's place, once a frame.</summary>
    private void Record()
    {
        int frame = Engine.Core.Time.FrameCount;
        if (frame == _recordedFrame) return;
        _recordedFrame = frame;
        float now = Engine.Core.Time.ScaledTime;
        int old = 0;
        while (old < _points.Count && now - _points[old].Time > Time) old++;
        if (old > 0) _points.RemoveRange(0, old);
        if (!Emitting) return;
        var here = Transform.Position;
        if (_points.Count == 0 || Vector3.Distance(_points[^1].Position, here) >= MinVertexDistance)
            _points.Add((here, now));
    }

    internal override Mesh? PrepareDraw(out Matrix4x4 objectToWorld)
    {
        objectToWorld = Matrix4x4.Identity;
        Record();
        int n = _points.Count;
        if (n < 2) return null;
        var eye = RenderPipeline.DrawingCamera is { } cam && cam ? cam.Transform.Position : Transform.Position - Vector3.UnitZ;
        var v = new Vector3[n * 2];
        var uv = new Vector2[n * 2];
        var colours = new Color[n * 2];
        var normals = new Vector3[n * 2];
        var tris = new int[(n - 1) * 6];
        for (int i = 0; i < n; i++)
        {
            // i counts from the head (newest) to the tail.
            var p = _points[n - 1 - i].Position;
            var next = _points[Math.Max(0, n - 2 - i)].Position;
            var prev = _points[Math.Min(n - 1, n - i)].Position;
            var along = prev - next;
            if (along.LengthSquared() < 1e-12f) along = Vector3.UnitX;
            var toEye = eye - p;
            var side = Vector3.Cross(along, toEye);
            if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(along, Vector3.UnitY);
            if (side.LengthSquared() < 1e-12f) side = Vector3.UnitX;
            side = Vector3.Normalize(side);
            float t = (float)i / (n - 1);
            float half = WidthCurve.Evaluate(t) * WidthMultiplier / 2f;
            v[i * 2] = p - side * half;
            v[i * 2 + 1] = p + side * half;
            uv[i * 2] = new Vector2(t, 0f);
            uv[i * 2 + 1] = new Vector2(t, 1f);
            colours[i * 2] = colours[i * 2 + 1] = Color.White;
            var normal = toEye.LengthSquared() > 1e-12f ? Vector3.Normalize(toEye) : -Vector3.UnitZ;
            normals[i * 2] = normals[i * 2 + 1] = normal;
        }
        for (int i = 0; i < n - 1; i++)
        {
            int a = i * 2, t0 = i * 6;
            tris[t0] = a; tris[t0 + 1] = a + 3; tris[t0 + 2] = a + 1;
            tris[t0 + 3] = a; tris[t0 + 4] = a + 2; tris[t0 + 5] = a + 3;
        }
        _mesh.Clear();
        _mesh.Vertices = v;
        _mesh.Normals = normals;
        _mesh.Uv = uv;
        _mesh.Colors = colours;
        _mesh.SetTriangles(tris, 0);
        _mesh.RecalculateBounds();
        return _mesh;
    }

    internal override void OnComponentDestroyed()
    {
        base.OnComponentDestroyed();
        DestroyImmediate(_mesh);
    }
}
