using System.Text;
using System.Text.RegularExpressions;

namespace Engine.Rendering;

/// <summary>
/// One pass of a shader compiled for one set of keywords. Made on first use and kept by its
/// shader; the device compiles it once and keeps its program in <see cref="DeviceData"/>.
/// </summary>
public sealed partial class ShaderVariant
{
    /// <summary>Shared start of every vertex stage: the inputs every mesh provides.</summary>
    public const string VertexInputs =
        "layout(location = 0) in vec3 in_Position;\n" +
        "layout(location = 1) in vec3 in_Normal;\n" +
        "layout(location = 2) in vec4 in_Tangent;\n" +
        "layout(location = 3) in vec2 in_UV0;\n" +
        "layout(location = 4) in vec2 in_UV1;\n" +
        "layout(location = 5) in vec4 in_Color;\n";

    internal ShaderVariant(Shader shader, int pass, string[] keywords)
    {
        Shader = shader;
        PassIndex = pass;
        Keywords = keywords;
        var p = shader.Source.Passes[pass];
        var defines = new StringBuilder("#version 330\n");
        foreach (var k in keywords) defines.Append("#define ").Append(k).Append(" 1\n");
        VertexSource = defines + VertexInputs + p.Vertex;
        FragmentSource = defines + p.Fragment;
        var seen = new HashSet<string>();
        var uniforms = new List<UniformInfo>();
        foreach (var src in new[] { VertexSource, FragmentSource })
        {
            foreach (Match m in UniformPattern().Matches(ActiveText(src, keywords)))
            {
                var name = m.Groups[2].Value;
                if (seen.Add(name)) uniforms.Add(new UniformInfo(name, PropertyIds.Get(name), m.Groups[1].Value));
            }
        }
        Uniforms = uniforms.ToArray();
    }

    public Shader Shader { get; }
    public int PassIndex { get; }
    public ShaderPass Pass => Shader.Source.Passes[PassIndex];
    /// <summary>The variant's keywords, sorted by ordinal comparison.</summary>
    public IReadOnlyList<string> Keywords { get; }
    public string VertexSource { get; }
    public string FragmentSource { get; }
    public IReadOnlyList<UniformInfo> Uniforms { get; }

    /// <summary>What the device made of it (a program handle), or null before its first draw.</summary>
    public object? DeviceData { get; set; }

    /// <summary>The source without the lines that #ifdef/#ifndef/#else blocks leave out for these keywords.</summary>
    private static string ActiveText(string source, string[] keywords)
    {
        var on = new HashSet<string>(keywords, StringComparer.Ordinal);
        var stack = new Stack<(bool Parent, bool Taken)>();
        bool active = true;
        var kept = new StringBuilder();
        foreach (var raw in source.Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith("#ifdef ", StringComparison.Ordinal) || line.StartsWith("#ifndef ", StringComparison.Ordinal))
            {
                bool negate = line.StartsWith("#ifndef", StringComparison.Ordinal);
                bool cond = on.Contains(line[(negate ? 8 : 7)..].Trim()) != negate;
                stack.Push((active, cond));
                active = active && cond;
            }
            else if (line.StartsWith("#else", StringComparison.Ordinal) && stack.Count > 0)
            {
                var (parent, taken) = stack.Peek();
                active = parent && !taken;
            }
            else if (line.StartsWith("#endif", StringComparison.Ordinal) && stack.Count > 0)
            {
                active = stack.Pop().Parent;
            }
            else if (active)
            {
                kept.Append(raw).Append('\n');
            }
        }
        return kept.ToString();
    }

    [GeneratedRegex(@"^\s*uniform\s+(\w+)\s+(\w+)\s*;", RegexOptions.Multiline)]
    private static partial Regex UniformPattern();

    internal static string KeyOf(int pass, IEnumerable<string> keywords) => pass + "|" + string.Join(' ', keywords);
}
