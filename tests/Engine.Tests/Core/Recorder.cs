/*
 * Writes lifecycle callbacks as "Label.Callback" strings into one static list, so a test can check
 * their order across several objects. All instances share the list, and tests empty it before the
 * part they check.
 */
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>A behaviour that writes each callback it gets into a shared journal.</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> Journal = new();
    /// <summary>
    /// Read at the moment of each callback, so one that arrives before the label is assigned is
    /// journalled under "r".
    /// </summary>
    public string Label = "r";

    private void Note(string what) => Journal.Add($"{Label}.{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationQuit() => Note("OnApplicationQuit");
    protected internal override void OnTransformParentChanged() => Note("OnTransformParentChanged");

    public static List<string> Take()
    {
        // Copied before the clear, because returning Journal itself would hand the caller an
        // emptied list that later callbacks refill.
        var copy = Journal.ToList();
        Journal.Clear();
        return copy;
    }
}
