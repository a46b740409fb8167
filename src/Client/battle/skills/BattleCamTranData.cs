using System.Numerics;
using Engine.Core;

namespace Game;

/// <summary>An authored camera position and rotation; kept as data, read by nothing in the host.</summary>
public sealed class BattleCamTranData : EngineObject
{
    public Vector3 camPos;
    public Vector3 camRota;

    public Vector3 CamPos => camPos;

    public Vector3 CamRota => camRota;
}
