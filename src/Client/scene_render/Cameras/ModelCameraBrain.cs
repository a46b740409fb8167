using System.Numerics;
using Engine.Core;
using Engine.Scripting;

namespace Game;

/// <summary>Holds the model camera's current framing record, looked up by key, and the values of the main resource path.</summary>
[LuaClass]
public sealed class ModelCameraBrain : Behaviour
{
    [SerializeField] private ModelCameraDataAsset? m_DataAsset;
    private ModelCameraData? m_Data;
    private string? m_Key = string.Empty;
    private string curMainResPath = string.Empty;
    public Vector3 curMainResOffset;
    public Vector3 curMainResEularAngle;
    public Action<ModelCameraData>? OnDataChanged;

    [LuaHide]
    public ModelCameraDataAsset? DataAsset
    {
        get => m_DataAsset;
        set => m_DataAsset = value;
    }

    [LuaHide]
    public ModelCameraData? Data => m_Data;

    public string? Key
    {
        get => m_Key;
        set
        {
            m_Key = value;
            m_Data = m_DataAsset!.GetData(value!);
        }
    }

    /// <summary>A new path reads its offset and angles from the current record; the same path again reads nothing.</summary>
    public string CurMainResPath
    {
        get => curMainResPath;
        set
        {
            if (!string.Equals(value, curMainResPath, StringComparison.Ordinal))
            {
                curMainResOffset = m_Data!.GetResOffset(value);
                curMainResEularAngle = m_Data.GetEularAngle(value);
            }
            curMainResPath = value;
        }
    }

    /// <summary>A fresh lookup of the current key.</summary>
    public ModelCameraData GetData() => m_DataAsset!.GetData(Key!);

    /// <summary>Back to the state for reuse: no key, a default record, no callback; the path and its values stay.</summary>
    public void OnRelease()
    {
        m_Key = null;
        m_Data = new ModelCameraData();
        OnDataChanged = null;
    }
}
