/*
 * Turns draw commands into OpenGL calls and makes the GL objects they need on first use. Draw
 * fetches the variant's program and the mesh's vertex array, sends the uniforms and textures that
 * changed, applies the render state and draws by index. Handles sit in DeviceData on the variant,
 * mesh or texture, and a version number tells when to upload again. The cached bindings must match
 * the context, so code that binds around them has to correct them. A frame runs BeginFrame,
 * SetRenderTarget, SetViewport, clears and draws, then EndFrame; released objects wait for the
 * next BeginFrame or Dispose.
 */
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Maths;

namespace Engine.Rendering;

/// <summary>
/// The graphics device on the Raylib window's OpenGL 3.3 context: programs, vertex arrays,
/// textures and render targets made with direct GL calls (Raylib has no API for stencil state or
/// multi-format targets). Raylib's own 2D drawing keeps working before and after a frame: the
/// device flushes Raylib's batch first and puts Raylib's state back at the end.
/// </summary>
public sealed unsafe class RaylibGraphicsDevice : IGraphicsDevice
{
    /// <summary>
    /// Position 3, normal 3, tangent 4, two UV sets of 2 each and colour 4 make 18 floats, or 72
    /// bytes a vertex. The layout table in MeshOf and the offsets in Upload must change together
    /// with this number.
    /// </summary>
    private const int FloatsPerVertex = 18;

    /// <summary>
    /// Ranges holds the first index and index count of each submesh within the one element buffer
    /// they share. Upload rebuilds it along with the buffers, and Draw skips a mesh whose array is
    /// empty.
    /// </summary>
    private sealed class GlMesh
    {
        public uint Vao, Vbo, Ebo;
        public (int Start, int Count)[] Ranges = [];
    }

    private enum UniformKind : byte { None, Float, Int, Vec2, Vec3, Vec4, Mat4, Sampler2D, SamplerCube }

    /// <summary>A linked program with what each uniform of its variant needs, found once at link time.</summary>
    private sealed class GlProgram
    {
        /// <summary>
        /// The arrays below run parallel to the variant's Uniforms: entry i of each describes
        /// uniform i, whose value is entry i of a draw command's Values. They stay empty when the
        /// program failed, so Draw looks at Failed first.
        /// </summary>
        public uint Id;
        public int[] Locations = [];
        public UniformKind[] Kinds = [];
        /// <summary>The texture unit of each sampler, set on the program once.</summary>
        public int[] Units = [];
        /// <summary>The value each uniform was last given (uniforms are program state: kept across program switches).</summary>
        public Vector4[] Vectors = [];
        public Matrix4x4[] Matrices = [];
        /// <summary>
        /// False until a uniform's first value is sent, so that value reaches GL even when it
        /// equals the zeros the arrays start with.
        /// </summary>
        public bool[] Known = [];
        public bool Failed;
        /// <summary>The device (and so the GL context) the program was made in.</summary>
        public RaylibGraphicsDevice? Owner;
    }

    /// <summary>
    /// Zero can't mark an unknown binding, because it is a real one: texture 0 or vertex array 0
    /// means nothing is bound. With this value in the cache the next bind is sent to GL, even a
    /// bind of 0.
    /// </summary>
    private const uint Unknown = uint.MaxValue;
    private const int CachedUnits = 32;

    // What the context has bound, so draws skip calls that would change nothing. Forgotten at the
    // frame's start and end and at every target change, where code outside the device may have run.
    private uint _program = Unknown, _vao = Unknown;
    private int _activeUnit = -1;
    private readonly uint[] _bound2D = new uint[CachedUnits], _boundCube = new uint[CachedUnits];
    private RenderState _state;
    private bool _stateKnown;

    private void ForgetBindings()
    {
        _program = Unknown;
        _vao = Unknown;
        _activeUnit = -1;
        Array.Fill(_bound2D, Unknown);
        Array.Fill(_boundCube, Unknown);
        _stateKnown = false;
    }

    private const int ScratchUnit = CachedUnits - 1;

    /// <summary>
    /// Makes the last cached unit active for binding a texture to upload or attach, so the units a
    /// draw has already bound keep their textures; that unit is then unknown.
    /// </summary>
    private void UseScratchUnit()
    {
        if (_activeUnit != ScratchUnit)
        {
            Gl.ActiveTexture(Gl.TEXTURE0 + (uint)ScratchUnit);
            _activeUnit = ScratchUnit;
        }
        // Both slots are dropped even when the unit was already active, because the caller goes on
        // to bind a texture here without telling the cache.
        _bound2D[ScratchUnit] = Unknown;
        _boundCube[ScratchUnit] = Unknown;
    }

    private sealed class GlTarget
    {
        public uint Fbo, Texture, Depth;
    }

    /// <summary>
    /// Each entry deletes the GL objects of one released texture or mesh. It captures the handles
    /// themselves, so it still works after the owner's DeviceData was cleared or replaced.
    /// </summary>
    private readonly List<Action> _pendingDeletes = new();
    private RenderTexture? _target;

    public string Name => "raylib";
    public int ScreenWidth => Raylib_cs.Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib_cs.Raylib.GetScreenHeight();

    private readonly Dictionary<RenderTextureFormat, bool> _formatSupport = new();

