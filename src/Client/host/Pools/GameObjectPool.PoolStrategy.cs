using Engine.Scripting;

namespace Game;

public sealed partial class GameObjectPool
{
    /// <summary>
    /// How a pool trims its idle instances and when it goes once unreferenced: trim period in
    /// seconds (below 1: no trim timer), the idle count a trim leaves or, without a trim timer,
    /// the cap on release (below 0: no cap), and the seconds an unreferenced pool waits before it
    /// is destroyed (0: at once; below 0: kept).
    /// </summary>
    [Serializable]
    [LuaClass]
    public sealed class PoolStrategy
    {
        public int cacheReleaseTime;
        public int cacheMinCount;
        public int poolReleaseTime;

        public PoolStrategy() { }

        public PoolStrategy(int cacheReleaseTime, int cacheMinCount, int poolReleaseTime)
        {
            this.cacheReleaseTime = cacheReleaseTime;
            this.cacheMinCount = cacheMinCount;
            this.poolReleaseTime = poolReleaseTime;
        }

        public int CacheReleaseTime => cacheReleaseTime;

        public int CacheMinCount => cacheMinCount;

        public int PoolReleaseTime => poolReleaseTime;
    }
}
