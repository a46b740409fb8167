namespace Engine.Rendering;

/// <summary>One pass of a shader: GLSL 3.30 vertex and fragment bodies and the default render state.</summary>
public sealed class ShaderPass
{
    public ShaderPass(string name, string vertex, string fragment, RenderState state)
    {
        Name = name;
        Vertex = vertex;
        Fragment = fragment;
        State = state;
    }

    public string Name { get; }

    /// <summary>Vertex stage body, after the shared prelude (version line, keyword defines, vertex inputs).</summary>
    public string Vertex { get; }

    /// <summary>Fragment stage body, after the version line and keyword defines.</summary>
    public string Fragment { get; }

    public RenderState State { get; }
}
