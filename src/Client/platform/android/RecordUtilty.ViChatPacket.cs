namespace Tavrin;

public static partial class RecordUtilty
{
    /// <summary>One packet of a voice message: the encoded bytes of one chunk of <see cref="DataLength"/> samples.</summary>
    public sealed class ViChatPacket
    {
        public int Length;
        public int DataLength;
        public byte[] Data = [];
    }
}
