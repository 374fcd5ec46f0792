/*
 * Calls the system's GL library directly and builds shader programs on top of those calls.
 * BuildProgram compiles both stages through Compile, links them and returns the program id; on
 * failure it returns 0 and a message that names the stage, with the driver's text fetched by
 * ReadLog. Nothing is kept between calls: the functions act on whichever GL context is current on
 * the calling thread, so one must be current first.
 */
using System.Runtime.InteropServices;

namespace Pinwheel.Backends.Raylib;

/// <summary>The few GL entry points raylib does not expose in the form the engine needs (same context as raylib's).</summary>
static unsafe partial class GlNative
{
    const string Lib = "libGL.so.1";

    /// <summary>
    /// These are the values GL itself defines. They go to the driver unchanged, so they must match
    /// its headers exactly.
    /// </summary>
    public const int CW = 0x0900, CCW = 0x0901;
    public const uint ColorBufferBit = 0x4000, DepthBufferBit = 0x0100;
    public const int Rgba = 0x1908, UnsignedByte = 0x1401, PackAlignment = 0x0D05;
    public const int ArrayBuffer = 0x8892, ElementArrayBuffer = 0x8893, StreamDraw = 0x88E0;
    public const int VertexShader = 0x8B31, FragmentShader = 0x8B30, CompileStatus = 0x8B81, LinkStatus = 0x8B82, InfoLogLength = 0x8B84;

    [LibraryImport(Lib, EntryPoint = "glFrontFace")] public static partial void FrontFace(int mode);
    [LibraryImport(Lib, EntryPoint = "glClearColor")] public static partial void ClearColor(float r, float g, float b, float a);
    [LibraryImport(Lib, EntryPoint = "glClearDepth")] public static partial void ClearDepth(double depth);
    [LibraryImport(Lib, EntryPoint = "glClear")] public static partial void Clear(uint mask);
    [LibraryImport(Lib, EntryPoint = "glPixelStorei")] public static partial void PixelStore(int name, int value);
    /// <summary>
    /// The driver writes w * h * 4 bytes for Rgba with UnsignedByte and knows nothing of the
    /// buffer's size, so the caller checks that first.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "glReadPixels")] public static partial void ReadPixels(int x, int y, int w, int h, int format, int type, void* data);
    [LibraryImport(Lib, EntryPoint = "glBindBuffer")] public static partial void BindBuffer(int target, uint buffer);
    /// <summary>
    /// Replaces the whole storage of the buffer bound to the target while its id stays the same, so
    /// vertex arrays that refer to it remain valid.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "glBufferData")] public static partial void BufferData(int target, nint size, void* data, int usage);
    [LibraryImport(Lib, EntryPoint = "glVertexAttrib3f")] public static partial void VertexAttrib3(uint index, float x, float y, float z);
    [LibraryImport(Lib, EntryPoint = "glCreateShader")] public static partial uint CreateShader(int type);
    [LibraryImport(Lib, EntryPoint = "glShaderSource")] public static partial void ShaderSource(uint shader, int count, byte** sources, int* lengths);
    [LibraryImport(Lib, EntryPoint = "glCompileShader")] public static partial void CompileShader(uint shader);
    [LibraryImport(Lib, EntryPoint = "glGetShaderiv")] public static partial void GetShader(uint shader, int name, int* value);
    [LibraryImport(Lib, EntryPoint = "glGetShaderInfoLog")] public static partial void GetShaderInfoLog(uint shader, int size, int* length, byte* log);
    [LibraryImport(Lib, EntryPoint = "glDeleteShader")] public static partial void DeleteShader(uint shader);
    [LibraryImport(Lib, EntryPoint = "glCreateProgram")] public static partial uint CreateProgram();
    [LibraryImport(Lib, EntryPoint = "glAttachShader")] public static partial void AttachShader(uint program, uint shader);
    [LibraryImport(Lib, EntryPoint = "glBindAttribLocation")] public static partial void BindAttribLocation(uint program, uint index, byte* name);
    [LibraryImport(Lib, EntryPoint = "glLinkProgram")] public static partial void LinkProgram(uint program);
    [LibraryImport(Lib, EntryPoint = "glGetProgramiv")] public static partial void GetProgram(uint program, int name, int* value);
    [LibraryImport(Lib, EntryPoint = "glGetProgramInfoLog")] public static partial void GetProgramInfoLog(uint program, int size, int* length, byte* log);
    [LibraryImport(Lib, EntryPoint = "glDeleteProgram")] public static partial void DeleteProgram(uint program);
    [LibraryImport(Lib, EntryPoint = "glGetUniformLocation")] public static partial int GetUniformLocation(uint program, byte* name);

