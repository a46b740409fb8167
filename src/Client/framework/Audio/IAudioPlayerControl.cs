using System.Numerics;
using Engine.Core;

namespace Tavrin;

/// <summary>The manager's side of a player.</summary>
public interface IAudioPlayerControl
{
    void SetPosition(Vector3 position);

    void Follow(Transform trans);

    void Play();

    void Update();

    void Release();
}
