namespace Ripsaw.Render.Rendering;

/// <summary>GLSL 330 sources of the game's shaders. Each compiles twice: instanced and single-draw.</summary>
internal static class ShaderSources
{
    public const string Vertex = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        #endif
        uniform mat4 viewProj;
        uniform float time;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragWorld;
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
        #else
            mat4 model = matModel;
        #endif
            vec4 world = model * vec4(vertexPosition, 1.0);
        #ifdef SWAY
            float h = max(vertexPosition.y, 0.0);
            world.xz += vec2(sin(time * 1.9 + world.x * 0.35 + world.z * 0.2), cos(time * 1.6 + world.z * 0.3)) * 0.12 * h;
        #endif
            mat3 m = mat3(model);
            // Inverse-transpose for rotation × scale without shear: divide by the squared axis lengths.
            vec3 inv = vec3(1.0 / dot(m[0], m[0]), 1.0 / dot(m[1], m[1]), 1.0 / dot(m[2], m[2]));
            fragNormal = m * (vertexNormal * inv);
            fragColor = vertexColor;
            fragWorld = world.xyz;
            gl_Position = viewProj * world;
        }
        """;

    private const string LightingHeader = """
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragWorld;
        uniform vec4 _Color;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        out vec4 finalColor;
        vec3 lightAt(vec3 n)
        {
            float ndl = max(dot(n, -sunDirection), 0.0);
            // Wrapped half-lambert keeps faces turned from the sun readable instead of black.
            float wrap = max(dot(n, -sunDirection) * 0.5 + 0.5, 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            return ambient * (0.75 + 0.25 * wrap) + sunColor * ndl;
        }
        """;

    public const string LitFragment = LightingHeader + """
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 albedo = fragColor.rgb * _Color.rgb;
            finalColor = vec4(albedo * lightAt(n), 1.0);
        }
        """;

    public const string SeeThroughFragment = LightingHeader + """
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 albedo = fragColor.rgb * _Color.rgb;
            finalColor = vec4(albedo * lightAt(n), _Color.a * fragColor.a);
        }
        """;

    public const string SawFragment = LightingHeader + """
        uniform float _Heat;
        uniform vec4 _EmmisiveColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 albedo = fragColor.rgb * _Color.rgb;
            vec3 lit = albedo * lightAt(n);
            // Vertex alpha marks the teeth and rim edge: the parts that glow as the blade heats up.
            float glow = fragColor.a * (0.35 + 0.65 * clamp(_Heat, 0.0, 1.0));
            finalColor = vec4(lit + _EmmisiveColor.rgb * glow, 1.0);
        }
        """;

    public const string UnlitFragment = """
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragWorld;
        uniform vec4 _Color;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor * _Color;
        }
        """;

    public const string ShadowFragment = """
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragWorld;
        uniform vec4 _Color;
        uniform float _ShadowIntensity;
        out vec4 finalColor;
        void main()
        {
            // Vertex alpha fades from the centre to the rim; squared for a soft penumbra.
            float a = fragColor.a * fragColor.a * clamp(_ShadowIntensity, 0.0, 1.0) * _Color.a;
            finalColor = vec4(0.05, 0.07, 0.12, a);
        }
        """;
}
