namespace QQPC;

/// <summary>One command of the game hall, as JSON; missing keys keep the defaults.</summary>
[Serializable]
public sealed class QQCmdMessage
{
    public string cmd = string.Empty;
    public string param = string.Empty;
    public int height;
    public string url = string.Empty;
    public int width;
    public int show;
}
