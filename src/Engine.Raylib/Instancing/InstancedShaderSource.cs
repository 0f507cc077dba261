using Brambleway.Engine.Rendering;

namespace Brambleway.Engine.Raylib.Instancing;

/// <summary>
/// GLSL of the default instanced shader (<see cref="Shader.DefaultInstanced"/>), in two forms. Raw
/// buffers: the batch's window is bound as per-instance vertex attributes named after the properties
/// (a packed 3×4 matrix is a mat4x3 attribute, 48 bytes per instance). Constant-buffer windows: the
/// window is a uniform block of vec4s, and a uint uniform named after each property holds its
/// metadata value (top bit per instance, low bits the byte offset). Both read slot
/// <c>_BaseSlot + gl_InstanceID</c> of the window.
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
        flat out vec3 fragAnim;
        """;

    private const string SharedVertexMain = """
        void main()
        {
            vec3 world = objectToWorld * vec4(vertexPosition, 1.0);
            // The normal goes through the inverse transpose: n · (world-to-object).
            fragNormal = vertexNormal * mat3(worldToObject);
            fragAnim = animTime.xyz;
            gl_Position = _MatrixVP * vec4(world, 1.0);
        }
        """;

    private const string RawVertex = SharedVertexStart + """

        in mat4x3 _ObjectToWorld;
        in mat4x3 _WorldToObject;
        in vec4 _AnimTime;
        #define objectToWorld _ObjectToWorld
        #define worldToObject _WorldToObject
        #define animTime _AnimTime

        """ + SharedVertexMain;

    // WINDOW_VEC4S is set per window size.
    private const string WindowedVertex = """

        layout(std140) uniform InstanceData { vec4 _Instances[WINDOW_VEC4S]; };
        uniform uint _ObjectToWorld;
        uniform uint _WorldToObject;
        uniform uint _AnimTime;

        float Word(uint index)
        {
            return index < uint(WINDOW_VEC4S) * 4u ? _Instances[index >> 2u][index & 3u] : 0.0;
        }

        uint FirstWord(uint metadata, uint words)
        {
            uint slot = (metadata & 0x80000000u) != 0u ? uint(_BaseSlot + gl_InstanceID) : 0u;
            return (metadata & 0x7FFFFFFFu) / 4u + slot * words;
        }

        mat4x3 Packed(uint metadata)
        {
            uint w = FirstWord(metadata, 12u);
            return mat4x3(Word(w), Word(w + 1u), Word(w + 2u), Word(w + 3u), Word(w + 4u), Word(w + 5u),
                          Word(w + 6u), Word(w + 7u), Word(w + 8u), Word(w + 9u), Word(w + 10u), Word(w + 11u));
        }

        vec4 Float4(uint metadata)
        {
            uint w = FirstWord(metadata, 4u);
            return vec4(Word(w), Word(w + 1u), Word(w + 2u), Word(w + 3u));
        }

        #define objectToWorld Packed(_ObjectToWorld)
        #define worldToObject Packed(_WorldToObject)
        #define animTime Float4(_AnimTime)

        """;

    public const string Fragment = """
        #version 330
        in vec3 fragNormal;
        flat in vec3 fragAnim;
        uniform vec4 _Color;
        out vec4 finalColor;

        void main()
        {
            float light = 0.35 + 0.65 * max(dot(normalize(fragNormal), normalize(vec3(0.3, 1.0, 0.2))), 0.0);
            finalColor = vec4(_Color.rgb * light + fragAnim, _Color.a);
        }
        """;

    public static string Vertex(InstanceDataBinding binding, int windowSize) => binding switch
    {
        InstanceDataBinding.RawBuffer => RawVertex,
        _ => SharedVertexStart + "\n#define WINDOW_VEC4S " + windowSize / 16 + WindowedVertex + SharedVertexMain,
    };
}
