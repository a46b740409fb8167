using System.Numerics;
using Engine.Core;
using Engine.Navigation;
using Engine.Timeline;

/// <summary>A cutscene track bound to a scene object (or its navigation agent) that walks it along navigation paths.</summary>
[Serializable]
public sealed class NavMeshAgentControlTrack : CutsceneTrack
{
    public override PlayableBehaviour? CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount) => new NavMeshAgentControlMixerBehaviour();
}

/// <summary>
/// A walk from a start transform to a destination transform (scene references resolved through
/// the director) at a speed, turning at an angular speed (degrees per second). No blending.
/// </summary>
[Serializable]
public sealed class NavMeshAgentControlClip : ClipAsset
{
    public ExposedReference<Transform> destination;
    public ExposedReference<Transform> start;
    public float speed;
    public float angularSpeed;
    public NavMeshAgentControlBehaviour template = new();

    public override PlayableBehaviour? CreatePlayable(PlayableGraph graph, GameObject owner)
    {
        var b = CopyTemplate(template);
        b.destination = destination.Resolve(graph.Resolver);
        b.start = start.Resolve(graph.Resolver);
        b.navSpeed = speed;
        b.rotSpeed = angularSpeed;
        return b;
    }
}

/// <summary>
/// One walk of a graph: its transforms, speeds and the cached navigation path between them
/// (recomputed when either transform moved since; computing it moves both onto the mesh).
/// </summary>
[Serializable]
public sealed class NavMeshAgentControlBehaviour : PlayableBehaviour
{
    internal const float SameSpot = 9.9999994e-11f;

    public Transform? destination;
    public Transform? start;
    public float navSpeed;
    public float rotSpeed;
    public bool destinationSet;
    public GameObject? owner;
    public Vector3 previewStartPos;
    private Vector3 startPos;
    private Vector3 endPos;

    internal Vector3[]? pathCorner { get; private set; }
    internal float[] conorDis { get; private set; } = [];
    internal float totalDis { get; private set; }

    public override void OnPlayableCreate(Playable playable) => destinationSet = false;

    /// <summary>The path corners (never null; empty without both transforms or a complete path).</summary>
    public Vector3[] GetConer()
    {
        bool missing = start is null || !start || destination is null || !destination;
        if (pathCorner is not null)
        {
            if (missing || (Near(destination!.Position, endPos) && Near(start!.Position, startPos))) return pathCorner;
            pathCorner = null;
            Recompute();
        }
        else if (!missing) Recompute();
        if (pathCorner is null || pathCorner.Length == 0)
        {
            pathCorner = [];
            caculateCache();
        }
        return pathCorner;
    }

    private void Recompute()
    {
        if (NavMesh.SamplePosition(start!.Position, out var hit, 20f, NavMesh.AllAreas)) start.Position = hit.Position;
        if (NavMesh.SamplePosition(destination!.Position, out hit, 20f, NavMesh.AllAreas)) destination.Position = hit.Position;
        var path = new NavMeshPath();
        if (NavMesh.CalculatePath(start.Position, destination.Position, NavMesh.AllAreas, path) && path.Status == NavMeshPathStatus.PathComplete)
        {
            pathCorner = path.Corners;
            caculateCache();
        }
        startPos = start.Position;
        endPos = destination.Position;
    }

    /// <summary>Rebuilds the segment lengths and their sum from the corners.</summary>
    public void caculateCache()
    {
        var corners = pathCorner ?? [];
        var dis = new float[Math.Max(0, corners.Length - 1)];
        float total = 0;
        for (int i = 0; i < dis.Length; i++)
        {
            dis[i] = Vector3.Distance(corners[i], corners[i + 1]);
            total += dis[i];
        }
        conorDis = dis;
        totalDis = total;
    }

    internal static bool Near(Vector3 a, Vector3 b) => (a - b).LengthSquared() < SameSpot;
}

