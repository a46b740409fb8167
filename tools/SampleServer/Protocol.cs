namespace SampleServer;

/// <summary>Message numbers of the sample game (see docs/SAMPLE_PROTOCOL.md).</summary>
public static class Protocol
{
    public const int NameWidth = 32;
    public const int ErrorWidth = 64;
    public const int MaxChatBytes = 512;
    public const int MaxClientFrame = 64 * 1024;

    // client -> server (int16 message type)
    public const short Login = 1;
    public const short Move = 2;
    public const short Chat = 3;
    public const short Logout = 4;
    public const short Ping = 5;
    public const short Flood = 6;

    // server -> client (uint16 command)
    public const ushort Welcome = 101;
    public const ushort PlayerList = 102;
    public const ushort PlayerJoined = 103;
    public const ushort PlayerLeft = 104;
    public const ushort Update = 105;
    public const ushort ChatMessage = 106;
    public const ushort Error = 107;
    public const ushort Pong = 108;
    public const ushort FloodData = 109;

    // error codes
    public const int ErrorBadName = 1;
    public const int ErrorNotLoggedIn = 2;
    public const int ErrorAlreadyLoggedIn = 3;
    public const int ErrorBadMessage = 4;
}
