namespace QQPC;

/// <summary>The ids of the messages on the game-hall pipe.</summary>
public enum QQMsgType
{
    CS_GAME_EXIT = 1,
    SC_BOSSKEY = 3,
    SC_WND_BRINGTOP = 4,
    SC_RESPONSE_NEWCONN = 11,
    SC_RESPONSE_NEWCONN_RUFUSE = 12,
}
