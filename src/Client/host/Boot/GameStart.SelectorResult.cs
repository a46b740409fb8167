namespace Game;

public sealed partial class GameStart
{
    /// <summary>The selector server's record: "99" in <see cref="gate"/> selects the review mini game.</summary>
    [Serializable]
    public sealed class SelectorResult
    {
        public string? gate;
        public string? token;
    }
}