    /// <summary>
    /// Whether the GL driver can draw into a texture of the format: asked once per format by making
    /// a small target and checking it is complete; a refused format is logged once.
    /// </summary>
    public bool SupportsRenderTextureFormat(RenderTextureFormat format)
    {
        // These two answers are fixed and never ask the driver: a target made here has a colour
        // attachment, so a depth-only one is refused, and RGBA32 is taken as supported.
        if (format == RenderTextureFormat.Depth) return false;
        if (format == RenderTextureFormat.RGBA32) return true;
        if (_formatSupport.TryGetValue(format, out bool known)) return known;
        bool ok = Probe(format);
        _formatSupport[format] = ok;
        if (!ok) Log.Warning($"The GL driver can't draw into {format} render textures; callers fall back to another format");
        return ok;
    }

    private bool Probe(RenderTextureFormat format)
    {
        var (internalFormat, pixelFormat, type) = FormatOf(format);
        uint tex, fbo;
        // Each GetError call returns one stored error and clears it, so the loop empties what
        // earlier calls left. Otherwise an old error would be read below as the driver refusing
        // this format.
        while (Gl.GetError() != 0) { }
        Gl.GenTextures(1, &tex);
        UseScratchUnit();
        Gl.BindTexture(Gl.TEXTURE_2D, tex);
        Gl.TexImage2D(Gl.TEXTURE_2D, 0, internalFormat, 4, 4, 0, pixelFormat, type, null);
        bool ok = Gl.GetError() == 0;
        Gl.GenFramebuffers(1, &fbo);
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, fbo);
        Gl.FramebufferTexture2D(Gl.FRAMEBUFFER, Gl.COLOR_ATTACHMENT0, Gl.TEXTURE_2D, tex, 0);
        ok = ok && Gl.CheckFramebufferStatus(Gl.FRAMEBUFFER) == Gl.FRAMEBUFFER_COMPLETE;
        // Binds the target in use again, as the question may come in the middle of a frame. The
        // test objects can be deleted at once, since nothing else has seen their ids.
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, CurrentFbo());
        Gl.DeleteFramebuffers(1, &fbo);
        Gl.DeleteTextures(1, &tex);
        return ok;
    }

    /// <summary>The window's context is OpenGL 3.3 core: shader level 35, no compute shaders.</summary>
    public int ShaderLevel => 35;

    public bool SupportsComputeShaders => false;

    public int MaxTextureSize
    {
        get
        {
            int size;
            Gl.GetIntegerv(Gl.MAX_TEXTURE_SIZE, &size);
            return size;
        }
    }

    public RaylibGraphicsDevice() => ForgetBindings();

    public void BeginFrame()
    {
        // Raylib's waiting 2D drawing goes out first, while the bindings and textures it was
        // recorded with still exist; the deletes below could remove a texture it uses.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        foreach (var d in _pendingDeletes) d();
        _pendingDeletes.Clear();
        // Comes after the deletes, because GL unbinds a deleted object and may give its id to a
        // new one. A cache that still held that id would skip a bind that is needed.
        ForgetBindings();
    }

    /// <summary>
    /// Sets each piece of state a draw may have changed to what Raylib's own drawing expects, such
    /// as alpha blending, no depth test and counter-clockwise front faces where ApplyState uses
    /// clockwise ones. The viewport takes the render size in pixels, which on a high-DPI window can
    /// differ from ScreenWidth and ScreenHeight. State newly set in ApplyState needs its reset here
    /// too.
    /// </summary>
    public void EndFrame()
    {
        ForgetBindings();
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, 0);
        _target = null;
        Gl.Viewport(0, 0, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        Gl.UseProgram(0);
        Gl.BindVertexArray(0);
        Gl.ActiveTexture(Gl.TEXTURE0);
        Gl.Enable(Gl.BLEND);
        Gl.BlendFunc(Gl.SRC_ALPHA, Gl.ONE_MINUS_SRC_ALPHA);
        Gl.Disable(Gl.DEPTH_TEST);
        Gl.DepthMask(1);
        Gl.Disable(Gl.STENCIL_TEST);
        Gl.Disable(Gl.SCISSOR_TEST);
        Gl.ColorMask(1, 1, 1, 1);
        Gl.Enable(Gl.CULL_FACE);
        Gl.CullFace(Gl.BACK);
        Gl.FrontFace(Gl.CCW);
    }

    public bool EnsureRenderTexture(RenderTexture texture)
    {
        // Must come first: a GlTarget made by another device would pass the next check, though its
        // ids mean nothing in this context.
        Adopt(texture);
        if (texture.DeviceData is GlTarget) return true;
        if (texture._destroyed || !SupportsRenderTextureFormat(texture.Format)) return false;
        var (internalFormat, format, type) = FormatOf(texture.Format);
        var t = new GlTarget();
        uint id;
        Gl.GenTextures(1, &id);
        t.Texture = id;
        UseScratchUnit();
        Gl.BindTexture(Gl.TEXTURE_2D, id);
        Gl.TexImage2D(Gl.TEXTURE_2D, 0, internalFormat, texture.Width, texture.Height, 0, format, type, null);
        ApplySampling(Gl.TEXTURE_2D, texture, mipmaps: false);
        Gl.GenFramebuffers(1, &id);
        t.Fbo = id;
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, t.Fbo);
        Gl.FramebufferTexture2D(Gl.FRAMEBUFFER, Gl.COLOR_ATTACHMENT0, Gl.TEXTURE_2D, t.Texture, 0);
        // The number only chooses between a buffer and none: 16 and 32 both give 24 bits of depth
        // with 8 of stencil. Without the buffer, GL lets depth and stencil tests pass on this
        // target.
        if (texture.DepthBits > 0)
        {
            Gl.GenRenderbuffers(1, &id);
            t.Depth = id;
            Gl.BindRenderbuffer(Gl.RENDERBUFFER, id);
            Gl.RenderbufferStorage(Gl.RENDERBUFFER, Gl.DEPTH24_STENCIL8, texture.Width, texture.Height);
            Gl.FramebufferRenderbuffer(Gl.FRAMEBUFFER, Gl.DEPTH_STENCIL_ATTACHMENT, Gl.RENDERBUFFER, id);
        }
        bool complete = Gl.CheckFramebufferStatus(Gl.FRAMEBUFFER) == Gl.FRAMEBUFFER_COMPLETE;
        // Goes back to the target in use, because a render texture may first be made while a draw
        // into another target is binding its samplers.
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, CurrentFbo());
        // Stored before the result is checked, so that ReleaseTexture can find the ids and queue
        // them when the target is incomplete. The field is then cleared, and a later call starts
        // again from nothing.
        texture.DeviceData = t;
        texture.DeviceOwner = this;
        texture.UploadedVersion = texture.Version;
        if (!complete)
        {
            Log.Error($"Render texture {texture.Width}x{texture.Height} {texture.Format} could not be made complete");
            ReleaseTexture(texture);
            texture.DeviceData = null;
            return false;
        }
        return true;
    }

    /// <summary>
    /// The first value decides how the GPU stores the texture. No pixels are passed when a target
    /// is made, so the other two only have to be a pair GL accepts with it. A format without a line
    /// of its own gets RGBA8.
    /// </summary>
    private static (int Internal, uint Format, uint Type) FormatOf(RenderTextureFormat f) => f switch
    {
        RenderTextureFormat.RGBAHalf => (Gl.RGBA16F, Gl.RGBA, Gl.HALF_FLOAT),
        RenderTextureFormat.RG16 => (Gl.RG16, Gl.RG, Gl.UNSIGNED_SHORT),
        RenderTextureFormat.RGHalf => (Gl.RG16F, Gl.RG, Gl.HALF_FLOAT),
        RenderTextureFormat.R8 => (Gl.R8, Gl.RED, Gl.UNSIGNED_BYTE),
        _ => (Gl.RGBA8, Gl.RGBA, Gl.UNSIGNED_BYTE),
    };

    /// <summary>
    /// Framebuffer 0 is the window; it is the answer for no target and for a target without a
    /// GlTarget.
    /// </summary>
    private uint CurrentFbo() => _target?.DeviceData is GlTarget t ? t.Fbo : 0;

    public void SetRenderTarget(RenderTexture? target)
    {
        // A target that can't be made becomes the screen, so the clears and draws that follow land
        // in the window. The viewport is left alone, and the caller sets it afterwards in the new
        // target's pixels.
        if (target is not null && !EnsureRenderTexture(target)) target = null;
        _target = target;
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, CurrentFbo());
        ForgetBindings();
    }

    private (int X, int Y, int W, int H) _viewport;

    public void SetViewport(int x, int y, int width, int height)
    {
        _viewport = (x, y, width, height);
        Gl.Viewport(x, y, width, height);
    }

    public void Clear(bool colour, bool depth, Color clearColour)
    {
        uint bits = 0;
        // A GL clear obeys the write masks left by the last draw, so each mask is opened first.
        // After a draw with ZWrite off, for example, the depth clear would otherwise change
        // nothing.
        if (colour)
        {
            bits |= Gl.COLOR_BUFFER_BIT;
            Gl.ColorMask(1, 1, 1, 1);
            Gl.ClearColor(clearColour.R, clearColour.G, clearColour.B, clearColour.A);
        }
        if (depth)
        {
            bits |= Gl.DEPTH_BUFFER_BIT | Gl.STENCIL_BUFFER_BIT;
            Gl.DepthMask(1);
            Gl.StencilMask(0xFF);
            Gl.ClearStencil(0);
        }
        if (bits == 0) return;
        _stateKnown = false; // the masks above are part of a draw's state
        // A GL clear ignores the viewport but keeps to the scissor rectangle, so this limits it to
        // the part being drawn into. It is switched off again because ApplyState doesn't touch it
        // and later draws would be cut.
        Gl.Enable(Gl.SCISSOR_TEST);
        Gl.Scissor(_viewport.X, _viewport.Y, _viewport.W, _viewport.H);
        Gl.Clear(bits);
        Gl.Disable(Gl.SCISSOR_TEST);
    }

    public void ClearStencil()
    {
        // The stencil mask set below belongs to a draw's state, so the next draw has to apply its
        // state in full, even if it equals the last one.
        _stateKnown = false;
        Gl.StencilMask(0xFF);
        Gl.ClearStencil(0);
        Gl.Enable(Gl.SCISSOR_TEST);
        Gl.Scissor(_viewport.X, _viewport.Y, _viewport.W, _viewport.H);
        Gl.Clear(Gl.STENCIL_BUFFER_BIT);
        Gl.Disable(Gl.SCISSOR_TEST);
    }

    public void Draw(in DrawCommand command)
    {
        // Compiling, linking and uploading happen inside Program and MeshOf when they are due. A
        // failed program or an empty mesh ends the draw before any uniform is sent.
        var program = Program(command.Variant);
        if (program.Failed) return;
        var mesh = MeshOf(command.Mesh);
        if (mesh.Ranges.Length == 0) return;
        // An index out of range is clamped: submesh 5 of a mesh with two draws submesh 1. The test
        // for no ranges has to come before, as Math.Clamp throws when its upper bound is below its
        // lower one.
        var range = mesh.Ranges[Math.Clamp(command.SubMesh, 0, mesh.Ranges.Length - 1)];
        if (range.Count == 0) return;

        UseProgram(program.Id);
        var values = command.Values;
        var kinds = program.Kinds;
        for (int i = 0; i < kinds.Length; i++)
        {
            int loc = program.Locations[i];
            // GL gives -1 for a uniform that the linked program doesn't use, so there is nothing
            // to set.
            if (loc < 0) continue;
            ref readonly var v = ref values[i];
            switch (kinds[i])
            {
                case UniformKind.Float:
                    if (Changed(program, i, v.Vector)) Gl.Uniform1f(loc, v.Vector.X);
                    break;
                case UniformKind.Int:
                    if (Changed(program, i, v.Vector)) Gl.Uniform1i(loc, (int)v.Vector.X);
                    break;
                case UniformKind.Vec2:
                    if (Changed(program, i, v.Vector)) Gl.Uniform2f(loc, v.Vector.X, v.Vector.Y);
                    break;
                case UniformKind.Vec3:
                    if (Changed(program, i, v.Vector)) Gl.Uniform3f(loc, v.Vector.X, v.Vector.Y, v.Vector.Z);
                    break;
                case UniformKind.Vec4:
                    if (Changed(program, i, v.Vector)) Gl.Uniform4f(loc, v.Vector.X, v.Vector.Y, v.Vector.Z, v.Vector.W);
                    break;
                case UniformKind.Mat4:
                    {
                        // A value of another kind counts as identity. The matrix is sent
                        // untransposed, so M11, M12, M13, M14 become the first column in GLSL, and
                        // a matrix built for row vectors works there as matrix times column
                        // vector.
                        var m = v.Type == ShaderValueKind.Matrix ? v.Matrix : Matrix4x4.Identity;
                        if (program.Known[i] && program.Matrices[i] == m) break;
                        program.Matrices[i] = m;
                        program.Known[i] = true;
                        Gl.UniformMatrix4fv(loc, 1, 0, (float*)&m);
                        break;
                    }
                case UniformKind.Sampler2D:
                    // TextureId runs before BindTexture, so an upload it starts happens on the
                    // scratch unit and this sampler's unit is made active only afterwards. An
                    // empty slot, or a cubemap in a 2D slot, reads the plain white texture; a cube
                    // slot without a cubemap gets texture 0.
                    BindTexture(program.Units[i], Gl.TEXTURE_2D, TextureId(v.Texture is Cubemap or null ? PlainTextures.Get("white") : v.Texture));
                    break;
                case UniformKind.SamplerCube:
                    BindTexture(program.Units[i], Gl.TEXTURE_CUBE_MAP, v.Texture is Cubemap cube ? TextureId(cube) : 0);
                    break;
            }
        }
        if (!_stateKnown || _state != command.State)
        {
            ApplyState(command.State);
            _state = command.State;
            _stateKnown = true;
        }
        if (_vao != mesh.Vao)
        {
            Gl.BindVertexArray(mesh.Vao);
            _vao = mesh.Vao;
        }
        const uint glLines = 0x0001;
        var topology = command.Mesh.GetTopology(Math.Clamp(command.SubMesh, 0, command.Mesh.SubMeshCount - 1));
        // With an element buffer bound, the last argument is an offset in bytes: a submesh
        // starting at index 36 begins at byte 144.
        Gl.DrawElements(topology == MeshTopology.Lines ? glLines : Gl.TRIANGLES, range.Count, Gl.UNSIGNED_INT, range.Start * sizeof(uint));
    }

    /// <summary>
    /// Tells whether a value has to be sent and records it as sent, so a caller that gets true must
    /// make the GL call. All four components are compared even for a float, which at worst repeats
    /// a call.
    /// </summary>
    private static bool Changed(GlProgram program, int i, Vector4 value)
    {
        if (program.Known[i] && program.Vectors[i] == value) return false;
        program.Vectors[i] = value;
        program.Known[i] = true;
        return true;
    }

    private void UseProgram(uint id)
    {
        if (_program == id) return;
        Gl.UseProgram(id);
        _program = id;
    }

    private void BindTexture(int unit, uint target, uint id)
    {
        // A GL texture unit holds a 2D and a cube texture side by side, so each kind has its own
        // cache. Units from 32 up aren't cached and are bound at every call.
        var bound = target == Gl.TEXTURE_CUBE_MAP ? _boundCube : _bound2D;
        bool cached = (uint)unit < CachedUnits;
        if (cached && bound[unit] == id) return;
        if (_activeUnit != unit)
        {
            Gl.ActiveTexture(Gl.TEXTURE0 + (uint)unit);
            _activeUnit = unit;
        }
        Gl.BindTexture(target, id);
        if (cached) bound[unit] = id;
    }

    /// <summary>
    /// A type not listed, such as mat3, becomes None, for which Draw has no case, so its value is
    /// never sent. A bool travels as an int.
    /// </summary>
    private static UniformKind KindOf(string glslType) => glslType switch
    {
        "float" => UniformKind.Float,
        "int" or "bool" => UniformKind.Int,
        "vec2" => UniformKind.Vec2,
        "vec3" => UniformKind.Vec3,
        "vec4" => UniformKind.Vec4,
        "mat4" => UniformKind.Mat4,
        "sampler2D" => UniformKind.Sampler2D,
        "samplerCube" => UniformKind.SamplerCube,
        _ => UniformKind.None,
    };

    private static void ApplyState(in RenderState s)
    {
        if (s.Blends)
        {
            Gl.Enable(Gl.BLEND);
            Gl.BlendFunc(Blend(s.SrcBlend), Blend(s.DstBlend));
        }
        else Gl.Disable(Gl.BLEND);

        // GL writes depth only while the depth test is on. A state that passes always but writes
        // depth therefore keeps the test enabled, and only one that neither tests nor writes turns
        // it off.
        if (s.ZTest == CompareFunction.Always && !s.ZWrite) Gl.Disable(Gl.DEPTH_TEST);
        else
        {
            Gl.Enable(Gl.DEPTH_TEST);
            Gl.DepthFunc(Compare(s.ZTest == CompareFunction.Disabled ? CompareFunction.Always : s.ZTest));
        }
        Gl.DepthMask(s.ZWrite ? (byte)1 : (byte)0);

        // Clockwise triangles are the front faces here, the opposite of GL's default, so Cull Back
        // removes the counter-clockwise ones.
        Gl.FrontFace(Gl.CW);
        if (s.Cull == CullMode.Off) Gl.Disable(Gl.CULL_FACE);
        else
        {
            Gl.Enable(Gl.CULL_FACE);
            Gl.CullFace(s.Cull == CullMode.Front ? Gl.FRONT : Gl.BACK);
        }
        // Bit 3 is red, bit 2 green, bit 1 blue and bit 0 alpha: 15 writes every channel, and 14
        // (binary 1110) leaves alpha alone.
        Gl.ColorMask((byte)((s.ColorMask >> 3) & 1), (byte)((s.ColorMask >> 2) & 1), (byte)((s.ColorMask >> 1) & 1), (byte)(s.ColorMask & 1));

        if (s.UsesStencil)
        {
            Gl.Enable(Gl.STENCIL_TEST);
            Gl.StencilFunc(Compare(s.StencilComp), s.StencilRef, (uint)s.StencilReadMask);
            // Only the last argument, used when both stencil and depth tests pass, comes from the
            // state. The first two, for a failed stencil or depth test, are the value Stencil
            // falls back to.
            Gl.StencilOp(0x1E00, 0x1E00, Stencil(s.StencilPass));
            Gl.StencilMask((uint)s.StencilWriteMask);
        }
        else Gl.Disable(Gl.STENCIL_TEST);
    }

    private static uint Blend(BlendFactor f) => f switch
    {
        BlendFactor.Zero => 0,
        BlendFactor.One => 1,
        BlendFactor.SrcColor => 0x0300,
        BlendFactor.OneMinusSrcColor => 0x0301,
        BlendFactor.SrcAlpha => 0x0302,
        BlendFactor.OneMinusSrcAlpha => 0x0303,
        BlendFactor.DstAlpha => 0x0304,
        BlendFactor.OneMinusDstAlpha => 0x0305,
        BlendFactor.DstColor => 0x0306,
        BlendFactor.OneMinusDstColor => 0x0307,
        BlendFactor.SrcAlphaSaturate => 0x0308,
        _ => 1,
    };

    /// <summary>
    /// Always and Disabled both end in the last line, so a disabled stencil comparison passes
    /// everywhere.
    /// </summary>
    private static uint Compare(CompareFunction c) => c switch
    {
        CompareFunction.Never => 0x0200,
        CompareFunction.Less => 0x0201,
        CompareFunction.Equal => 0x0202,
        CompareFunction.LessEqual => 0x0203,
        CompareFunction.Greater => 0x0204,
        CompareFunction.NotEqual => 0x0205,
        CompareFunction.GreaterEqual => 0x0206,
        _ => 0x0207,
    };

    private static uint Stencil(StencilOp op) => op switch
    {
        StencilOp.Zero => 0,
        StencilOp.Replace => 0x1E01,
        StencilOp.IncrementSaturate => 0x1E02,
        StencilOp.DecrementSaturate => 0x1E03,
        StencilOp.Invert => 0x150A,
        StencilOp.IncrementWrap => 0x8507,
        StencilOp.DecrementWrap => 0x8508,
        _ => 0x1E00,
    };

    private GlProgram Program(ShaderVariant variant)
    {
        // The owner is compared because a variant can outlive a device, and a program id from
        // another context is no use in this one.
        if (variant.DeviceData is GlProgram p && ReferenceEquals(p.Owner, this)) return p;
        p = new GlProgram { Owner = this };
        // Stored before compiling, so a failure is remembered as well: a broken variant logs its
        // errors once, and later draws skip it without compiling again. Both stages are compiled
        // before either result is checked, so one run reports the errors of both.
        variant.DeviceData = p;
        uint vs = Compile(Gl.VERTEX_SHADER, variant.VertexSource, variant, out bool okV);
        uint fs = Compile(Gl.FRAGMENT_SHADER, variant.FragmentSource, variant, out bool okF);
        if (!okV || !okF)
        {
            Gl.DeleteShader(vs);
            Gl.DeleteShader(fs);
            p.Failed = true;
            return p;
        }
        p.Id = Gl.CreateProgram();
        Gl.AttachShader(p.Id, vs);
        Gl.AttachShader(p.Id, fs);
        Gl.LinkProgram(p.Id);
        // The linked program no longer needs the shader objects. GL only marks them while they are
        // attached and frees them together with the program.
        Gl.DeleteShader(vs);
        Gl.DeleteShader(fs);
        int status;
        Gl.GetProgramiv(p.Id, Gl.LINK_STATUS, &status);
        if (status == 0)
        {
            Log.Error($"Shader '{variant.Shader.Name}' pass {variant.PassIndex} failed to link: {InfoLog(p.Id, program: true)}");
            Gl.DeleteProgram(p.Id);
            p.Id = 0;
            p.Failed = true;
            return p;
        }
        int count = variant.Uniforms.Count;
        p.Locations = new int[count];
        p.Kinds = new UniformKind[count];
        p.Units = new int[count];
        p.Vectors = new Vector4[count];
        p.Matrices = new Matrix4x4[count];
        p.Known = new bool[count];
        // Glint uniform calls write to the program in use, so it must be current before the
        // samplers get their units below.
        UseProgram(p.Id);
        int unit = 0;
        for (int i = 0; i < count; i++)
        {
            // GL reads the name up to a zero byte, which a .NET byte array doesn't have by itself.
            var name = Encoding.ASCII.GetBytes(variant.Uniforms[i].Name + "\0");
            fixed (byte* n = name) p.Locations[i] = Gl.GetUniformLocation(p.Id, n);
            p.Kinds[i] = KindOf(variant.Uniforms[i].GlslType);
            // Units are handed out in order to samplers the program really uses: a mat4, a
            // sampler2D, an unused sampler and a samplerCube give units 0 and 1 to the second and
            // fourth. They are sent once, as a program keeps its uniform values.
            if (p.Locations[i] >= 0 && p.Kinds[i] is UniformKind.Sampler2D or UniformKind.SamplerCube)
            {
                p.Units[i] = unit;
                Gl.Uniform1i(p.Locations[i], unit++);
            }
        }
        return p;
    }

    private static uint Compile(uint kind, string source, ShaderVariant variant, out bool ok)
    {
        uint id = Gl.CreateShader(kind);
        var bytes = Encoding.UTF8.GetBytes(source);
        fixed (byte* b = bytes)
        {
            // The length goes along with the pointer, so the source needs no zero at its end. The
            // id is returned even when compiling fails, and the caller deletes it.
            byte* ptr = b;
            int len = bytes.Length;
            Gl.ShaderSource(id, 1, &ptr, &len);
        }
        Gl.CompileShader(id);
        int status;
        Gl.GetShaderiv(id, Gl.COMPILE_STATUS, &status);
        ok = status != 0;
        if (!ok)
        {
            var stage = kind == Gl.VERTEX_SHADER ? "vertex" : "fragment";
            Log.Error($"Shader '{variant.Shader.Name}' pass {variant.PassIndex} [{string.Join(' ', variant.Keywords)}] {stage} stage failed to compile: {InfoLog(id, program: false)}");
        }
        return id;
    }

    private static string InfoLog(uint id, bool program)
    {
        int len;
        if (program) Gl.GetProgramiv(id, Gl.INFO_LOG_LENGTH, &len);
        else Gl.GetShaderiv(id, Gl.INFO_LOG_LENGTH, &len);
        // The length counts the closing zero byte, which is trimmed below together with the final
        // line break; zero means there is no log.
        if (len <= 0) return "";
        var buf = new byte[len];
        fixed (byte* b = buf)
        {
            if (program) Gl.GetProgramInfoLog(id, len, null, b);
            else Gl.GetShaderInfoLog(id, len, null, b);
        }
        return Encoding.UTF8.GetString(buf).TrimEnd('\0', '\n');
    }

    private GlMesh MeshOf(Mesh mesh)
    {
        if (mesh.DeviceData is not null && !ReferenceEquals(mesh.DeviceOwner, this))
        {
            // Made by another device, maybe in a context that is gone: this one makes its own.
            mesh.DeviceData = null;
            mesh.DeviceOwner = null;
        }
        // The buffers are current only while the uploaded version equals the mesh's. After a
        // change the same three GL objects are kept and just filled again.
        if (mesh.DeviceData is GlMesh g && mesh.UploadedVersion == mesh.Version) return g;
        if (mesh.DeviceData is not GlMesh existing)
        {
            existing = new GlMesh();
            uint id;
            Gl.GenVertexArrays(1, &id);
            existing.Vao = id;
            Gl.GenBuffers(1, &id);
            existing.Vbo = id;
            Gl.GenBuffers(1, &id);
            existing.Ebo = id;
            // The vertex array remembers the element buffer and the attribute pointers set while
            // it is bound. That is why this setup runs once per mesh, and Draw afterwards binds
            // nothing but the vertex array.
            Gl.BindVertexArray(existing.Vao);
            Gl.BindBuffer(Gl.ARRAY_BUFFER, existing.Vbo);
            Gl.BindBuffer(Gl.ELEMENT_ARRAY_BUFFER, existing.Ebo);
            int stride = FloatsPerVertex * sizeof(float);
            (uint Index, int Size, int Offset)[] layout = [(0, 3, 0), (1, 3, 3), (2, 4, 6), (3, 2, 10), (4, 2, 12), (5, 4, 14)];
            foreach (var (index, size, offset) in layout)
            {
                Gl.EnableVertexAttribArray(index);
                Gl.VertexAttribPointer(index, size, Gl.FLOAT, 0, stride, offset * sizeof(float));
            }
            Gl.BindVertexArray(0);
            mesh.DeviceData = existing;
            mesh.DeviceOwner = this;
        }
        Upload(mesh, existing);
        // Upload leaves vertex array 0 bound, and the cache has to say so. Otherwise Draw could
        // take this mesh's array for still bound and skip the bind.
        _vao = 0;
        mesh.UploadedVersion = mesh.Version;
        return existing;
    }

    private static void Upload(Mesh mesh, GlMesh g)
    {
        int n = mesh.VertexCount;
        var data = new float[n * FloatsPerVertex];
        var v = mesh.VerticesSpan;
        var nrm = mesh.NormalsSpan;
        var tan = mesh.TangentsSpan;
        var uv = mesh.UvSpan;
        var uv2 = mesh.Uv2Span;
        var col = mesh.ColorsSpan;
        for (int i = 0; i < n; i++)
        {
            int o = i * FloatsPerVertex;
            data[o] = v[i].X; data[o + 1] = v[i].Y; data[o + 2] = v[i].Z;
            // A stream that is missing or shorter than the vertices leaves zeros in its place.
            // Colour is the exception and becomes white, so a shader that multiplies by it keeps
            // its result.
            if (i < nrm.Length) { data[o + 3] = nrm[i].X; data[o + 4] = nrm[i].Y; data[o + 5] = nrm[i].Z; }
            if (i < tan.Length) { data[o + 6] = tan[i].X; data[o + 7] = tan[i].Y; data[o + 8] = tan[i].Z; data[o + 9] = tan[i].W; }
            if (i < uv.Length) { data[o + 10] = uv[i].X; data[o + 11] = uv[i].Y; }
            if (i < uv2.Length) { data[o + 12] = uv2[i].X; data[o + 13] = uv2[i].Y; }
            if (i < col.Length) { data[o + 14] = col[i].R; data[o + 15] = col[i].G; data[o + 16] = col[i].B; data[o + 17] = col[i].A; }
            else { data[o + 14] = 1; data[o + 15] = 1; data[o + 16] = 1; data[o + 17] = 1; }
        }
        var subs = mesh.SubMeshes;
        int total = 0;
        foreach (var s in subs) total += s.Length;
        var indices = new uint[total];
        g.Ranges = new (int, int)[subs.Count];
        int at = 0;
        for (int s = 0; s < subs.Count; s++)
        {
            // Submeshes are laid end to end: lengths 6 and 3 give the ranges (0, 6) and (6, 3). An
            // empty submesh keeps its entry with a count of 0, so range numbers still match
            // submesh numbers.
            g.Ranges[s] = (at, subs[s].Length);
            foreach (int i in subs[s]) indices[at++] = (uint)i;
        }
        // The element buffer binding belongs to whichever vertex array is bound, so without this
        // the upload would put this mesh's indices into the array of the mesh drawn before.
        Gl.BindVertexArray(0);
        Gl.BindBuffer(Gl.ARRAY_BUFFER, g.Vbo);
        fixed (float* d = data) Gl.BufferData(Gl.ARRAY_BUFFER, data.Length * sizeof(float), d, Gl.DYNAMIC_DRAW);
        Gl.BindBuffer(Gl.ELEMENT_ARRAY_BUFFER, g.Ebo);
        fixed (uint* d = indices) Gl.BufferData(Gl.ELEMENT_ARRAY_BUFFER, indices.Length * sizeof(uint), d, Gl.DYNAMIC_DRAW);
        Gl.BindBuffer(Gl.ARRAY_BUFFER, 0);
    }

    private uint TextureId(Texture texture)
    {
        // A destroyed texture has released its device texture: it is never made again.
        if (texture._destroyed) return texture is Cubemap ? 0 : TextureId(PlainTextures.Get("white"));
        Adopt(texture);
        switch (texture)
        {
            case RenderTexture rt:
                // A render texture has no pixels to upload, so making its target is enough; 0 is
                // returned when that fails.
                return EnsureRenderTexture(rt) ? ((GlTarget)rt.DeviceData!).Texture : 0;
            case Texture2D t2:
                // The id is reused as long as the version matches. When only the pixels changed,
                // BeginUpload returns the same id and its storage is filled again.
                if (t2.DeviceData is uint id && t2.UploadedVersion == t2.Version) return id;
                id = BeginUpload(t2, Gl.TEXTURE_2D);
                fixed (Color32* p = t2.Pixels) Gl.TexImage2D(Gl.TEXTURE_2D, 0, Gl.RGBA8, t2.Width, t2.Height, 0, Gl.RGBA, Gl.UNSIGNED_BYTE, p);
                EndUpload(t2, Gl.TEXTURE_2D);
                return id;
            case Cubemap cube:
                if (cube.DeviceData is uint cid && cube.UploadedVersion == cube.Version) return cid;
                cid = BeginUpload(cube, Gl.TEXTURE_CUBE_MAP);
                // GL numbers the six cube faces one after another from positive X, so Face(f) has
                // to deliver them in the order +X, -X, +Y, -Y, +Z, -Z.
                for (int f = 0; f < 6; f++)
                    fixed (Color32* p = cube.Face(f)) Gl.TexImage2D(Gl.TEXTURE_CUBE_MAP_POSITIVE_X + (uint)f, 0, Gl.RGBA8, cube.Width, cube.Width, 0, Gl.RGBA, Gl.UNSIGNED_BYTE, p);
                EndUpload(cube, Gl.TEXTURE_CUBE_MAP);
                return cid;
            default:
                return 0;
        }
    }

    /// <summary>Forgets what another device made of a texture (maybe in a context that is gone), so this one makes its own.</summary>
    private void Adopt(Texture texture)
    {
        // A texture with no device data, or with data of this device, is left alone. The owner
        // must therefore be set wherever DeviceData is.
        if (texture.DeviceData is null || ReferenceEquals(texture.DeviceOwner, this)) return;
        texture.DeviceData = null;
        texture.DeviceOwner = null;
        texture.UploadedVersion = 0;
    }

    /// <summary>Binds the texture's device texture (made if needed) on the active unit for an upload of its pixels.</summary>
    private uint BeginUpload(Texture texture, uint target)
    {
        uint id;
        if (texture.DeviceData is uint existing) id = existing;
        else
        {
            Gl.GenTextures(1, &id);
            texture.DeviceData = id;
            texture.DeviceOwner = this;
        }
        UseScratchUnit();
        Gl.BindTexture(target, id);
        Gl.PixelStorei(Gl.UNPACK_ALIGNMENT, 1);
        return id;
    }

    /// <summary>
    /// Works on the texture BeginUpload left bound, so no other bind may come between the two.
    /// Setting the version last marks the pixels as current.
    /// </summary>
    private static void EndUpload(Texture texture, uint target)
    {
        bool mips = texture.FilterMode == FilterMode.Trilinear;
        if (mips) Gl.GenerateMipmap(target);
        ApplySampling(target, texture, mips);
        texture.UploadedVersion = texture.Version;
    }

    private static void ApplySampling(uint target, Texture texture, bool mipmaps)
    {
        int mag = texture.FilterMode == FilterMode.Point ? Gl.NEAREST : Gl.LINEAR;
        // Without mipmaps the minifying filter must be a plain one: GL's default expects a full
        // mipmap chain, and a texture lacking it counts as incomplete and can't be sampled
        // properly.
        int min = mipmaps ? Gl.LINEAR_MIPMAP_LINEAR : mag;
        int wrap = texture.WrapMode switch
        {
            TextureWrapMode.Clamp => Gl.CLAMP_TO_EDGE,
            TextureWrapMode.Mirror => Gl.MIRRORED_REPEAT,
            _ => Gl.REPEAT,
        };
        // A render texture ignores its wrap mode, so sampling past an edge repeats the edge pixel
        // and doesn't bring in the opposite side.
        if (texture is RenderTexture) wrap = Gl.CLAMP_TO_EDGE;
        Gl.TexParameteri(target, Gl.TEXTURE_MIN_FILTER, min);
        Gl.TexParameteri(target, Gl.TEXTURE_MAG_FILTER, mag);
        Gl.TexParameteri(target, Gl.TEXTURE_WRAP_S, wrap);
        Gl.TexParameteri(target, Gl.TEXTURE_WRAP_T, wrap);
        if (target == Gl.TEXTURE_CUBE_MAP) Gl.TexParameteri(target, Gl.TEXTURE_WRAP_R, Gl.CLAMP_TO_EDGE);
    }

    public Color32[] ReadPixels(int x, int y, int width, int height)
    {
        var result = new Color32[width > 0 && height > 0 ? Texture.PixelCount(width, height) : 0];
        // An empty or negative size returns an empty array without a GL call. Otherwise the pixels
        // come from the framebuffer bound last, so a target has to be read before EndFrame goes
        // back to the window.
        if (result.Length == 0) return result;
        Gl.PixelStorei(Gl.PACK_ALIGNMENT, 1);
        fixed (Color32* p = result) Gl.ReadPixels(x, y, width, height, Gl.RGBA, Gl.UNSIGNED_BYTE, p);
        return result;
    }

    public void ReleaseTexture(Texture texture)
    {
        // Only queues the deletion, so the ids stay valid until the next BeginFrame or Dispose.
        // DeviceData is left set, and a caller that goes on using the texture clears it, as
        // EnsureRenderTexture does.
        switch (texture.DeviceData)
        {
            case GlTarget t:
                _pendingDeletes.Add(() =>
                {
                    uint f = t.Fbo, tex = t.Texture, d = t.Depth;
                    Gl.DeleteFramebuffers(1, &f);
                    Gl.DeleteTextures(1, &tex);
                    // Depth is 0 for a target made without a depth buffer.
                    if (d != 0) Gl.DeleteRenderbuffers(1, &d);
                });
                break;
            case uint id:
                _pendingDeletes.Add(() =>
                {
                    uint copy = id;
                    Gl.DeleteTextures(1, &copy);
                });
                break;
        }
    }

    public void ReleaseMesh(Mesh mesh)
    {
        // A mesh that was never drawn has no GL objects, so there is nothing to queue.
        if (mesh.DeviceData is not GlMesh g) return;
        _pendingDeletes.Add(() =>
        {
            uint vao = g.Vao, vbo = g.Vbo, ebo = g.Ebo;
            Gl.DeleteVertexArrays(1, &vao);
            Gl.DeleteBuffers(1, &vbo);
            Gl.DeleteBuffers(1, &ebo);
        });
    }

    public void Dispose()
    {
        // Runs what was released since the last BeginFrame. These are GL calls, so the window's
        // context must still exist: the device goes before the window is closed.
        foreach (var d in _pendingDeletes) d();
        _pendingDeletes.Clear();
    }
}
