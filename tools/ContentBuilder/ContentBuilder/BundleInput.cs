using System.Text;
using Engine.Content;

namespace ContentBuilder;

/// <summary>One bundle to build: name, optional variant, explicit dependencies and its assets.</summary>
public sealed class BundleInput
{
    public BundleInput(string name, string variant = "")
    {
        Name = name;
        Variant = variant;
    }

    public string Name { get; }
    public string Variant { get; }

    /// <summary>The name the bundle is known by: "name" or "name.variant".</summary>
    public string FullName => string.IsNullOrEmpty(Variant) ? Name : Name + "." + Variant;

    /// <summary>Bundles this one needs besides those its documents refer to.</summary>
    public List<string> Dependencies { get; } = new();

    public List<AssetInput> Assets { get; } = new();

    /// <summary>Adds an asset whose kind follows from its file extension.</summary>
    public BundleInput Add(string name, byte[] data, string? source = null)
    {
        var reader = AssetReaders.ForFileName(name)
            ?? throw new ArgumentException($"no asset kind for the file '{source ?? name}'", nameof(name));
        Assets.Add(new AssetInput(name, reader.Kind, data, source));
        return this;
    }

    /// <summary>Adds a text asset (or any asset kind of that extension) from text, as UTF-8.</summary>
    public BundleInput Add(string name, string text) => Add(name, Encoding.UTF8.GetBytes(text));

    /// <summary>Adds an asset of an explicit kind.</summary>
    public BundleInput Add(string name, string kind, byte[] data)
    {
        Assets.Add(new AssetInput(name, kind, data));
        return this;
    }
}