/// <summary>
/// Places the bound object on the walk of the highest fully weighted clip with a path: along the
/// path by local time times speed, facing a direction turned toward each segment at the angular
/// speed, kept on the navigation mesh (an agent is warped, a plain object moved).
/// </summary>
[Serializable]
public sealed class NavMeshAgentControlMixerBehaviour : PlayableBehaviour
{
    private static NavMeshHit navHit;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        Transform? transform = null;
        NavMeshAgent? agent = null;
        if (playerData is GameObject go && go)
        {
            transform = go.Transform;
            agent = go.GetComponent<NavMeshAgent>();
        }
        else if (playerData is NavMeshAgent a && a)
        {
            transform = a.Transform;
            agent = a;
        }
        if (transform is null) return;
        for (int i = playable.InputCount - 1; i >= 0; i--)
        {
            if (playable.GetInputWeight(i) < 1f || playable.GetInputBehaviour<NavMeshAgentControlBehaviour>(i) is not { } b) continue;
            float speed = agent ? agent!.speed : b.navSpeed;
            float angular = agent ? agent!.angularSpeed : b.rotSpeed;
            var corners = b.GetConer();
            if (b.totalDis == 0) continue;
            var (position, direction) = Place(playable, i, b, corners, playable.GetInput(i).Time, speed, angular);
            var flat = new Vector3(direction.X, 0, direction.Z);
            if (float.IsFinite(flat.X) && float.IsFinite(flat.Z) && flat.LengthSquared() > 0) transform.Forward = flat;
            if (NavMesh.SamplePosition(position, out navHit, 5f, NavMesh.AllAreas)) position = navHit.Position;
            if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z)) return;
            if (agent) agent!.Warp(position);
            else transform.Position = position;
            return;
        }
    }

    private static (Vector3 Position, Vector3 Direction) Place(Playable mixer, int index, NavMeshAgentControlBehaviour b, Vector3[] corners, double localTime, float speed, float angular)
    {
        var dis = b.conorDis;
        // Without a forward speed the walk never leaves its first corner.
        if (!(speed > 0)) return (corners[0], corners[1] - corners[0]);
        float d = (float)(localTime * speed);
        if (d >= b.totalDis) return (corners[^1], corners[^1] - corners[^2]);
        int k = 0;
        while (d > dis[k] && k != dis.Length - 1)
        {
            d -= dis[k];
            k++;
        }
        float along = dis[k] > 0 ? Math.Clamp(d / dis[k], 0f, 1f) : 1f;
        var position = Vector3.Lerp(corners[k], corners[k + 1], along);

        var direction = corners[1] - corners[0];
        if (index > 0 && mixer.GetInputBehaviour<NavMeshAgentControlBehaviour>(index - 1) is { } previous)
        {
            var before = previous.GetConer();
            if (before.Length >= 2 && NavMeshAgentControlBehaviour.Near(before[^1], corners[0])) direction = corners[0] - before[^2];
        }
        for (int j = 0; j <= k; j++)
        {
            var s = corners[j + 1] - corners[j];
            float angle = Angle(direction, s);
            if (angle == 0)
            {
                direction = s;
                continue;
            }
            float length = j < k ? dis[j] : d;
            // Without an angular speed the direction does not turn (the limit of the fraction as it goes to 0).
            float f = angular > 0 ? Math.Clamp(length / speed / (angle / angular), 0f, 1f) : 0f;
            if (float.IsNaN(f)) f = 0f;
            direction += (s - direction) * f;
        }
        return (position, direction);
    }

    /// <summary>Degrees between two vectors; 0 when either has no length.</summary>
    private static float Angle(Vector3 a, Vector3 b)
    {
        double lengths = (double)a.Length() * b.Length();
        if (lengths < 1e-15) return 0f;
        double cos = Math.Clamp(Vector3.Dot(a, b) / lengths, -1, 1);
        return (float)(Math.Acos(cos) * 180.0 / Math.PI);
    }
}
