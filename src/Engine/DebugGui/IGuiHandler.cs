namespace Engine.DebugGui;

/// <summary>Code that draws immediate-mode GUI: called once for every GUI event of a frame.</summary>
public interface IGuiHandler
{
    void OnGui();
}
