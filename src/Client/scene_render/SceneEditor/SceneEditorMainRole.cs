/*
 * Places the avatar once and then steers it by mouse. Start aims the virtual camera at it and
 * warps the agent to the tagged start point, lifted to terrain height. Each Update sets the
 * animator's state from the agent's path, then turns a left click into a new destination.
 */
using Engine.Animation;
using Engine.Controls;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.VirtualCameras;

namespace Game;

/// <summary>The scene editor's avatar: starts at the start point on the ground and walks where the ground is clicked.</summary>
public sealed class SceneEditorMainRole : Behaviour
{
    private NavMeshAgent? navAgent;

    protected override void Start()
    {
        navAgent = GetComponent<NavMeshAgent>();
        var vcam = FindObjectOfType<VirtualCamera>();
        if (vcam)
        {
            vcam!.Follow = Transform;
            vcam.LookAt = Transform;
        }
        var start = GameObject.FindWithTag("EditorSceneStartPoint");
        if (!start)
            return;
        var pos = start!.GetPosition();
        var terrain = GameObject.FindWithTag("TerrainCollider")?.GetComponent<TerrainCollider>();
        if (terrain)
        {
            float h = terrain!.GetHeight(pos.X, pos.Z);
            // A height of exactly 0 counts as no height, so the start point's own Y stays; 3.5
            // would replace it.
            if (h != 0f)
                pos.Y = h;
        }
        navAgent?.Warp(pos);
    }

    protected override void Update()
    {
        var animator = GetComponentInChildren<Animator>();
        if (animator)
            animator!.SetInteger("state", navAgent && navAgent!.hasPath ? 1 : 0);
        if (!Input.GetMouseButtonDown(0))
            return;
        var cam = SceneManager.MainCamera;
        if (!cam)
            return;
        var ray = cam!.ScreenPointToRay(Input.MousePosition);
        // Only ColliderScene colliders within 200 units take the click; a miss leaves the current
        // path as it was.
        if (Physics.Raycast(ray, out var hit, 200f, Layers.GetMask(["ColliderScene"])) && navAgent)
            navAgent!.SetDestination(hit.Point);
    }
}
