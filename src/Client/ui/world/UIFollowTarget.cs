using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// Keeps a UI element over a world object: placed every late update while enabled; its object
/// shown exactly while the target's object is; switched off while the target is well off screen
/// (outside -0.3..1.3 of the main camera's viewport) and on again when it comes back.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class UIFollowTarget : Behaviour
{
    public Transform? target;
    public Vector3 offset;
    public bool adaptBound;
    public float adaptOffset = 0.5f;
    public float scaleMaxY = 1;
    public float boundMaxY;
    public bool checkScale;
    public RectTransform? cacheTransform;
    [System.NonSerialized] private Routine? _screenRoutine, _activityRoutine;

    public Transform? Target { get => target; set => target = value; }
    public Vector3 Offset { get => offset; set => offset = value; }
    public bool AdaptBound { get => adaptBound; set => adaptBound = value; }
    public float AdaptOffset { get => adaptOffset; set => adaptOffset = value; }
    public float ScaleMaxY { get => scaleMaxY; set => scaleMaxY = value; }

    private Vector3 FollowPoint => offset.LengthSquared() < 1e-10f ? target!.Position : target!.TransformPoint(offset);

    protected override void Awake() { if (cacheTransform is null || !cacheTransform) cacheTransform = GameObject.GetComponent<RectTransform>(); }

    protected override void OnEnable() => Sync();
    protected override void LateUpdate() => Sync();

    private void Sync()
    {
        if (target is null || !target || !IsActiveAndEnabled || cacheTransform is null) return;
        if (!LuaManager.Enable) return;
        Place();
    }

    private void Place()
    {
        if (UIManager.Singleton() is { } m && m) m.PosSceneToUI(cacheTransform!, FollowPoint);
    }

    protected override void Start()
    {
        _activityRoutine = Tavrin.Scheduler.RunCoroutine(Activity());
        _screenRoutine = Tavrin.Scheduler.RunCoroutine(Screen());
    }

    protected override void OnDestroy()
    {
        if (_activityRoutine is not null) Tavrin.Scheduler.StopRunCoroutine(_activityRoutine);
        if (_screenRoutine is not null) Tavrin.Scheduler.StopRunCoroutine(_screenRoutine);
        target = null;
    }

    private IEnumerator Activity()
    {
        while (this)
        {
            bool show = target is not null && target && target.GameObject.ActiveSelf;
            if (GameObject.ActiveSelf != show) GameObject.SetActive(show);
            yield return null;
        }
    }

    /// <summary>Whether a viewport point counts as on screen (a margin of 0.3 around it; depth not tested).</summary>
    public static bool OnScreen(Vector3 viewport) => viewport.X > -0.3f && viewport.X < 1.3f && viewport.Y > -0.3f && viewport.Y < 1.3f;

    private IEnumerator Screen()
    {
        yield return null;
        while (this)
        {
            if (GameObject.ActiveSelf && target is not null && target)
            {
                var cam = SceneManager.MainCamera;
                bool on = cam is null || !cam || OnScreen(cam.WorldToViewportPoint(FollowPoint));
                if (Enabled && !on) { Enabled = false; Place(); }
                else if (!Enabled && on) Enabled = true;
            }
            yield return null;
        }
    }
}
