using Engine.Scripting;

namespace Game;

/// <summary>The authored table of game scenes: for each scene name its main, important and unimportant levels.</summary>
[Serializable]
[LuaClass]
public sealed class SceneResMap
{
    public DataDic data = new();

    /// <summary>The scene's levels, or null when the table lacks the name.</summary>
    public Data? GetData(string sceneKey) =>
        sceneKey is not null && data is not null && data.TryGetValue(sceneKey, out var d) ? d : null;

    [Serializable]
    public sealed class DataDic : Vitrel.SortedSerializableDictionary<string, Data>
    {
    }

    /// <summary>One game scene: a main level, important levels in load order, unimportant levels in queue order.</summary>
    [Serializable]
    [LuaClass]
    public sealed class Data
    {
        public string main = string.Empty;
        public string[] important = [];
        public string[] unimportant = [];
        /// <summary>Used by the authoring tool only.</summary>
        public string editor = string.Empty;
    }
}
