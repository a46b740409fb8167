using Engine.Animation;

namespace Tavrin;

/// <summary>
/// A listener of a named animator event: the event's parameter text and the state that fired it.
/// Handlers compare by delegate equality, so the one returned by a listen call removes it again.
/// </summary>
public delegate void AnimatorEventHandler(string param, AnimatorStateInfo stateInfo);
