using System.Numerics;
using Engine.Core;
using Engine.Scripting;

namespace Game;

/// <summary>Framing limits of a model for the scripts.</summary>
[LuaClass]
public sealed class ModelCameraProperty : Behaviour
{
    public bool locked;
    public Vector3 boundMax;
    public Vector3 boundMin;
}
