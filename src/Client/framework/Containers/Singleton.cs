namespace Tavrin;

/// <summary>
/// Lazily created plain singleton. The instance is made without a lock at the first read, so that
/// read must happen on one thread.
/// </summary>
public class Singleton<T> where T : new()
{
    private static T? instance;

    public static T Instance => instance ??= new T();
}
