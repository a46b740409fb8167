using Engine.Scripting;

namespace Player.Demo;

/// <summary>The demo's Lua scripts, read from the player's own resources.</summary>
public sealed class DemoScripts : LuaFileSource
{
    public override byte[]? ReadFile(string fileName)
    {
        using var stream = typeof(DemoScripts).Assembly.GetManifestResourceStream("Player.Demo.Lua." + fileName.Replace('/', '.') + ".lua");
        if (stream == null) return base.ReadFile(fileName);
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        return ms.ToArray();
    }
}
