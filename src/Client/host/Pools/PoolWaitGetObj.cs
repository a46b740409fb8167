using Engine.Core;

namespace Game;

/// <summary>An instance request waiting for its pool's prototype; it holds one pool reference until it completes.</summary>
public sealed class PoolWaitGetObj
{
    public GameObjectPool.Pool pool;
    public Action<GameObject?> callBack;
    public bool completed;

    public PoolWaitGetObj(GameObjectPool.Pool pool, Action<GameObject?> callBack)
    {
        this.pool = pool;
        this.callBack = callBack;
    }
}
