namespace Engine.Core;

/// <summary>
/// A polled wait object: a routine that yields it resumes once <see cref="KeepWaiting"/> is
/// false. The test is asked at most once per frame, never in the frame the routine yielded.
/// </summary>
[Engine.Scripting.LuaClass]
public abstract class CustomYieldInstruction
{
    public abstract bool KeepWaiting { get; }
}
