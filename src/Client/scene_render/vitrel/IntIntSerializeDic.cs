namespace Vitrel;

/// <summary>An authored table from whole numbers to whole numbers.</summary>
[Serializable]
public class IntIntSerializeDic : SerializableDictionary<int, int>
{
}
