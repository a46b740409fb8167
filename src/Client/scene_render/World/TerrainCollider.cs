using System.Numerics;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Scripting;

namespace Game;

/// <summary>
/// The ground of a level: its object goes on the "ColliderScene" layer; ground heights come from
/// a downward ray (retried a little to each side at the edges), taken onto the navigation mesh.
/// </summary>
[LuaClass]
public sealed class TerrainCollider : Behaviour
{
    private static int groundMask = -1;

    [SerializeField] private Vector3 edgeMinPos;
    [SerializeField] private Vector3 edgeMaxPos;

    public static float ResamplePrecision { get; set; } = 0.2f;
    public static float SampleRange { get; set; } = 10f;

    public Vector3 EdgeMinPos => edgeMinPos;
    public Vector3 EdgeMaxPos => edgeMaxPos;

    /// <summary>Sets the authored extent (tests and code-built levels).</summary>
    [LuaHide]
    public void SetEdges(Vector3 min, Vector3 max)
    {
        edgeMinPos = min;
        edgeMaxPos = max;
    }

    private static int GroundMask
    {
        get
        {
            if (groundMask == -1)
                groundMask = Layers.GetMask(["ColliderScene"]);
            return groundMask;
        }
    }

    protected override void Awake() => GameObject.Layer = Layers.NameToLayer("ColliderScene");

    public float GetHeight(float x, float z)
    {
        float top = edgeMaxPos.Y + 1f;
        float length = edgeMaxPos.Y - edgeMinPos.Y + 2f;
        float p = ResamplePrecision;
        Span<Vector2> tries = [new(x, z), new(x + p, z), new(x - p, z), new(x, z + p), new(x, z - p)];
        foreach (var at in tries)
        {
            if (!Physics.Raycast(new Vector3(at.X, top, at.Y), -Vector3.UnitY, out var hit, length, GroundMask))
                continue;
            if (NavMesh.SamplePosition(hit.Point, out var near, SampleRange, NavMesh.AllAreas))
                return near.Position.Y;
            Log.Error($"NavMesh SampleFailed!position={hit.Point} ({Name})");
            return hit.Point.Y;
        }
        return 0f;
    }

    /// <summary>The nearest navigation-mesh point within <see cref="SampleRange"/>, else the point itself.</summary>
    public static Vector3 SamplePos(Vector3 pos) =>
        NavMesh.SamplePosition(pos, out var hit, SampleRange, NavMesh.AllAreas) ? hit.Position : pos;

    internal static void ResetMask() => groundMask = -1;
}
