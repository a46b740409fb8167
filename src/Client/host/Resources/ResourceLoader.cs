namespace Game;

/// <summary>The loader the resource pools use; none until the client installs one.</summary>
public static class ResourceLoader
{
    public static IResourceLoader? Current { get; set; }
}
