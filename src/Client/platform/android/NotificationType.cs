namespace Tavrin;

/// <summary>How a local notification repeats.</summary>
public enum NotificationType
{
    everyWeek = 0,
    everyDay = 1,
    once = 2,
}
