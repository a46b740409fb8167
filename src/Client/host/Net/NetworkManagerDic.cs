namespace Game;

public sealed partial class NetworkManager
{
    /// <summary>Receive budget table: queue-length threshold to messages delivered per frame below it.</summary>
    [Serializable]
    public sealed class NetworkManagerDic : Tavrin.SerializableDictionary<int, int>
    {
    }
}
