/*
 * Binds native OpenGL functions to typed function pointers, which are called without marshalling
 * or argument checks. The pointer fields are filled together when the class is initialised, each
 * through Load; a single missing function makes that initialisation fail, and later uses of the
 * fields fail with it. The constants are compiled into their users and do not trigger the loading.
 * The calls work on the context current on the calling thread, and many act on whatever object was
 * bound last, so the order of calls matters.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Rendering;

/// <summary>
/// The few OpenGL 3.3 entry points the Raylib device calls directly (stencil, render targets,
/// programs, vertex arrays), looked up through GLX in the current context.
/// </summary>
internal static unsafe class Gl
{
    /// <summary>
    /// The two unsigned index types must match the element buffer's contents: 16-bit indices reach
    /// vertices 0 to 65535, and larger meshes need UNSIGNED_INT.
    /// </summary>
    public const uint TRIANGLES = 0x0004, UNSIGNED_BYTE = 0x1401, UNSIGNED_SHORT = 0x1403, UNSIGNED_INT = 0x1405, FLOAT = 0x1406, HALF_FLOAT = 0x140B;
    public const uint ARRAY_BUFFER = 0x8892, ELEMENT_ARRAY_BUFFER = 0x8893, DYNAMIC_DRAW = 0x88E8;
    public const uint VERTEX_SHADER = 0x8B31, FRAGMENT_SHADER = 0x8B30, COMPILE_STATUS = 0x8B81, LINK_STATUS = 0x8B82, INFO_LOG_LENGTH = 0x8B84;
    /// <summary>
    /// Cube faces and texture units are numbered consecutively from these bases: face 5 is 0x8515 +
    /// 5 = 0x851A, and unit 3 is 0x84C0 + 3 = 0x84C3.
    /// </summary>
    public const uint TEXTURE_2D = 0x0DE1, TEXTURE_CUBE_MAP = 0x8513, TEXTURE_CUBE_MAP_POSITIVE_X = 0x8515, TEXTURE0 = 0x84C0;
    public const uint TEXTURE_MAG_FILTER = 0x2800, TEXTURE_MIN_FILTER = 0x2801, TEXTURE_WRAP_S = 0x2802, TEXTURE_WRAP_T = 0x2803, TEXTURE_WRAP_R = 0x8072;
    /// <summary>
    /// These are int because TexParameteri takes its value as int. LINEAR_MIPMAP_LINEAR is valid
    /// only as a minifying filter and needs a full mipmap chain to sample from.
    /// </summary>
    public const int NEAREST = 0x2600, LINEAR = 0x2601, LINEAR_MIPMAP_LINEAR = 0x2703, REPEAT = 0x2901, CLAMP_TO_EDGE = 0x812F, MIRRORED_REPEAT = 0x8370;
    /// <summary>
    /// These describe the layout of pixels passed in or read back; the sized formats on the next
    /// line describe storage on the GPU and are int to suit TexImage2D.
    /// </summary>
    public const uint RGBA = 0x1908, RG = 0x8227, RED = 0x1903;
    public const int RGBA8 = 0x8058, RGBA16F = 0x881A, RG16 = 0x822C, RG16F = 0x822F, R8 = 0x8229;
    /// <summary>
    /// DEPTH_STENCIL_ATTACHMENT lets one DEPTH24_STENCIL8 renderbuffer serve as both depth and
    /// stencil.
    /// </summary>
    public const uint FRAMEBUFFER = 0x8D40, RENDERBUFFER = 0x8D41, COLOR_ATTACHMENT0 = 0x8CE0, DEPTH_STENCIL_ATTACHMENT = 0x821A, FRAMEBUFFER_COMPLETE = 0x8CD5;
    public const uint DEPTH24_STENCIL8 = 0x88F0;
    public const uint DEPTH_TEST = 0x0B71, BLEND = 0x0BE2, CULL_FACE = 0x0B44, STENCIL_TEST = 0x0B90, SCISSOR_TEST = 0x0C11;
    /// <summary>
    /// CW and CCW go to FrontFace, FRONT and BACK to CullFace. OpenGL starts with counter-clockwise
    /// fronts, while CullMode counts clockwise faces as front. CullMode's own numbers are not these
    /// values and need mapping.
    /// </summary>
    public const uint CW = 0x0900, CCW = 0x0901, FRONT = 0x0404, BACK = 0x0405;
    /// <summary>
    /// Bits for one Clear call, joined with |: all three give 0x4000 | 0x0100 | 0x0400 = 0x4500.
    /// </summary>
    public const uint COLOR_BUFFER_BIT = 0x4000, DEPTH_BUFFER_BIT = 0x0100, STENCIL_BUFFER_BIT = 0x0400;
    public const uint MAX_TEXTURE_SIZE = 0x0D33;
    /// <summary>
    /// Both alignments start at 4, which pads rows: a 5-byte row of single-byte pixels is taken to
    /// occupy 8 bytes. Tightly packed data of such widths needs alignment 1.
    /// </summary>
    public const uint SRC_ALPHA = 0x0302, ONE_MINUS_SRC_ALPHA = 0x0303, PACK_ALIGNMENT = 0x0D05, UNPACK_ALIGNMENT = 0x0CF5;

    /// <summary>
    /// Takes raw bytes, so the caller must supply a zero-terminated name and keep it in place
    /// during the call.
    /// </summary>
    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static extern nint GetProcAddress(byte* name);

    private static nint Load(string name)
    {
        // The added zero byte ends the C string, so "glClear" is passed as 8 bytes; fixed then
        // stops the garbage collector moving the array while native code reads it.
        var bytes = Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            var f = GetProcAddress(p);
            if (f == 0) throw new EntryPointNotFoundException("OpenGL function not available: " + name);
            return f;
        }
    }

    /// <summary>
    /// Each cast below is unchecked: parameter order and widths must match the C prototype, or the
    /// call corrupts its arguments. GLboolean is byte, and sizes and offsets of pointer width are
    /// nint.
    /// </summary>
    public static readonly delegate* unmanaged<int, uint*, void> GenBuffers = (delegate* unmanaged<int, uint*, void>)Load("glGenBuffers");
    public static readonly delegate* unmanaged<int, uint*, void> DeleteBuffers = (delegate* unmanaged<int, uint*, void>)Load("glDeleteBuffers");
    public static readonly delegate* unmanaged<uint, uint, void> BindBuffer = (delegate* unmanaged<uint, uint, void>)Load("glBindBuffer");
    /// <summary>
    /// The size is in bytes, so 100 positions of 3 floats need 1200. Each call replaces the bound
    /// buffer's whole store, and a null pointer reserves space without filling it.
    /// </summary>
    public static readonly delegate* unmanaged<uint, nint, void*, uint, void> BufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)Load("glBufferData");
    public static readonly delegate* unmanaged<int, uint*, void> GenVertexArrays = (delegate* unmanaged<int, uint*, void>)Load("glGenVertexArrays");
    public static readonly delegate* unmanaged<int, uint*, void> DeleteVertexArrays = (delegate* unmanaged<int, uint*, void>)Load("glDeleteVertexArrays");
    /// <summary>
    /// The bound vertex array remembers attribute layouts, enabled attributes and the
    /// ELEMENT_ARRAY_BUFFER binding, so unbinding the index buffer while it is bound loses the
    /// indices.
    /// </summary>
    public static readonly delegate* unmanaged<uint, void> BindVertexArray = (delegate* unmanaged<uint, void>)Load("glBindVertexArray");
    /// <summary>
    /// The last argument is a byte offset into the buffer bound to ARRAY_BUFFER at the time of the
    /// call, so that buffer must be bound first.
    /// </summary>
    public static readonly delegate* unmanaged<uint, int, uint, byte, int, nint, void> VertexAttribPointer = (delegate* unmanaged<uint, int, uint, byte, int, nint, void>)Load("glVertexAttribPointer");
    public static readonly delegate* unmanaged<uint, void> EnableVertexAttribArray = (delegate* unmanaged<uint, void>)Load("glEnableVertexAttribArray");
    public static readonly delegate* unmanaged<uint, uint> CreateShader = (delegate* unmanaged<uint, uint>)Load("glCreateShader");
    /// <summary>
    /// A null length array means that each string ends with a zero byte. OpenGL copies the text, so
    /// the memory may be released after the call.
    /// </summary>
    public static readonly delegate* unmanaged<uint, int, byte**, int*, void> ShaderSource = (delegate* unmanaged<uint, int, byte**, int*, void>)Load("glShaderSource");
    public static readonly delegate* unmanaged<uint, void> CompileShader = (delegate* unmanaged<uint, void>)Load("glCompileShader");
    /// <summary>
    /// Compile errors raise no exception: COMPILE_STATUS reads 0 on failure, and INFO_LOG_LENGTH
    /// gives the log size including its final zero byte.
    /// </summary>
    public static readonly delegate* unmanaged<uint, uint, int*, void> GetShaderiv = (delegate* unmanaged<uint, uint, int*, void>)Load("glGetShaderiv");
    public static readonly delegate* unmanaged<uint, int, int*, byte*, void> GetShaderInfoLog = (delegate* unmanaged<uint, int, int*, byte*, void>)Load("glGetShaderInfoLog");
    /// <summary>
    /// A shader still attached to a program is only marked for deletion and goes when it is
    /// detached or the program is deleted.
    /// </summary>
    public static readonly delegate* unmanaged<uint, void> DeleteShader = (delegate* unmanaged<uint, void>)Load("glDeleteShader");
    public static readonly delegate* unmanaged<uint> CreateProgram = (delegate* unmanaged<uint>)Load("glCreateProgram");
    public static readonly delegate* unmanaged<uint, uint, void> AttachShader = (delegate* unmanaged<uint, uint, void>)Load("glAttachShader");
    public static readonly delegate* unmanaged<uint, void> LinkProgram = (delegate* unmanaged<uint, void>)Load("glLinkProgram");
    public static readonly delegate* unmanaged<uint, uint, int*, void> GetProgramiv = (delegate* unmanaged<uint, uint, int*, void>)Load("glGetProgramiv");
    public static readonly delegate* unmanaged<uint, int, int*, byte*, void> GetProgramInfoLog = (delegate* unmanaged<uint, int, int*, byte*, void>)Load("glGetProgramInfoLog");
    public static readonly delegate* unmanaged<uint, void> UseProgram = (delegate* unmanaged<uint, void>)Load("glUseProgram");
    /// <summary>
    /// Needs a linked program and a zero-terminated name. The result is -1 for a uniform the linker
    /// dropped, and the Uniform calls silently ignore location -1.
    /// </summary>
    public static readonly delegate* unmanaged<uint, byte*, int> GetUniformLocation = (delegate* unmanaged<uint, byte*, int>)Load("glGetUniformLocation");
    /// <summary>
    /// Writes to the program in use, so UseProgram comes first. A sampler takes the plain unit
    /// number, such as 3, not TEXTURE0 + 3.
    /// </summary>
    public static readonly delegate* unmanaged<int, int, void> Uniform1i = (delegate* unmanaged<int, int, void>)Load("glUniform1i");
    public static readonly delegate* unmanaged<int, float, void> Uniform1f = (delegate* unmanaged<int, float, void>)Load("glUniform1f");
    public static readonly delegate* unmanaged<int, float, float, void> Uniform2f = (delegate* unmanaged<int, float, float, void>)Load("glUniform2f");
    public static readonly delegate* unmanaged<int, float, float, float, void> Uniform3f = (delegate* unmanaged<int, float, float, float, void>)Load("glUniform3f");
    public static readonly delegate* unmanaged<int, float, float, float, float, void> Uniform4f = (delegate* unmanaged<int, float, float, float, float, void>)Load("glUniform4f");
    /// <summary>
    /// The third argument asks for a transpose. With 0, OpenGL reads the 16 floats as columns, so a
    /// row-vector Matrix4x4 passed as stored arrives as the matching column-vector matrix.
    /// </summary>
    public static readonly delegate* unmanaged<int, int, byte, float*, void> UniformMatrix4fv = (delegate* unmanaged<int, int, byte, float*, void>)Load("glUniformMatrix4fv");
    public static readonly delegate* unmanaged<int, uint*, void> GenTextures = (delegate* unmanaged<int, uint*, void>)Load("glGenTextures");
    public static readonly delegate* unmanaged<int, uint*, void> DeleteTextures = (delegate* unmanaged<int, uint*, void>)Load("glDeleteTextures");
    /// <summary>
    /// Binds on the unit last chosen with ActiveTexture; the upload, parameter and mipmap calls
    /// then reach the texture through that binding.
    /// </summary>
    public static readonly delegate* unmanaged<uint, uint, void> BindTexture = (delegate* unmanaged<uint, uint, void>)Load("glBindTexture");
    /// <summary>
    /// Arguments are target, level, internal format, width, height, border, format, type and
    /// pixels. Border must be 0, and null pixels allocate storage with undefined contents, as a
    /// render target needs.
    /// </summary>
    public static readonly delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Load("glTexImage2D");
    public static readonly delegate* unmanaged<uint, uint, int, void> TexParameteri = (delegate* unmanaged<uint, uint, int, void>)Load("glTexParameteri");
    public static readonly delegate* unmanaged<uint, void> ActiveTexture = (delegate* unmanaged<uint, void>)Load("glActiveTexture");
    public static readonly delegate* unmanaged<uint, void> GenerateMipmap = (delegate* unmanaged<uint, void>)Load("glGenerateMipmap");
    public static readonly delegate* unmanaged<int, uint*, void> GenFramebuffers = (delegate* unmanaged<int, uint*, void>)Load("glGenFramebuffers");
    public static readonly delegate* unmanaged<int, uint*, void> DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Load("glDeleteFramebuffers");
    /// <summary>
    /// Name 0 is the context's default framebuffer; binding to FRAMEBUFFER redirects both drawing
    /// and ReadPixels.
    /// </summary>
    public static readonly delegate* unmanaged<uint, uint, void> BindFramebuffer = (delegate* unmanaged<uint, uint, void>)Load("glBindFramebuffer");
    public static readonly delegate* unmanaged<uint, uint, uint, uint, int, void> FramebufferTexture2D = (delegate* unmanaged<uint, uint, uint, uint, int, void>)Load("glFramebufferTexture2D");
    public static readonly delegate* unmanaged<int, uint*, void> GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Load("glGenRenderbuffers");
    public static readonly delegate* unmanaged<int, uint*, void> DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Load("glDeleteRenderbuffers");
    public static readonly delegate* unmanaged<uint, uint, void> BindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Load("glBindRenderbuffer");
    public static readonly delegate* unmanaged<uint, uint, int, int, void> RenderbufferStorage = (delegate* unmanaged<uint, uint, int, int, void>)Load("glRenderbufferStorage");
    public static readonly delegate* unmanaged<uint, uint, uint, uint, void> FramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Load("glFramebufferRenderbuffer");
    /// <summary>
    /// Ask after the attachments are made; any result but FRAMEBUFFER_COMPLETE means that drawing
    /// into the framebuffer fails.
    /// </summary>
    public static readonly delegate* unmanaged<uint, uint> CheckFramebufferStatus = (delegate* unmanaged<uint, uint>)Load("glCheckFramebufferStatus");
    /// <summary>
    /// Returns a recorded error and clears it, so an error seen here may come from a much earlier
    /// call.
    /// </summary>
    public static readonly delegate* unmanaged<uint> GetError = (delegate* unmanaged<uint>)Load("glGetError");
    public static readonly delegate* unmanaged<int, int, int, int, void> Viewport = (delegate* unmanaged<int, int, int, int, void>)Load("glViewport");
    /// <summary>
    /// Takes x, y, width and height from the bottom-left corner. While SCISSOR_TEST is enabled it
    /// limits Clear as well as draws, which Viewport does not.
    /// </summary>
    public static readonly delegate* unmanaged<int, int, int, int, void> Scissor = (delegate* unmanaged<int, int, int, int, void>)Load("glScissor");
    public static readonly delegate* unmanaged<float, float, float, float, void> ClearColor = (delegate* unmanaged<float, float, float, float, void>)Load("glClearColor");
    public static readonly delegate* unmanaged<int, void> ClearStencil = (delegate* unmanaged<int, void>)Load("glClearStencil");
    /// <summary>
    /// Obeys the write masks: with DepthMask at 0 the depth buffer keeps its contents even when its
    /// bit is given, and likewise for colour and stencil.
    /// </summary>
    public static readonly delegate* unmanaged<uint, void> Clear = (delegate* unmanaged<uint, void>)Load("glClear");
    public static readonly delegate* unmanaged<uint, void> Enable = (delegate* unmanaged<uint, void>)Load("glEnable");
    public static readonly delegate* unmanaged<uint, void> Disable = (delegate* unmanaged<uint, void>)Load("glDisable");
    public static readonly delegate* unmanaged<uint, uint, void> BlendFunc = (delegate* unmanaged<uint, uint, void>)Load("glBlendFunc");
    public static readonly delegate* unmanaged<byte, void> DepthMask = (delegate* unmanaged<byte, void>)Load("glDepthMask");
    public static readonly delegate* unmanaged<uint, void> DepthFunc = (delegate* unmanaged<uint, void>)Load("glDepthFunc");
    public static readonly delegate* unmanaged<uint, void> CullFace = (delegate* unmanaged<uint, void>)Load("glCullFace");
    public static readonly delegate* unmanaged<uint, void> FrontFace = (delegate* unmanaged<uint, void>)Load("glFrontFace");
    public static readonly delegate* unmanaged<byte, byte, byte, byte, void> ColorMask = (delegate* unmanaged<byte, byte, byte, byte, void>)Load("glColorMask");
    public static readonly delegate* unmanaged<uint, int, uint, void> StencilFunc = (delegate* unmanaged<uint, int, uint, void>)Load("glStencilFunc");
    /// <summary>
    /// The three operations apply, in order, when the stencil test fails, when it passes but depth
    /// fails, and when both pass.
    /// </summary>
    public static readonly delegate* unmanaged<uint, uint, uint, void> StencilOp = (delegate* unmanaged<uint, uint, uint, void>)Load("glStencilOp");
    public static readonly delegate* unmanaged<uint, void> StencilMask = (delegate* unmanaged<uint, void>)Load("glStencilMask");
    /// <summary>
    /// Rows arrive bottom first and are padded to PACK_ALIGNMENT, so the destination must have room
    /// for the padding.
    /// </summary>
    public static readonly delegate* unmanaged<int, int, int, int, uint, uint, void*, void> ReadPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)Load("glReadPixels");
    public static readonly delegate* unmanaged<uint, int, void> PixelStorei = (delegate* unmanaged<uint, int, void>)Load("glPixelStorei");
    /// <summary>
    /// The count is in indices, not triangles, and the last argument is a byte offset into the
    /// bound index buffer: the second triangle of 16-bit indices starts at 3 * 2 = 6.
    /// </summary>
    public static readonly delegate* unmanaged<uint, int, uint, nint, void> DrawElements = (delegate* unmanaged<uint, int, uint, nint, void>)Load("glDrawElements");
    public static readonly delegate* unmanaged<uint, int*, void> GetIntegerv = (delegate* unmanaged<uint, int*, void>)Load("glGetIntegerv");
    public static readonly delegate* unmanaged<uint, void> DeleteProgram = (delegate* unmanaged<uint, void>)Load("glDeleteProgram");
}
