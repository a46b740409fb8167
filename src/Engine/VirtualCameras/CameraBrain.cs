using Engine.Core;
using Engine.Rendering;

namespace Engine.VirtualCameras;

/// <summary>
/// On the real camera: after the frame's updates it places the camera where the live virtual
/// camera wants it, blending over <see cref="DefaultBlend"/> seconds (0: a cut) when the live
/// camera changes.
/// </summary>
[Engine.Scripting.LuaClass]
[RequireComponent(typeof(Camera))]
public sealed class CameraBrain : Behaviour
{
    public float DefaultBlend;

    private VirtualCamera? _live;
    private CameraState _from;
    private float _blendTime;
    private float _blendLength;
    private bool _hasState;

    public VirtualCamera? ActiveVirtualCamera => _live;

    public bool IsBlending => _blendLength > 0f && _blendTime < _blendLength;

    protected internal override void LateUpdate() => ManualUpdate(Time.DeltaTime);

    /// <summary>One placement step of <paramref name="deltaTime"/> seconds.</summary>
    public void ManualUpdate(float deltaTime)
    {
        var cam = GetComponent<Camera>();
        if (!cam) return;
        var live = VirtualCameraRegistry.Live();
        if (live is null) return;
        if (!ReferenceEquals(live, _live))
        {
            _from = _hasState ? Current(cam!) : default;
            _blendLength = _hasState && _live is not null ? DefaultBlend : 0f;
            _blendTime = 0f;
            _live = live;
        }
        live.UpdateState(deltaTime);
        var state = live.State;
        if (IsBlending)
        {
            _blendTime += deltaTime;
            float t = Math.Clamp(_blendTime / _blendLength, 0f, 1f);
            state = CameraState.Lerp(_from, state, t * t * (3f - 2f * t));
        }
        Transform.Position = state.Position;
        Transform.Rotation = state.Rotation;
        cam!.FieldOfView = state.FieldOfView;
        _hasState = true;
    }

    private CameraState Current(Camera cam) =>
        new() { Position = Transform.Position, Rotation = Transform.Rotation, FieldOfView = cam.FieldOfView };
}
