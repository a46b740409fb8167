namespace Tavrin;

public sealed partial class AudioItem
{
    /// <summary>How an item chooses its entries.</summary>
    public enum AudioPlayMode
    {
        SequencePick = 0,
        ShufflePick = 1,
        RandomPick = 2,
        SequenceLoop = 3,
        ShuffleLoop = 4,
        RandomLoop = 5,
    }
}
