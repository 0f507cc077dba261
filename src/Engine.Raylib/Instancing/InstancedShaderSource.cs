namespace Brambleway.Engine.Raylib.Instancing;

/// <summary>
/// GLSL of the default instanced shader (<see cref="Rendering.Shader.DefaultInstanced"/>). The batch's
/// window is bound as per-instance vertex attributes named after the properties: a packed 3×4 matrix is
/// a mat4x3 attribute, 48 bytes per instance.
/// <para>
/// The default shader reads the object-to-world matrix and "_AnimTime" only: normals go through the
/// cofactor matrix of the object-to-world matrix instead of the world-to-object one, which halves what
/// each vertex fetches, and the xyz of "_AnimTime" offset the instance in world space. A program that
/// does not declare a property simply has it left unbound.
/// </para>
/// </summary>
internal static class InstancedShaderSource
{
    public const string Vertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        in mat4x3 _ObjectToWorld;
        in vec4 _AnimTime;
        uniform mat4 _MatrixVP;
        out vec3 fragNormal;

        void main()
        {
            mat4x3 m = _ObjectToWorld;
            // The cofactor matrix is the inverse transpose times the determinant: after normalising,
            // only the determinant's sign is left, and a mirroring scale turns the normal round.
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float facing = dot(m[0], cofactor[0]) < 0.0 ? -1.0 : 1.0;
            fragNormal = cofactor * (vertexNormal * facing);
            // The animation vector acts on the vertices, which keeps it out of the per-pixel work.
            gl_Position = _MatrixVP * vec4(m * vec4(vertexPosition, 1.0) + _AnimTime.xyz, 1.0);
        }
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
}