    /// <summary>Compiles and links; attribute names are bound to the engine's fixed vertex slots.</summary>
    public static uint BuildProgram(string vertex, string fragment, out string? error)
    {
        // Compile leaves the driver's log in error, and the stage name is put in front of it, as
        // in "vertex stage: ...".
        uint vs = Compile(VertexShader, vertex, out error);
        if (vs == 0) { error = "vertex stage: " + error; return 0; }
        uint fs = Compile(FragmentShader, fragment, out error);
        // The vertex shader already exists here, so it must be deleted or it would leak.
        if (fs == 0) { DeleteShader(vs); error = "fragment stage: " + error; return 0; }
        uint program = CreateProgram();
        AttachShader(program, vs);
        AttachShader(program, fs);
        // The position in this list is the slot number: 0 position, 1 texture coordinate, 2
        // normal, 3 colour. The Attribute calls in RaylibGraphicsDevice use the same numbers, so
        // change both together. Bindings only take effect at the next link, which is why they come
        // before LinkProgram.
        string[] attributes = ["vertexPosition", "vertexTexCoord", "vertexNormal", "vertexColor"];
        for (uint i = 0; i < attributes.Length; i++)
            fixed (byte* name = System.Text.Encoding.ASCII.GetBytes(attributes[i] + "\0")) BindAttribLocation(program, i, name);
        LinkProgram(program);
        // GL keeps an attached shader alive until its program is deleted, so both can be released
        // here whatever the link gave.
        DeleteShader(vs);
        DeleteShader(fs);
        int ok;
        GetProgram(program, LinkStatus, &ok);
        if (ok != 0) { error = null; return program; }
        // The log belongs to the program, so it is read before the program is deleted.
        error = "link: " + ReadLog(program, isProgram: true);
        DeleteProgram(program);
        return 0;
    }

    static uint Compile(int type, string source, out string? error)
    {
        uint shader = CreateShader(type);
        var bytes = System.Text.Encoding.UTF8.GetBytes(source);
        // GL copies the source during ShaderSource, so the pin need not outlast this block. The
        // explicit length makes a terminating zero unnecessary.
        fixed (byte* p = bytes)
        {
            byte* sources = p;
            int length = bytes.Length;
            ShaderSource(shader, 1, &sources, &length);
        }
        CompileShader(shader);
        int ok;
        GetShader(shader, CompileStatus, &ok);
        if (ok != 0) { error = null; return shader; }
        error = ReadLog(shader, isProgram: false);
        DeleteShader(shader);
        return 0;
    }

    /// <summary>
    /// The reported size counts the terminating zero: a log of "bad" gives size 4 and then length
    /// 3. A size of 0 or 1 therefore means there is no text.
    /// </summary>
    static string ReadLog(uint id, bool isProgram)
    {
        int size;
        if (isProgram) GetProgram(id, InfoLogLength, &size); else GetShader(id, InfoLogLength, &size);
        if (size <= 1) return "(no message)";
        var log = new byte[size];
        int length;
        fixed (byte* p = log)
            if (isProgram) GetProgramInfoLog(id, size, &length, p); else GetShaderInfoLog(id, size, &length, p);
        return System.Text.Encoding.UTF8.GetString(log, 0, Math.Max(0, length)).Trim();
    }
}
