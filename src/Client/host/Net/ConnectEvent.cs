namespace Game;

public sealed partial class NetworkManager
{
    /// <summary>A connection's outcome waiting for the main thread: a connect result or a disconnect.</summary>
    public sealed class ConnectEvent
    {
        public enum Event
        {
            Connect = 0,
            Disconnect = 1,
        }

        public Event eve;
        public bool suc;
        public uint conHandle;
        public uint netId;
    }
}
