namespace Game;

/// <summary>Gives scripts the sprite text's after-updates step by its name.</summary>
[Engine.Scripting.LuaClass]
public static class SpriteTextExtensions
{
    public static void LateUpdate(this SpriteText text) => text.Rebuild();
}
