using Engine.Core;

namespace Engine.Rendering;

/// <summary>Named sprites packed on shared textures.</summary>
[Engine.Scripting.LuaClass]
public sealed class SpriteAtlas : EngineObject
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public int SpriteCount => _sprites.Count;

    /// <summary>Adds a sprite under its name (replacing one of the same name).</summary>
    public void Add(string name, Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        sprite.Name = name;
        _sprites[name] = sprite;
    }

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? GetSprite(string name) => _sprites.TryGetValue(name, out var s) ? s : null;

    public Sprite[] GetSprites() => _sprites.Values.ToArray();
}
