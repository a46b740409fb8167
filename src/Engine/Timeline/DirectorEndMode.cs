namespace Engine.Timeline;

/// <summary>What a playing director does when its time reaches the cutscene's duration.</summary>
public enum DirectorEndMode
{
    /// <summary>Evaluates the last moment, then stops (the graph is dropped).</summary>
    Stop,
    /// <summary>Stays playing at the end, evaluating the last moment every frame.</summary>
    Hold,
    /// <summary>Goes on from the start; the graph is kept.</summary>
    Loop,
}
