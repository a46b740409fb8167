/*
 * Saves an animator's state in OnDisable and plays it back in OnEnable, with two dictionaries
 * carrying the data between them. Start supplies the animator, so until it has run both callbacks
 * find no live animator and do nothing more than empty the dictionaries on disable. Each snapshot
 * serves one enable: OnEnable clears it after use, and OnDisable clears leftovers before reading
 * again.
 */
using Engine.Animation;
using Engine.Core;

namespace Game;

/// <summary>
/// Keeps an animator's layer states and parameter values across a disable and the next enable
/// of its object (pooled objects), and writes the default values back while it is away.
/// </summary>
public sealed class RehydrateAnimator : Behaviour
{
    private Animator? _animator;
    private readonly Dictionary<int, (int StateHash, float NormalizedTime)> _stateInfoByLayer = new();
    private readonly Dictionary<AnimatorControllerParameter, object> _parameterValues = new();

    protected override void Start() => _animator = GetComponent<Animator>();

    protected override void OnDisable()
    {
        _stateInfoByLayer.Clear();
        _parameterValues.Clear();
        if (!IsAlive(_animator))
            return;
        for (int layer = 0; layer < _animator.LayerCount; layer++)
        {
            var info = _animator.GetCurrentAnimatorStateInfo(layer);
            _stateInfoByLayer[layer] = (info.FullPathHash, info.NormalizedTime);
        }
        foreach (var parameter in _animator.Parameters)
        {
            // The arms share no common type, so each value is boxed as its own float, int or bool,
            // and OnEnable must unbox to exactly that type. Triggers take the last arm and are
            // read as bools.
            _parameterValues[parameter] = parameter.Type switch
            {
                AnimatorControllerParameterType.Float => _animator.GetFloat(parameter.NameHash),
                AnimatorControllerParameterType.Int => _animator.GetInteger(parameter.NameHash),
                _ => _animator.GetBool(parameter.NameHash),
            };
        }
        // Must come after both loops, or the snapshot would hold the defaults instead of the live
        // values.
        _animator.WriteDefaultValues();
    }

    protected override void OnEnable()
    {
        if (!IsAlive(_animator))
            return;
        foreach (var (layer, state) in _stateInfoByLayer)
            _animator.Play(state.StateHash, layer, state.NormalizedTime);
        foreach (var (parameter, value) in _parameterValues)
        {
            switch (parameter.Type)
            {
                case AnimatorControllerParameterType.Float:
                    _animator.SetFloat(parameter.NameHash, (float)value);
                    break;
                case AnimatorControllerParameterType.Int:
                    _animator.SetInteger(parameter.NameHash, (int)value);
                    break;
                case AnimatorControllerParameterType.Bool:
                    _animator.SetBool(parameter.NameHash, (bool)value);
                    break;
                case AnimatorControllerParameterType.Trigger:
                    // Only a trigger that was pending is raised again; a saved false needs no
                    // call.
                    if ((bool)value)
                        _animator.SetTrigger(parameter.NameHash);
                    break;
            }
        }
        _stateInfoByLayer.Clear();
        _parameterValues.Clear();
    }
}
