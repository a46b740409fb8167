namespace Game;

/// <summary>The authored framing records of the model camera by key.</summary>
[Serializable]
public sealed class ModelCameraDataAsset : IDisposable
{
    public Datas m_Datas = new();

    /// <summary>The stored record, or a new default one (not stored) for an unknown key.</summary>
    public ModelCameraData GetData(string key) =>
        key is not null && m_Datas is not null && m_Datas.TryGetValue(key, out var d) && d is not null ? d : new ModelCameraData();

    /// <summary>Replaces or adds the key's record; an empty or missing key is ignored.</summary>
    public void SetData(string key, ModelCameraData data)
    {
        if (string.IsNullOrEmpty(key))
            return;
        m_Datas ??= new Datas();
        m_Datas[key] = data;
    }

    public void Dispose()
    {
    }

    [Serializable]
    public sealed class Datas : Vitrel.SerializableDictionary<string, ModelCameraData>
    {
    }
}
