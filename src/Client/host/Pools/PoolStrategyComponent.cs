using Engine.Core;

namespace Game;

/// <summary>The pool strategy a prototype asks for instead of the pool manager's default.</summary>
public sealed class PoolStrategyComponent : Component
{
    public GameObjectPool.PoolStrategy? Data;
}
