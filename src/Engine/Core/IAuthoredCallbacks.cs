namespace Engine.Core;

/// <summary>
/// Hooks around storing and loading authored values: before a document is written or a clone
/// copies the fields, and after a document or clone has filled them.
/// </summary>
public interface IAuthoredCallbacks
{
    void OnBeforeStore();
    void OnAfterLoad();
}
