namespace Game;

/// <summary>A pool registration waiting for its prototype; the callback gets the load error, null on success.</summary>
public sealed class PoolWaitCreate
{
    public GameObjectPool.Pool pool;
    public Action<string?>? callBack;
    public bool completed;

    public PoolWaitCreate(GameObjectPool.Pool pool, Action<string?>? callBack)
    {
        this.pool = pool;
        this.callBack = callBack;
    }
}
