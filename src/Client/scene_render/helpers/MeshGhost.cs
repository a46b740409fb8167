using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scripting;

namespace Game;

/// <summary>
/// After-images of a moving skinned object: while recording, every <see cref="interval"/> real
/// seconds the poses of its skinned meshes are baked into plain meshes drawn with
/// <see cref="material"/>, spread evenly on the way moved since the last record, each living
/// <see cref="duration"/> scaled seconds. An interval of 0 or less makes at most one image a frame.
/// </summary>
[LuaClass]
public class MeshGhost : Behaviour
{
    public Material? material;
    public Transform? attachParent;
    public float interval = 1f;
    public float duration;
    [NonSerialized] public SkinnedMeshRenderer[] renderers = [];
    [NonSerialized] public Mesh[] meshes = [];
    [NonSerialized] public List<Vector3>? posiList;
    [NonSerialized] public List<float>? timeList;
    private bool warnedInterval;

    public void Init(float interval, float duration, Material? material)
    {
        this.interval = interval;
        this.duration = duration;
        this.material = material;
    }

    /// <summary>Starts recording with an after-image where the object stands.</summary>
    public void Play()
    {
        if (posiList is null || timeList is null)
        {
            Log.Warning($"MeshGhost: Play on {GameObject.Name} while the component is disabled.");
            return;
        }
        posiList.Clear();
        timeList.Clear();
        var here = Transform.Position;
        MakeImage(here, true);
        timeList.Add(Time.RealtimeSinceStartup);
        posiList.Add(here);
    }

    /// <summary>Fills the way moved since the last after-image, then stops recording.</summary>
    public void Stop()
    {
        if (posiList is null || timeList is null) return;
        if (posiList.Count > 0 && timeList.Count > 0) CatchUp();
        posiList.Clear();
        timeList.Clear();
    }

    /// <summary>One after-image at the world origin, not scheduled for destruction: the caller owns it.</summary>
    public GameObject Ghost() => MakeImage(null, false);

    protected override void OnEnable()
    {
        posiList = ListPool<Vector3>.Get();
        timeList = ListPool<float>.Get();
    }

    protected override void OnDisable()
    {
        if (posiList is not null) ListPool<Vector3>.Release(posiList);
        if (timeList is not null) ListPool<float>.Release(timeList);
        posiList = null;
        timeList = null;
    }

    protected override void Update()
    {
        if (timeList is { Count: > 0 }) CatchUp();
    }

    private void CatchUp()
    {
        float now = Time.RealtimeSinceStartup;
        float last = timeList![^1];
        if (interval <= 0f)
        {
            if (!warnedInterval)
            {
                warnedInterval = true;
                Log.Warning($"MeshGhost: interval {interval} on {GameObject.Name} must be greater than 0; one after-image a frame is made.");
            }
        }
        else warnedInterval = false;
        if (now <= last + Math.Max(interval, 0f)) return;
        int count = interval <= 0f ? 1 : (int)((now - last) / interval);
        if (count < 1) return;
        var from = posiList![^1];
        var to = Transform.Position;
        for (int u = 1; u <= count; u++)
            MakeImage(from + (to - from) * u / count, true);
        timeList.Add(now);
        posiList.Add(to);
    }

    private void Snapshot()
    {
        renderers = GetComponentsInChildren<SkinnedMeshRenderer>();
        meshes = new Mesh[renderers.Length];
        for (int i = 0; i < renderers.Length; i++)
        {
            var baked = new Mesh { Name = renderers[i].GameObject.Name + " (Ghost)" };
            renderers[i].BakeMesh(baked);
            meshes[i] = baked;
        }
    }

    private GameObject MakeImage(Vector3? position, bool timed)
    {
        Snapshot();
        var root = new GameObject(GameObject.Name + " (Ghost)");
        var owner = root.AddComponent<MeshGhostImage>();
        if (attachParent) root.Transform.SetParent(attachParent, true);
        else ResidentObjectManager.Singleton()?.ResidentObject(root);
        root.Transform.Forward = Transform.Forward;
        for (int i = 0; i < renderers.Length; i++)
        {
            var src = renderers[i].Transform;
            var child = new GameObject(src.GameObject.Name);
            child.Transform.SetParent(root.Transform, false);
            child.AddComponent<MeshFilter>().SharedMesh = meshes[i];
            child.AddComponent<MeshRenderer>().SharedMaterial = material;
            child.Transform.LocalPosition = src.LocalPosition;
            child.Transform.LocalRotation = src.LocalRotation;
            child.Transform.LocalScale = src.LocalScale;
            owner.meshes.Add(meshes[i]);
        }
        if (position is { } p) root.Transform.Position = p;
        if (timed) Destroy(root, duration);
        return root;
    }
}
