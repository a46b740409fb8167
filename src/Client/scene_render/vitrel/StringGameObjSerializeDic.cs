using Engine.Core;

namespace Vitrel;

/// <summary>An authored table from texts to scene objects.</summary>
[Serializable]
public class StringGameObjSerializeDic : SerializableDictionary<string, GameObject>
{
}
