/*
 * Holds the GLSL text that ShaderProgram compiles: one vertex source for all shaders and three
 * fragment sources that differ in how they treat alpha. The texts carry no #version line, because
 * ShaderProgram puts it and the defines in front. Colour and light are worked out in the vertex
 * stage and reach the fragment stage as fragColor. Uniform and attribute names are looked up as
 * strings elsewhere, so renaming one here silently disconnects it.
 */
namespace Ripsaw.Render.Rendering;

/// <summary>
/// GLSL 330 sources of the game's shaders. Lighting is computed per vertex: the models are flat-shaded low-poly,
/// so it looks the same as per pixel, and software GL spends most of its time on pixels. Each shader compiles
/// twice, instanced and single-draw; the defines pick its variant.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// SAW acts only together with LIGHTING, being nested in it. sunDirection points away from the
    /// sun: a normal facing the sun gets full ambient plus sunColor, one facing away 0.75 of the
    /// ambient and no sun. SWAY scales with model-space height, so vertices at or below y = 0 stay
    /// put. Heat 0.25 gives glow 0.5, hence 0.3 + 1.2 × 0.5 = 0.9 of the emissive colour on
    /// vertices with alpha 1.
    /// </summary>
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
        uniform vec4 _Color;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        #ifdef SAW
        uniform float _Heat;
        uniform vec4 _EmmisiveColor;
        #endif
        out vec4 fragColor;
        vec3 lightAt(vec3 n)
        {
            float d = dot(n, -sunDirection);
            // Wrapped half-lambert keeps faces turned from the sun readable instead of black.
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            return ambient * (0.75 + 0.25 * max(d * 0.5 + 0.5, 0.0)) + sunColor * max(d, 0.0);
        }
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
            gl_Position = viewProj * world;
        #ifdef LIGHTING
            mat3 m = mat3(model);
            // Inverse-transpose for rotation × scale without shear: divide by the squared axis lengths.
            vec3 inv = vec3(1.0 / dot(m[0], m[0]), 1.0 / dot(m[1], m[1]), 1.0 / dot(m[2], m[2]));
            vec3 n = normalize(m * (vertexNormal * inv));
            vec3 lit = vertexColor.rgb * _Color.rgb * lightAt(n);
        #ifdef SAW
            // Vertex alpha marks the teeth and rim edge: the parts that glow as the blade heats up. The glow rises
            // steeply at first, so a little heat already shows; a hot blade also warms its face.
            float glow = sqrt(clamp(_Heat, 0.0, 1.0));
            lit += _EmmisiveColor.rgb * vertexColor.a * (0.3 + 1.2 * glow);
            lit = mix(lit, _EmmisiveColor.rgb * 0.9, (1.0 - vertexColor.a) * 0.55 * glow);
            fragColor = vec4(lit, 1.0);
        #else
            fragColor = vec4(lit, vertexColor.a * _Color.a);
        #endif
        #else
            fragColor = vertexColor * _Color;
        #endif
        }
        """;

    /// <summary>
    /// Forces alpha to 1, so vertex alpha can carry other data, such as the saw's glow mask,
    /// without making the surface transparent.
    /// </summary>
    public const string OpaqueFragment = """
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(fragColor.rgb, 1.0);
        }
        """;

    /// <summary>
    /// Passes alpha through, so vertex alpha times _Color's alpha sets the opacity when blending is
    /// on.
    /// </summary>
    public const string TransparentFragment = """
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>
    /// Uses only the alpha of fragColor; the shadow's colour is fixed. At full intensity an
    /// incoming alpha of 0.5 becomes 0.25, and an intensity outside 0 to 1 is clamped.
    /// </summary>
    public const string ShadowFragment = """
        in vec4 fragColor;
        out vec4 finalColor;
        uniform float _ShadowIntensity;
        void main()
        {
            // Vertex alpha fades from the centre to the rim; squared for a soft penumbra.
            float a = fragColor.a * fragColor.a * clamp(_ShadowIntensity, 0.0, 1.0);
            finalColor = vec4(0.05, 0.07, 0.12, a);
        }
        """;
}
