namespace Engine.Platform.Modules;

/// <summary>Native libraries in the Windows shape: is it loaded, load it, find an export. The null handle means none.</summary>
public interface INativeModules
{
    IntPtr GetModuleHandle(string name);

    IntPtr LoadLibrary(string name);

    IntPtr GetProcAddress(IntPtr module, string export);
}
