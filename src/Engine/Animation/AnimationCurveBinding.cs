using Engine.Maths;

namespace Engine.Animation;

/// <summary>
/// One animated value of a clip: the object at <see cref="Path"/> below the animated root ("" is
/// the root, "a/b" a descendant), the component type on it, and the property: a field or property
/// name, with ".x"/".y"/".z"/".w" or ".r"/".g"/".b"/".a" for one channel of a vector, quaternion or
/// colour (for example "localPosition.x" of <c>Transform</c>). Components that implement
/// <see cref="IPropertyAnimationTarget"/> are asked first, by the whole property name.
/// </summary>
public sealed record AnimationCurveBinding(string Path, Type ComponentType, string Property, AnimationCurve Curve);
