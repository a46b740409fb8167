using Engine.Core;

namespace Engine.Serialization;

/// <summary>
/// The problems met while reading or writing one document, each naming the document, the
/// object path and the field. Every problem is also written to the engine console.
/// </summary>
public sealed class DocumentProblems
{
    private readonly List<string> _messages = new();

    public DocumentProblems(string document)
    {
        Document = document;
    }

    /// <summary>The document's name (file or asset name) used in messages.</summary>
    public string Document { get; }

    public IReadOnlyList<string> Messages => _messages;

    public bool Any => _messages.Count > 0;

    /// <summary>Records a problem at a place ("object 'Root/Arm' component 'Game.Spin' field 'speed'").</summary>
    public void Add(string where, string problem)
    {
        var text = string.IsNullOrEmpty(where) ? $"Document '{Document}': {problem}" : $"Document '{Document}': {where}: {problem}";
        _messages.Add(text);
        Log.Error(text);
    }
}
