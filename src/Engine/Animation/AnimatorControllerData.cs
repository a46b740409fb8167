/*
 * Converts a controller to a serializable record tree and back. From flattens object references to
 * names: a transition keeps its destination's name and a behaviour its full type name plus JSON
 * fields. ToController rebuilds the graph in order: parameters first, then for each layer its
 * states with their behaviours, then the default state, and last the transitions, which need the
 * states to exist. Entries that fail a check are mostly skipped with a line added to the caller's
 * problems list, so one bad entry does not stop the load.
 */
using Engine.Serialization;

namespace Engine.Animation;

/// <summary>
/// The document form of an <see cref="AnimatorController"/> (bundle kind "AnimatorController",
/// ".controller"): parameters and layers of states; clips are asset references; transitions name
/// their destination state; state behaviours name their type and carry their fields.
/// </summary>
[Serializable]
public sealed class AnimatorControllerData
{
    public AnimatorParameterData[] parameters = [];
    public AnimatorLayerData[] layers = [];

    /// <summary>
    /// Names are enough to identify states because AddState refuses a repeated name within a layer.
    /// A layer without a default state is written with an empty name, which ToController reads as
    /// no explicit choice.
    /// </summary>
    public static AnimatorControllerData From(AnimatorController c) => new()
    {
        parameters = c.Parameters.Select(p => new AnimatorParameterData
        {
            name = p.Name, type = p.Type, defaultFloat = p.DefaultFloat, defaultInt = p.DefaultInt, defaultBool = p.DefaultBool,
        }).ToArray(),
        layers = c.Layers.Select(l => new AnimatorLayerData
        {
            name = l.Name,
            defaultWeight = l.DefaultWeight,
            defaultState = l.DefaultState?.Name ?? "",
            states = l.States.Select(s => new AnimatorStateData
            {
                name = s.Name,
                clip = s.Clip,
                speed = s.Speed,
                loop = s.Loop,
                tag = s.Tag,
                transitions = s.Transitions.Select(t => new AnimatorTransitionData
                {
                    destination = t.DestinationState.Name,
                    hasExitTime = t.HasExitTime,
                    exitTime = t.ExitTime,
                    offset = t.Offset,
                    duration = t.Duration,
                    hasFixedDuration = t.HasFixedDuration,
                    conditions = t.Conditions.Select(x => new AnimatorConditionData { mode = x.Mode, parameter = x.Parameter, threshold = x.Threshold }).ToArray(),
                }).ToArray(),
                behaviours = s.Behaviours.Select(b => new StateBehaviourData
                {
                    type = b.GetType().FullName ?? "",
                    fields = PlainJson.ToJson(b),
                }).ToArray(),
            }).ToArray(),
        }).ToArray(),
    };

