using System.Numerics;
using Engine.Controls;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scripting;

namespace Game;

/// <summary>
/// Turns the pointer into a world point on the ground and the navigation mesh: the camera ray
/// through the pointer against the cast layers, snapped onto the mesh; without a hit, the point
/// of the ray at the player character's height, moved to the mesh's nearest border.
/// </summary>
[LuaClass]
public static class SceneTouchHelper
{
    public static int RayDistance = 200;

    private static Camera? rayCamera;
    private static readonly HashSet<int> castLayers = new();
    private static int castLayerMask;
    private static Vector3 targetPos;

    /// <summary>Whether the UI reports a finger's pointer over one of its elements; installed by the UI.</summary>
    [LuaHide]
    public static Func<int, bool>? PointerOverUI;

    /// <summary>The camera of the pointer ray; the main camera is taken on first use (and again once it is gone).</summary>
    public static Camera? RayCamera
    {
        get
        {
            if (!rayCamera)
                rayCamera = Camera.Main;
            return rayCamera;
        }
        set => rayCamera = value;
    }

    public static int CastLayerMask => castLayerMask;

    public static Vector3 TargetPos => targetPos;

    public static void AddLayer(int[] layers)
    {
        foreach (int l in layers ?? [])
            castLayers.Add(l);
        resetLayerMask();
    }

    public static void RemoveLayer(int[] layers)
    {
        foreach (int l in layers ?? [])
            castLayers.Remove(l);
        resetLayerMask();
    }

    /// <summary>Empties the layer set; the mask keeps its value until it is next recomputed.</summary>
    public static void ClearLayer() => castLayers.Clear();

    public static void resetLayerMask()
    {
        Layers.EnsureNames();
        castLayerMask = LayerMask.GetMask(castLayers.Select(LayerMask.LayerToName).Where(n => n.Length > 0).ToArray());
    }

    public static bool Raycast(out Vector3 pos, out GameObject? castObj) => Raycast(castLayerMask, out pos, out castObj);

    public static bool Raycast(int layer, out Vector3 pos, out GameObject? castObj)
    {
        var cam = RayCamera;
        if (cam && Physics.Raycast(cam!.ScreenPointToRay(PointerPosition), out var hit, RayDistance, layer))
        {
            pos = hit.Point;
            castObj = hit.Collider ? hit.GameObject : null;
            if (NavMesh.SamplePosition(pos, out var near, 1000f, NavMesh.AllAreas))
                pos = near.Position;
            return true;
        }
        var role = SceneManager.FindGameObjectWithTag("MainRole");
        if (!role)
        {
            pos = Vector3.Zero;
            castObj = null;
            return false;
        }
        var rolePos = role!.Transform.LocalPosition;
        if (cam)
        {
            var ray = cam!.ScreenPointToRay(PointerPosition);
            for (int d = 0; d < 60; d++)
            {
                var p = ray.GetPoint(d);
                float diff = p.Y - rolePos.Y;
                if (diff > -0.5f && diff < 0.5f)
                {
                    targetPos = p;
                    break;
                }
            }
        }
        targetPos.Y = rolePos.Y;
        if (NavMesh.FindClosestEdge(targetPos, out var edge, NavMesh.AllAreas))
            pos = edge.Position;
        else if (NavMesh.Raycast(rolePos, targetPos, out var stop, NavMesh.AllAreas))
            pos = stop.Position;
        else
            pos = Vector3.Zero;
        castObj = null;
        return false;
    }

    public static bool RaycastPos(Vector3 tarpos, out Vector3 pos, out GameObject? castObj)
    {
        targetPos = tarpos;
        return RaycastPos(out pos, out castObj);
    }

    /// <summary>The camera ray through the screen point of the current target against the cast layers (no mesh snapping).</summary>
    public static bool RaycastPos(out Vector3 pos, out GameObject? castObj)
    {
        var cam = RayCamera;
        if (cam)
        {
            var screen = cam!.WorldToScreenPoint(targetPos);
            if (Physics.Raycast(cam.ScreenPointToRay(screen), out var hit, RayDistance, castLayerMask))
            {
                pos = hit.Point;
                castObj = hit.Collider ? hit.GameObject : null;
                return true;
            }
        }
        pos = Vector3.Zero;
        castObj = null;
        return false;
    }

    public static bool FindClosestEdge(Vector3 tarpos)
    {
        targetPos = tarpos;
        return FindClosestEdge();
    }

    public static bool FindClosestEdge() => NavMesh.FindClosestEdge(targetPos, out _, NavMesh.AllAreas);

    /// <summary>A debug marker under the resident root, gone after 20 seconds.</summary>
    public static void NewObj(Vector3 pos, string name)
    {
        var go = new GameObject(name);
        var root = ResidentObjectManager.Singleton();
        if (EngineObject.IsAlive(root))
            go.Transform.SetParent(root!.Transform, false);
        go.Transform.LocalPosition = pos;
        EngineObject.Destroy(go, 20f);
    }

    public static bool IsTouchOnUI()
    {
        if (Input.TouchCount == 0)
            return false;
        return PointerOverUI?.Invoke(Input.GetTouch(0).FingerId) ?? false;
    }

    public static bool IsTouching() => Input.GetMouseButtonDown(0);

    public static bool IsTouchUp() => Input.GetMouseButtonUp(0);

    private static Vector3 PointerPosition => Input.TouchCount > 0 ? new Vector3(Input.GetTouch(0).Position, 0f) : Input.MousePosition;

    /// <summary>Back to the start state (tests).</summary>
    internal static void Reset()
    {
        rayCamera = null;
        castLayers.Clear();
        castLayerMask = 0;
        targetPos = Vector3.Zero;
        RayDistance = 200;
    }
}
