namespace Engine.Timeline;

/// <summary>One output of a cutscene asset: its stream name and the track that feeds it.</summary>
public readonly record struct CutsceneOutput(string StreamName, CutsceneTrack SourceTrack);