    /// <summary>The controller; what can't be built (duplicate names, unknown states or behaviour types) is left out and reported.</summary>
    public AnimatorController ToController(string name, List<string> problems)
    {
        var c = new AnimatorController(name);
        foreach (var p in parameters ?? [])
        {
            // Checked up front because AddParameter throws on an empty or repeated name. The first
            // of two equal names wins: with "Speed" as Float and then "Speed" as Int, the Float
            // stays and the Int is reported.
            if (p is null || string.IsNullOrEmpty(p.name) || c.Parameters.Any(x => x.Name == p.name))
            {
                problems.Add($"parameter '{p?.name}': missing or repeated name");
                continue;
            }
            var made = c.AddParameter(p.name, p.type);
            made.DefaultFloat = p.defaultFloat;
            made.DefaultInt = p.defaultInt;
            made.DefaultBool = p.defaultBool;
        }
        foreach (var l in layers ?? [])
        {
            if (l is null || string.IsNullOrEmpty(l.name)) continue;
            var layer = c.AddLayer(l.name);
            layer.DefaultWeight = l.defaultWeight;
            // Pairs each accepted record with the state built from it, so the transition pass
            // below skips rejected records and never attaches a duplicate's transitions to the
            // state that kept the name.
            var made = new List<(AnimatorStateData Data, AnimatorState State)>();
            foreach (var s in l.states ?? [])
            {
                // Uniqueness is per layer, so two layers may each have a state "Idle".
                if (s is null || string.IsNullOrEmpty(s.name) || layer.States.Any(x => x.Name == s.name))
                {
                    problems.Add($"layer '{l.name}' state '{s?.name}': missing or repeated name");
                    continue;
                }
                var state = layer.AddState(s.name, s.clip);
                state.Speed = s.speed;
                state.Loop = s.loop;
                state.Tag = s.tag;
                foreach (var b in s.behaviours ?? [])
                {
                    // A behaviour that can't be made is reported by MakeBehaviour and left off;
                    // the state itself is kept.
                    if (b is not null && MakeBehaviour(b, $"layer '{l.name}' state '{s.name}'", problems) is { } behaviour)
                        state.Behaviours.Add(behaviour);
                }
                made.Add((s, state));
            }
            // AddState has already made the first state the default, so an empty or unknown name
            // leaves that one in place. With states "Idle" and "Run", "Run" selects the second,
            // while "Jump" is reported and "Idle" remains.
            if (!string.IsNullOrEmpty(l.defaultState))
            {
                var d = layer.States.FirstOrDefault(x => x.Name == l.defaultState);
                if (d is null) problems.Add($"layer '{l.name}': default state '{l.defaultState}' does not exist");
                else layer.DefaultState = d;
            }
            // A second pass, since a transition may point to a state listed later, or back to its
            // own. Resolving while states were still being added would reject forward references
            // such as "Idle" to "Run".
            foreach (var (data, state) in made)
            {
                foreach (var t in data.transitions ?? [])
                {
                    // The lookup stays within this layer, so a destination that exists only in
                    // another layer counts as unknown.
                    var to = t is null ? null : layer.States.FirstOrDefault(x => x.Name == t.destination);
                    if (t is null || to is null)
                    {
                        problems.Add($"layer '{l.name}' state '{state.Name}': transition to unknown state '{t?.destination}'");
                        continue;
                    }
                    var transition = state.AddTransition(to, t.hasExitTime, t.exitTime);
                    transition.Offset = t.offset;
                    transition.Duration = t.duration;
                    transition.HasFixedDuration = t.hasFixedDuration;
                    foreach (var x in t.conditions ?? [])
                    {
                        if (x is not null) transition.AddCondition(x.mode, x.parameter ?? "", x.threshold);
                    }
                }
            }
        }
        return c;
    }

    /// <summary>
    /// Creates a behaviour from its type name and JSON fields, or reports the problem and returns
    /// null if the name gives no usable type.
    /// </summary>
    private static StateMachineBehaviour? MakeBehaviour(StateBehaviourData data, string where, List<string> problems)
    {
        // The type name comes from the document, so the lookup result must also derive from
        // StateMachineBehaviour before an instance is made; the cast below relies on it.
        var type = AuthoredTypes.FindDataRecord(data.type ?? "");
        if (type is null || !typeof(StateMachineBehaviour).IsAssignableFrom(type))
        {
            problems.Add($"{where}: '{data.type}' is not a [Serializable] state behaviour type of an allowed assembly");
            return null;
        }
        // nonPublic lets a type with a private parameterless constructor be created too.
        var behaviour = (StateMachineBehaviour)Activator.CreateInstance(type, nonPublic: true)!;
        try
        {
            PlainJson.FromJsonOverwrite(string.IsNullOrWhiteSpace(data.fields) ? "{}" : data.fields, behaviour);
        }
        catch (PlainJsonException e)
        {
            // Bad JSON is reported but the instance is still returned, so the state keeps its
            // behaviour. Only PlainJsonException is handled; other exceptions reach the caller.
            problems.Add($"{where}: behaviour '{data.type}': {e.Message}");
        }
        return behaviour;
    }
}
