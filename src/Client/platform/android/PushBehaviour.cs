namespace Tavrin;

/// <summary>A local-notification back end.</summary>
public interface PushBehaviour
{
    bool add(NotificationData data);

    void clear();

    NotificationData[]? query();

    void finish();
}
