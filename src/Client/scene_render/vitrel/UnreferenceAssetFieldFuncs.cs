using Engine.Core;

namespace Vitrel;

/// <summary>
/// The loading hook every key-referenced asset field loads through: given a key and a done
/// callback, it loads the asset and calls back once, on the main thread, with the object or null.
/// The host installs it.
/// </summary>
public static class UnreferenceAssetFieldFuncs
{
    public static Action<string, Action<EngineObject?>>? SerializeStringToAssetFunc;
}
