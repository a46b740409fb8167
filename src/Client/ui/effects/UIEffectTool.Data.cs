using Engine.Core;
using Engine.Scripting;
using Tavrin;

namespace Game;

public sealed partial class UIEffectTool
{
    /// <summary>One configured effect: its id, when it loads, where it shows and how it reacts to its time events.</summary>
    [Serializable]
    public sealed class EffectData
    {
        public int effId;

        /// <summary>0 loads on the first play; 1 (and any other positive value) preloads on wake; 2 preloads and plays at once.</summary>
        public int mode;

        public Transform? parent;
        public Event[] events = Array.Empty<Event>();

        [NonSerialized] public AssetID assetId;

        /// <summary>0 not requested, 1 loading, 2 answered (also when the load failed).</summary>
        [NonSerialized] public int loadState;

        /// <summary>The handles of this effect that are waiting or playing.</summary>
        [NonSerialized] public List<Handle>? playing;
    }

    /// <summary>A reaction to one time-event key: <c>behaviour</c> 0 stops the effect, any other value calls Lua.</summary>
    [Serializable]
    public sealed class Event
    {
        public string key = "";
        public int behaviour;
        public string[] draw_key_list = Array.Empty<string>();
    }

    [LuaClass("UIEffectTool.PlayState")]
    public enum PlayState
    {
        WaitLoad = 0,
        Playing = 1,
        Played = 2,
    }

    /// <summary>One play of an effect, held by Lua to stop it.</summary>
    [LuaClass]
    public sealed class Handle
    {
        [LuaHide]
        public Handle(int effId, Transform? parent)
        {
            this.effId = effId;
            this.parent = parent;
        }

        public int effId { get; set; }

        public GameObject? obj { get; [LuaHide] set; }

        public PlayState state { get; [LuaHide] set; } = PlayState.WaitLoad;

        [LuaHide]
        public Transform? parent;

        [LuaHide]
        public float beginTime;

        /// <summary>0 while waiting for the load; else the scaled seconds since the play started.</summary>
        public float playedTime => state == PlayState.WaitLoad ? 0f : Time.ScaledTime - beginTime;
    }
}
