using Engine.Core;

namespace Engine.Scenes;

/// <summary>A scene as scripts see it: name, build index, validity, loaded state, handle and root objects.</summary>
[Engine.Scripting.LuaClass]
public readonly struct Scene : IEquatable<Scene>
{
    internal readonly SceneData? Data;

    internal Scene(SceneData? data) => Data = data;

    public string Name => Data?.Name ?? "";

    /// <summary>Index in the build list, or -1 for a scene that is not in it.</summary>
    public int BuildIndex => Data?.BuildIndex ?? -1;

    /// <summary>True for a scene that exists (loading or loaded) and has not been unloaded.</summary>
    public bool IsValid => Data is not null && !Data.Unloaded;

    public bool IsLoaded => Data is { Loaded: true, Unloaded: false };

    /// <summary>Unique per scene instance; 0 for the invalid scene.</summary>
    public int Handle => Data?.Handle ?? 0;

    public int RootCount => Data?.Roots.Count ?? 0;

    public GameObject[] GetRootGameObjects() => Data?.Roots.Where(EngineObject.IsAlive).ToArray() ?? [];

    public void GetRootGameObjects(List<GameObject> result)
    {
        result.Clear();
        if (Data is not null) result.AddRange(Data.Roots.Where(EngineObject.IsAlive));
    }

    public bool Equals(Scene other) => ReferenceEquals(Data, other.Data);
    public override bool Equals(object? obj) => obj is Scene s && Equals(s);
    public override int GetHashCode() => Handle;
    public static bool operator ==(Scene a, Scene b) => a.Equals(b);
    public static bool operator !=(Scene a, Scene b) => !a.Equals(b);
    public override string ToString() => IsValid ? $"{Name} ({BuildIndex})" : "(invalid scene)";
}
