namespace Engine.Platform.Events;

/// <summary>Named system-wide event objects that other processes can open by the same name.</summary>
public interface INamedEvents
{
    /// <summary>Creates (or opens) the named event; the null handle when it cannot.</summary>
    IntPtr CreateEvent(string name, bool manualReset, bool initialState);

    /// <summary>Whether an event of that name exists on the system.</summary>
    bool Exists(string name);
}
