namespace Engine.Controls;

/// <summary>An input source that reports whatever the test set on <see cref="Next"/>.</summary>
public sealed class ScriptedInputSource : IInputSource
{
    public InputState Next { get; } = new();

    public void Read(InputState state) => state.CopyFrom(Next);
}
