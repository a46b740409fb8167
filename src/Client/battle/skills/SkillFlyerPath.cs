using Engine.Core;
using Engine.Scripting;

namespace Game;

/// <summary>
/// A flyer's path description. The path type and its parameters are the scripts' to interpret:
/// when the flyer begins they install <see cref="UpdatePathDel"/>, which the flyer calls every
/// frame with its time in seconds; it moves <see cref="Tran"/> and reports hit points and the end.
/// </summary>
[Serializable]
[LuaClass]
public class SkillFlyerPath
{
    [LuaHide] public float speedScale = 1f;
    [LuaHide] public string pathTypeKey = "";
    [LuaHide] public string[] pathParams = [];

    [NonSerialized] private Transform? tran;

    public string PathTypeKey => pathTypeKey;

    public float SpeedScale => speedScale;

    public string[] PathParams => pathParams;

    /// <summary>The flyer's transform.</summary>
    public Transform? Tran
    {
        get => tran;
        [LuaHide] set => tran = value;
    }

    /// <summary>Called every frame with the flyer's time in seconds.</summary>
    public Action<float>? UpdatePathDel { get; set; }

    [LuaHide] public Action<int>? OnHitPointDel { get; set; }

    [LuaHide] public Action? OnEndDel { get; set; }

    /// <summary>A hit point: 0 or less hits every target, a positive index only that one.</summary>
    public void OnHitPoint(int idx) => OnHitPointDel?.Invoke(idx);

    public void OnEnd() => OnEndDel?.Invoke();

    public void Stop() { }
}
