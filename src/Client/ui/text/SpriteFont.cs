using Engine.Core;
using Engine.Rendering;

namespace Game;

/// <summary>A bitmap font made of atlas sprites: one-character strings to sprite names.</summary>
[Engine.Scripting.LuaClass]
[Serializable]
public sealed class SpriteFont : EngineObject
{
    public SpriteAtlas? atlas;
    public Symbols symbols = new();

    /// <summary>The characters' sprite names.</summary>
    [Serializable]
    public sealed class Symbols : Vitrel.SerializableDictionary<string, string> { }

    public Sprite? GetSymbol(string keyChar) =>
        keyChar is not null && symbols.TryGetValue(keyChar, out var name) && atlas is not null ? atlas.GetSprite(name) : null;
}
