/*
 * Keeps a queue of pooled arrow objects leading from a moving transform to a fixed point over the
 * navigation mesh. BeginShow stores both ends and enables the component; OnEnable drops the old
 * path and requests the arrow pool if needed. The Check routine, started in Awake, then calls
 * reseetArrow whenever no path is laid, and otherwise works on the head of the queue, the
 * remaining arrow closest to the path's start. No arrows are laid until the pool has reported
 * success.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Navigation;
using Engine.Scripting;
using Tavrin;

namespace Game;

/// <summary>
/// Arrows along the navigation path from a moving object to a target: laid out every
/// <c>arrowDis</c> along each path segment, recycled as the object passes them, laid out again
/// when it strays farther than <c>resetDis</c> from the next one or has passed them all while still
/// far from the target. Checked every 0.1 seconds of game time.
/// </summary>
[LuaClass]
public sealed class TargetArrow : Behaviour
{
    [SerializeField] private int arrowEffId;
    private Vector3 targetPos;
    private Transform? from;
    [SerializeField] private float arrowDis = 1f;
    [SerializeField] private float resetDis = 3f;
    private bool arrowResReady;
    private readonly Queue<GameObject> arrows = new();
    private static NavMeshPath? navMeshPath;
    private WaitForSeconds? waitSec;
    private bool pathGenerated;
    private bool poolFailed;
    private bool registering;
    private bool spacingWarned;

    /// <summary>
    /// Call this before the component is first enabled: the pool is registered for the effect id
    /// held at that moment, while each later layout asks the pool for the current id.
    /// </summary>
    [LuaHide]
    public void Configure(int effectId, float spacing, float strayDistance)
    {
        arrowEffId = effectId;
        arrowDis = spacing;
        resetDis = strayDistance;
    }

    [LuaHide]
    public int ArrowCount => arrows.Count;

    [LuaHide]
    public IEnumerable<GameObject> Arrows => arrows;

    public void BeginShow(Transform from, Vector3 targetPos)
    {
        this.from = from;
        this.targetPos = targetPos;
        Enabled = true;
    }

    public void Stop() => Enabled = false;

    protected override void Awake()
    {
        navMeshPath = new NavMeshPath();
        waitSec = new WaitForSeconds(0.1f);
        StartRoutine(Check());
    }

    protected override void OnEnable()
    {
        pathGenerated = false;
        RecycleAll();
        if (!arrowResReady && !poolFailed && !registering)
        {
            var pools = GameObjectPool.Singleton();
            if (!IsAlive(pools))
                return;
            // Set before the call, so that a callback running inside RegisterPool can still clear
            // it; until then, disabling and enabling again sends no second request.
            registering = true;
            pools!.RegisterPool(ResManager.EffectIdToAssetId(arrowEffId), false, error =>
            {
                registering = false;
                if (error is null)
                {
                    arrowResReady = true;
                    return;
                }
                // Failed once: say so once and lay no arrows.
                poolFailed = true;
                Log.Error($"TargetArrow: arrow pool of effect {arrowEffId} failed to load: {error}");
            });
        }
    }

    protected override void OnDisable()
    {
        RecycleAll();
        pathGenerated = false;
    }

    private void RecycleAll()
    {
        var pools = GameObjectPool.Singleton();
        while (arrows.Count > 0)
        {
            var arrow = arrows.Dequeue();
            if (IsAlive(pools)) pools!.Release(arrow);
            else Destroy(arrow);
        }
    }

    private IEnumerator Check()
    {
        while (true)
        {
            yield return waitSec;
            if (!IsActiveAndEnabled || !arrowResReady || poolFailed || !from)
                continue;
            if (!pathGenerated)
            {
                reseetArrow();
                continue;
            }
            while (true)
            {
                if (arrows.Count == 0)
                {
                    // With a spacing of 1, ends 3 or more apart clear the flag and the next tick
                    // lays a new path; closer ends stay without arrows.
                    if (Vector3.Distance(from!.Position, targetPos) >= 3f * arrowDis)
                        pathGenerated = false;
                    break;
                }
                var first = arrows.Peek();
                // Arrows face along their segment, so a positive Z in the arrow's local space
                // means the object has passed it. The stray test comes first, so an object beyond
                // resetDis gets a new layout even when it is past the arrow.
                var p = first.Transform.InverseTransformPoint(from!.Position);
                if (p.Length() > resetDis)
                {
                    reseetArrow();
                    break;
                }
                if (p.Z > 0f)
                {
                    arrows.Dequeue();
                    GameObjectPool.Singleton()?.Release(first);
                    // Tests the new head at once, so several passed arrows can go in one tick.
                    continue;
                }
                break;
            }
        }
    }

    private void reseetArrow()
    {
        RecycleAll();
        var start = from!.Position;
        if (!NavMesh.CalculatePath(start, targetPos, NavMesh.AllAreas, navMeshPath!))
        {
            // The old arrows are already gone and pathGenerated keeps its value: a first layout is
            // tried again on the next tick, a later one once Check finds the queue empty and the
            // target far.
            Log.Error($"TargetArrow:reseetArrow ERROR,CalculatePath Failed,targetPos={targetPos},fromPos={start} ({Name})");
            return;
        }
        if (!(arrowDis > 0f))
        {
            // A spacing of 0 makes the distance test in Check pass every time, so this branch is
            // reached repeatedly; the flag keeps the warning to one.
            if (!spacingWarned)
                Log.Warning($"TargetArrow: arrow spacing {arrowDis} lays no arrows ({Name})");
            spacingWarned = true;
            pathGenerated = true;
            return;
        }
        var pools = GameObjectPool.Singleton();
        var id = ResManager.EffectIdToAssetId(arrowEffId);
        var corners = navMeshPath!.Corners;
        var segStart = corners[0];
        int counter = 0;
        for (int c = 1; c < corners.Length; c++)
        {
            var corner = corners[c];
            float length = Vector3.Distance(segStart, corner);
            var ray = new Ray(segStart, corner - segStart);
            // A length of 2.5 at spacing 1 rounds to 2 arrows, at 0 and 1; a length of 0.4 gives
            // none.
            int n = (int)MathF.Round(length / arrowDis, MidpointRounding.ToEven);
            for (int v = 0; v < n; v++)
            {
                var arrow = IsAlive(pools) ? pools!.Get(id, Transform, true) : null;
                if (!arrow)
                    continue;
                arrow!.Name = counter.ToString(System.Globalization.CultureInfo.InvariantCulture);
                counter++;
                var point = ray.GetPoint(arrowDis * v);
                arrow.Transform.Position = NavMesh.SamplePosition(point, out var near, 10f, NavMesh.AllAreas) ? near.Position : point;
                if (ray.Direction.LengthSquared() > 0f)
                    arrow.Transform.Rotation = Mathx.LookRotation(ray.Direction);
                arrows.Enqueue(arrow);
            }
            // The next segment starts one spacing after the last arrow, not at the corner, which
            // keeps the gaps even: 2 along in the 2.5 example, or slightly past the corner when
            // the count was rounded up.
            segStart = ray.GetPoint(arrowDis * n);
        }
        pathGenerated = true;
    }
}
