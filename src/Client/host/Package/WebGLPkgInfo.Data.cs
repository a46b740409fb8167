using Engine.Scripting;

namespace Game;

public sealed partial class WebGLPkgInfo
{
    /// <summary>The init-query reply: where and how to fetch bundles, and the debug scripts of the micro-player mode.</summary>
    [Serializable]
    [LuaClass("WebGLPkgInfo.Data")]
    public sealed class Data
    {
        public string? manifestMd5;
        public string? fileInfoMd5;
        public string? fileJsonMd5;
        public string? assetVersion;
        public string? agentId;
        public string? assetUrl;
        public int downloadWorkerCount;
        public string? webSocketPrefix;
        public string? debugLuaUrl;
        public string[]? debugLuas;

        /// <summary>A packed replacement record: 6 filler characters, then the Base64 of a whole record's UTF-8 JSON.</summary>
        public string data = string.Empty;
    }
}
