using Brambleway.Engine.Rendering;

namespace Brambleway.Engine.Raylib.Instancing;

/// <summary>
/// GLSL of the default instanced shader (<see cref="Shader.DefaultInstanced"/>), in two forms. Raw
/// buffers: the batch's window is bound as per-instance vertex attributes named after the properties
/// (a packed 3×4 matrix is a mat4x3 attribute, 48 bytes per instance). Constant-buffer windows: the
/// window is a uniform block of vec4s, and a uint uniform named after each property holds its
/// metadata value (top bit per instance, low bits the byte offset, a multiple of 16). Both read slot
/// <c>_BaseSlot + gl_InstanceID</c> of the window.
/// <para>
/// The default shader reads the object-to-world matrix and "_AnimTime" only: normals go through the
/// cofactor matrix of the object-to-world matrix instead of the world-to-object one, which halves what
/// each vertex fetches, and the xyz of "_AnimTime" offset the instance in world space. A program that
/// does not declare a property simply has it left unbound.
/// </para>
/// </summary>
internal static class InstancedShaderSource
{
    public const string InstanceBlockName = "InstanceData";

    private const string SharedVertexStart = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        uniform mat4 _MatrixVP;
        uniform int _BaseSlot;
        out vec3 fragNormal;
        """;

    private const string SharedVertexMain = """
        void main()
        {
            mat4x3 m = objectToWorld;
            // The cofactor matrix is the inverse transpose times the determinant: after normalising,
            // only the determinant's sign is left, and a mirroring scale turns the normal round.
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float facing = dot(m[0], cofactor[0]) < 0.0 ? -1.0 : 1.0;
            fragNormal = cofactor * (vertexNormal * facing);
            // The animation vector acts on the vertices, which keeps it out of the per-pixel work.
            gl_Position = _MatrixVP * vec4(m * vec4(vertexPosition, 1.0) + animTime.xyz, 1.0);
        }
        """;

    private const string RawVertex = SharedVertexStart + """

        in mat4x3 _ObjectToWorld;
        in vec4 _AnimTime;
        #define objectToWorld _ObjectToWorld
        #define animTime _AnimTime

        """ + SharedVertexMain;

    // WINDOW_VEC4S is set per window size. The renderer checks before drawing that every slot read lies in the window.
    private const string WindowedVertex = """

        layout(std140) uniform InstanceData { vec4 _Instances[WINDOW_VEC4S]; };
        uniform uint _ObjectToWorld;
        uniform uint _AnimTime;

        uint FirstVec4(uint metadata, uint vec4s)
        {
            uint slot = (metadata & 0x80000000u) != 0u ? uint(_BaseSlot + gl_InstanceID) : 0u;
            return (metadata & 0x7FFFFFFFu) / 16u + slot * vec4s;
        }

        // 48 bytes: c0.xyz c1.x | c1.yz c2.xy | c2.z c3.xyz
        mat4x3 Packed(uint metadata)
        {
            uint i = FirstVec4(metadata, 3u);
            vec4 a = _Instances[i];
            vec4 b = _Instances[i + 1u];
            vec4 c = _Instances[i + 2u];
            return mat4x3(a.xyz, vec3(a.w, b.xy), vec3(b.zw, c.x), c.yzw);
        }

        #define objectToWorld Packed(_ObjectToWorld)
        #define animTime _Instances[FirstVec4(_AnimTime, 1u)]

        """;

    public const string Fragment = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 _Color;
        out vec4 finalColor;

        void main()
        {
            float light = 0.35 + 0.65 * max(dot(normalize(fragNormal), normalize(vec3(0.3, 1.0, 0.2))), 0.0);
            finalColor = vec4(_Color.rgb * light, _Color.a);
        }
        """;

    /// <summary>
    /// Bytes per slot of a property the windowed form reads, so the renderer can check a draw stays in
    /// its window; 0 for a property it does not read.
    /// </summary>
    public static int WindowedStride(string property) => property switch
    {
        ShaderProperty.ObjectToWorldName => 48,
        "_AnimTime" => 16,
        _ => 0,
    };

    public static string Vertex(InstanceDataBinding binding, int windowSize) => binding switch
    {
        InstanceDataBinding.RawBuffer => RawVertex,
        _ => SharedVertexStart + "\n#define WINDOW_VEC4S " + windowSize / 16 + WindowedVertex + SharedVertexMain,
    };
}
