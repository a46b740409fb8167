using Engine.Core;
using Engine.Rendering;
using Engine.Scripting;

namespace Game;

/// <summary>The Lua-facing entry points of rich text: click listeners and the sprite loaders scripts supply.</summary>
[LuaClass]
public static class RichTextManager
{
    /// <summary>
    /// Adds a listener calling <paramref name="func"/> with the clicked link's attributes as a Lua
    /// table of name to value (nil when no link was hit).
    /// </summary>
    public static void Bind(RichText richText, LuaFunction func)
    {
        if (richText is null || func is null) return;
        richText.onClick.AddListener(d =>
        {
            if (!func.IsAlive) return;
            if (d is null) { func.Call<object?>(null); return; }
            var t = func.State.NewTable();
            foreach (var (k, v) in d) t[k] = v;
            try { func.Call(t); }
            finally { t.Dispose(); }
        });
    }

    /// <summary>The sprite "RichTextLoader.LoadSprite"(name, iconType) gives; without Lua the fallback icon.</summary>
    public static bool LoadSprite(string spriteName, string iconType, out Sprite? sprite)
    {
        sprite = null;
        if (!LuaManager.Enable)
        {
            sprite = ResManager.LoadObjectSync("ui/icons/skill_icon", "s113", typeof(Sprite)) as Sprite;
            return sprite is not null;
        }
        var f = LuaManager.Singleton()!.lua!.GetFunction("RichTextLoader.LoadSprite");
        if (f is null) return false;
        sprite = f.Invoke<string, string, Sprite>(spriteName, iconType);
        return sprite is not null && sprite;
    }

    /// <summary>The atlas "RichTextLoader.LoadSpriteAtlas"(name) gives; nothing without Lua.</summary>
    public static bool LoadSpriteAtlas(string atlasName, out SpriteAtlas? atlas)
    {
        atlas = null;
        if (!LuaManager.Enable) return false;
        var f = LuaManager.Singleton()!.lua!.GetFunction("RichTextLoader.LoadSpriteAtlas");
        if (f is null) return false;
        atlas = f.Invoke<string, SpriteAtlas>(atlasName);
        return atlas is not null && atlas;
    }

    public static float CalcPreferredHeight(RichText richText, string text) => CalcPreferredHeight(richText, text, 0);

    public static float CalcPreferredHeight(RichText richText, string text, float width)
    {
        if (width > 0) richText.rectTransform.SizeDelta = new System.Numerics.Vector2(width, 0);
        richText.text = text;
        richText.Reparse();
        return richText.preferredHeight;
    }
}
