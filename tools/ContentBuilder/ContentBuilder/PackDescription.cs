using Engine.Serialization;

namespace ContentBuilder;

/// <summary>
/// The pack description "pack.json" of a content folder: the version, the device-layout
/// settings, which sources go into which bundle (a source folder adds every file below it, named
/// by the bundle's prefix and the path inside the folder; a source file adds itself under the
/// prefix and its file name; scenes are the ".scene" documents) and the loose packed files.
/// </summary>
[Serializable]
public sealed class PackDescription
{
    public const string FileName = "pack.json";

    public string version = "1.0.0";
    public int byteOffset = 16;
    public bool usePathMap;
    public List<Bundle> bundles = new();
    public List<Loose> loose = new();

    /// <summary>One bundle of the description.</summary>
    [Serializable]
    public sealed class Bundle
    {
        public string name = string.Empty;
        public string variant = string.Empty;
        public string prefix = string.Empty;
        public List<string> sources = new();
        public List<string> dependencies = new();
    }

    /// <summary>A file packed as it is: the source relative to the pack folder and its packed path.</summary>
    [Serializable]
    public sealed class Loose
    {
        public string source = string.Empty;
        public string path = string.Empty;
    }

    /// <summary>Reads "pack.json" of the folder and gathers its sources into a <see cref="PackInput"/>.</summary>
    public static PackInput Load(string packDirectory)
    {
        var file = Path.Combine(packDirectory, FileName);
        if (!File.Exists(file)) throw new BuildException($"'{file}': pack description not found");
        PackDescription? description;
        try
        {
            description = PlainJson.FromJson<PackDescription>(File.ReadAllText(file));
        }
        catch (PlainJsonException e)
        {
            throw new BuildException($"'{file}': {e.Message}", e);
        }
        if (description == null) throw new BuildException($"'{file}': the pack description is empty");
        return description.Gather(packDirectory, file);
    }

    private PackInput Gather(string root, string file)
    {
        var pack = new PackInput { Version = version ?? "", ByteOffset = byteOffset, UsePathMap = usePathMap };
        foreach (var b in bundles ?? new List<Bundle>())
        {
            if (b == null) throw new BuildException($"'{file}': a bundle entry is null");
            var bundle = pack.AddBundle(b.name ?? "", b.variant ?? "");
            bundle.Dependencies.AddRange((b.dependencies ?? new List<string>()).Where(d => d != null));
            foreach (var source in b.sources ?? new List<string>())
            {
                if (string.IsNullOrEmpty(source)) throw new BuildException($"'{file}': bundle '{b.name}' has an empty source");
                var full = Inside(root, source, file);
                if (Directory.Exists(full))
                {
                    foreach (var path in Directory.EnumerateFiles(full, "*", SearchOption.AllDirectories).OrderBy(p => p, StringComparer.Ordinal))
                        AddFile(bundle, (b.prefix ?? "") + Path.GetRelativePath(full, path).Replace('\\', '/'), path, file);
                }
                else if (File.Exists(full))
                    AddFile(bundle, (b.prefix ?? "") + Path.GetFileName(full), full, file);
                else
                    throw new BuildException($"'{file}': bundle '{b.name}': source '{source}' does not exist");
            }
        }
        foreach (var l in loose ?? new List<Loose>())
        {
            if (l == null || string.IsNullOrEmpty(l.source)) throw new BuildException($"'{file}': a loose file entry has no source");
            var full = Inside(root, l.source, file);
            if (!File.Exists(full)) throw new BuildException($"'{file}': loose file '{l.source}' does not exist");
            pack.LooseFiles.Add((string.IsNullOrEmpty(l.path) ? l.source : l.path, File.ReadAllBytes(full)));
        }
        return pack;
    }

    private static void AddFile(BundleInput bundle, string name, string path, string file)
    {
        try
        {
            bundle.Add(name, File.ReadAllBytes(path), path);
        }
        catch (ArgumentException e)
        {
            throw new BuildException($"'{file}': bundle '{bundle.FullName}': {e.Message}", e);
        }
    }

    private static string Inside(string root, string relative, string file)
    {
        var full = Path.GetFullPath(Path.Combine(root, relative));
        var rootFull = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootFull, StringComparison.Ordinal) && full + Path.DirectorySeparatorChar != rootFull)
            throw new BuildException($"'{file}': source '{relative}' lies outside the pack folder");
        return full;
    }
}
