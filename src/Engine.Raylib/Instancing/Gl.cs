/*
 * Keeps a static table of native OpenGL functions, with small helpers that pass text to them.
 * TryLoad fills the table and must have returned true before code such as GlBuffer calls through a
 * field, since the fields start as null and are not checked at the call. LoadProgram is the
 * exception: it goes through rlgl and does not use the table. Text is handed over as UTF-8 bytes
 * ending in a zero, pinned for the length of the call.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brambleway.Engine.Raylib.Instancing;

/// <summary>
/// The OpenGL 3.3 entry points that instanced batches need and rlgl does not wrap (instanced draws
/// with 16- or 32-bit indices, attribute queries, the winding that faces the viewer). The native raylib
/// library exports the function pointers its GL loader filled in; they are read once the window's
/// context exists.
/// </summary>
internal static unsafe class Gl
{
    /// <summary>
    /// The values are fixed by the OpenGL standard and go to the driver as they are. An
    /// ElementArrayBuffer binding is stored in the bound vertex array, while an ArrayBuffer binding
    /// is not.
    /// </summary>
    public const uint ArrayBuffer = 0x8892;
    public const uint ElementArrayBuffer = 0x8893;
    public const uint StaticDraw = 0x88E4;
    public const uint DynamicDraw = 0x88E8;
    public const uint Float = 0x1406;
    public const uint UnsignedShort = 0x1403;
    public const uint UnsignedInt = 0x1405;
    public const uint Triangles = 0x0004;
    public const uint DepthTest = 0x0B71;
    public const uint Clockwise = 0x0900;
    public const uint CounterClockwise = 0x0901;
    /// <summary>
    /// Asked of GetProgramiv, this gives the number of attributes that GetActiveAttrib can then be
    /// called for, by index from 0.
    /// </summary>
    public const uint ActiveAttributes = 0x8B89;
    /// <summary>
    /// Types as GetActiveAttrib reports them. A vector fills one attribute location; either matrix
    /// type fills four in a row, one per column.
    /// </summary>
    public const uint FloatVec3 = 0x8B51;
    public const uint FloatVec4 = 0x8B52;
    public const uint FloatMat4 = 0x8B5C;
    public const uint FloatMat4x3 = 0x8B6A;
    /// <summary>
    /// Names to pass to GetString.
    /// </summary>
    public const uint Renderer = 0x1F01;
    public const uint Version = 0x1F02;

    /// <summary>
    /// Each signature must match the native function exactly, as the compiler cannot check it and a
    /// mismatch corrupts the call. Nothing is marshalled: GL's booleans are bytes, its buffer sizes
    /// and offsets are nint.
    /// </summary>
    public static delegate* unmanaged<int, uint*, void> GenBuffers;
    public static delegate* unmanaged<int, uint*, void> DeleteBuffers;
    public static delegate* unmanaged<uint, uint, void> BindBuffer;
    public static delegate* unmanaged<uint, nint, void*, uint, void> BufferData;
    public static delegate* unmanaged<uint, nint, nint, void*, void> BufferSubData;
    public static delegate* unmanaged<int, uint*, void> GenVertexArrays;
    public static delegate* unmanaged<int, uint*, void> DeleteVertexArrays;
    public static delegate* unmanaged<uint, void> BindVertexArray;
    /// <summary>
    /// The last argument is a byte offset into the buffer bound to ArrayBuffer at the time of the
    /// call, cast to a pointer; the int before it is the stride in bytes.
    /// </summary>
    public static delegate* unmanaged<uint, int, uint, byte, int, void*, void> VertexAttribPointer;
    public static delegate* unmanaged<uint, void> EnableVertexAttribArray;
    public static delegate* unmanaged<uint, void> DisableVertexAttribArray;
    /// <summary>
    /// A divisor of 0 advances the attribute per vertex, 1 per instance.
    /// </summary>
    public static delegate* unmanaged<uint, uint, void> VertexAttribDivisor;
    /// <summary>
    /// Takes mode, index count, index type, byte offset into the bound element buffer, and instance
    /// count. The index type must match the buffer: UnsignedShort or UnsignedInt.
    /// </summary>
    public static delegate* unmanaged<uint, int, uint, void*, int, void> DrawElementsInstanced;
    public static delegate* unmanaged<uint, void> UseProgram;
    public static delegate* unmanaged<uint, byte*, int> GetUniformLocation;
    public static delegate* unmanaged<uint, uint, int, int*, int*, uint*, byte*, void> GetActiveAttrib;
    public static delegate* unmanaged<uint, byte*, int> GetAttribLocation;
    public static delegate* unmanaged<uint, uint, int*, void> GetProgramiv;
    public static delegate* unmanaged<int, float, float, float, float, void> Uniform4f;
    /// <summary>
    /// Takes location, matrix count, transpose flag and 16 floats per matrix, read column by column
    /// when the flag is 0.
    /// </summary>
    public static delegate* unmanaged<int, int, byte, float*, void> UniformMatrix4fv;
    public static delegate* unmanaged<uint, byte*> GetStringPointer;
    public static delegate* unmanaged<uint, void> Enable;
    public static delegate* unmanaged<uint, void> Disable;
    public static delegate* unmanaged<uint, void> FrontFace;

    /// <summary>
    /// Set only when every entry point was found, so a failed TryLoad is tried again in full on the
    /// next call. Once true it stays so, and later calls reuse the same pointers.
    /// </summary>
    private static bool s_Loaded;

    /// <summary>Reads the entry points; call with the window's context current. False when one is missing.</summary>
    public static bool TryLoad(out string? missing)
    {
        missing = null;
        if (s_Loaded)
            return true;
        // Passing the binding's assembly makes the search follow the rules its own imports use. A
        // library that cannot be found throws DllNotFoundException here instead of returning
        // false.
        IntPtr library = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        void* Get(string name, ref string? firstMissing)
        {
            // The export is a variable that holds the function's address, not the function itself,
            // so it is read through once. It is still null if the GL loader has not run or did not
            // find the function.
            if (!NativeLibrary.TryGetExport(library, "glad_" + name, out IntPtr slot) || *(void**)slot == null)
            {
                // Keeps the first name only, for the message; the later lookups still run.
                firstMissing ??= name;
                return null;
            }
            return *(void**)slot;
        }
        // The type in each cast repeats that of its field, and the name must be the GL one that
        // "glad_" is put before. Fields are assigned even when another lookup fails, so after a
        // false result the table may be partly filled.
        GenBuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenBuffers", ref missing);
        DeleteBuffers = (delegate* unmanaged<int, uint*, void>)Get("glDeleteBuffers", ref missing);
        BindBuffer = (delegate* unmanaged<uint, uint, void>)Get("glBindBuffer", ref missing);
        BufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)Get("glBufferData", ref missing);
        BufferSubData = (delegate* unmanaged<uint, nint, nint, void*, void>)Get("glBufferSubData", ref missing);
        GenVertexArrays = (delegate* unmanaged<int, uint*, void>)Get("glGenVertexArrays", ref missing);
        DeleteVertexArrays = (delegate* unmanaged<int, uint*, void>)Get("glDeleteVertexArrays", ref missing);
        BindVertexArray = (delegate* unmanaged<uint, void>)Get("glBindVertexArray", ref missing);
        VertexAttribPointer = (delegate* unmanaged<uint, int, uint, byte, int, void*, void>)Get("glVertexAttribPointer", ref missing);
        EnableVertexAttribArray = (delegate* unmanaged<uint, void>)Get("glEnableVertexAttribArray", ref missing);
        DisableVertexAttribArray = (delegate* unmanaged<uint, void>)Get("glDisableVertexAttribArray", ref missing);
        VertexAttribDivisor = (delegate* unmanaged<uint, uint, void>)Get("glVertexAttribDivisor", ref missing);
        DrawElementsInstanced = (delegate* unmanaged<uint, int, uint, void*, int, void>)Get("glDrawElementsInstanced", ref missing);
        UseProgram = (delegate* unmanaged<uint, void>)Get("glUseProgram", ref missing);
        GetUniformLocation = (delegate* unmanaged<uint, byte*, int>)Get("glGetUniformLocation", ref missing);
        GetActiveAttrib = (delegate* unmanaged<uint, uint, int, int*, int*, uint*, byte*, void>)Get("glGetActiveAttrib", ref missing);
        GetAttribLocation = (delegate* unmanaged<uint, byte*, int>)Get("glGetAttribLocation", ref missing);
        GetProgramiv = (delegate* unmanaged<uint, uint, int*, void>)Get("glGetProgramiv", ref missing);
        Uniform4f = (delegate* unmanaged<int, float, float, float, float, void>)Get("glUniform4f", ref missing);
        UniformMatrix4fv = (delegate* unmanaged<int, int, byte, float*, void>)Get("glUniformMatrix4fv", ref missing);
        GetStringPointer = (delegate* unmanaged<uint, byte*>)Get("glGetString", ref missing);
        Enable = (delegate* unmanaged<uint, void>)Get("glEnable", ref missing);
        Disable = (delegate* unmanaged<uint, void>)Get("glDisable", ref missing);
        FrontFace = (delegate* unmanaged<uint, void>)Get("glFrontFace", ref missing);
        s_Loaded = missing is null;
        return s_Loaded;
    }

    /// <summary>A string of the context (<see cref="Renderer"/>, <see cref="Version"/>); empty when the driver has none.</summary>
    public static string GetString(uint name)
    {
        // The driver owns this memory, so it is copied into a managed string and never freed here.
        byte* text = GetStringPointer(name);
        return text == null ? "" : System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
    }

    /// <summary>
    /// Gives -1 when the program has no active uniform of that name, which includes one the shader
    /// compiler dropped as unused.
    /// </summary>
    public static int UniformLocation(uint program, string name)
    {
        // GL reads up to a zero byte, and GetBytes does not add one.
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(name + '\0');
        // Pinned so the garbage collector cannot move the array during the call.
        fixed (byte* pointer = bytes)
            return GetUniformLocation(program, pointer);
    }

    /// <summary>Compiles and links a program with rlgl (which logs compile errors); 0 when that failed.</summary>
    public static uint LoadProgram(string vertexSource, string fragmentSource)
    {
        // Both sources need the closing zero too, as only pointers and no lengths are passed on.
        byte[] vertex = System.Text.Encoding.UTF8.GetBytes(vertexSource + '\0');
        byte[] fragment = System.Text.Encoding.UTF8.GetBytes(fragmentSource + '\0');
        uint program;
        // The pins cover just this call, so the pointers must not be kept beyond it. The result is
        // compared below because rlgl's default program has a valid, non-zero id; passed on
        // unchanged, it would look like a successful build.
        fixed (byte* vs = vertex)
        fixed (byte* fs = fragment)
            program = Rlgl.LoadShaderCode((sbyte*)vs, (sbyte*)fs);
        // rlgl answers a failed build with its own default program.
        return program == Rlgl.GetShaderIdDefault() ? 0 : program;
    }
}
