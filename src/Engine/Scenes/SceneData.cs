using Engine.Core;

namespace Engine.Scenes;

/// <summary>The engine's record of one scene; <see cref="Scene"/> is the value handed out.</summary>
internal sealed class SceneData
{
    private static int _nextHandle;

    public SceneData(string name, int buildIndex, bool persistent = false)
    {
        Name = name;
        BuildIndex = buildIndex;
        Persistent = persistent;
        Handle = Interlocked.Increment(ref _nextHandle);
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public int Handle { get; }
    public bool Persistent { get; }
    public bool Loaded { get; set; }
    public bool Unloaded { get; set; }
    public SiblingList<GameObject> Roots { get; } = new();
}
