using System.Numerics;
using Engine.Core;

namespace Vitrel;

/// <summary>
/// A change mark for one transform, kept by its watcher: changed when the transform's world matrix
/// differs from the one last cleared, or when marked by hand.
/// </summary>
internal struct TransformWatch
{
    private Matrix4x4 _seen;
    private bool _marked;
    private bool _known;

    public void Mark() => _marked = true;

    public readonly bool HasChanged(Transform? t) => t is not null && (_marked || !_known || t.LocalToWorldMatrix != _seen);

    public void Clear(Transform? t)
    {
        _marked = false;
        if (t is null) return;
        _seen = t.LocalToWorldMatrix;
        _known = true;
    }
}
