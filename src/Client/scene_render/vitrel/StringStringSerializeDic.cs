namespace Vitrel;

/// <summary>An authored table from texts to texts.</summary>
[Serializable]
public class StringStringSerializeDic : SerializableDictionary<string, string>
{
}
