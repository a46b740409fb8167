namespace Engine.UI;

/// <summary>Marks a mesh modifier that runs even while it is disabled or inactive (collectors that only read).</summary>
public interface IAlwaysModifies { }
