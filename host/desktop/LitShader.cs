/*
 * Assembles the GLSL text for the renderer's passes and wraps a compiled program with its uniform
 * locations. ShaderSource.Lit turns a LitFeatures set into #define lines in front of two shared
 * bodies, while the depth and sky sources are complete as they stand. A vertex and fragment pair
 * goes to a ShaderProgram, which compiles it at once and throws on failure, then resolves uniform
 * names to locations on first request. The GL context must therefore exist before a ShaderProgram
 * is constructed and still exist when it is disposed. The lit and depth vertex shaders share the
 * names and multiplication order of u_model and u_lightViewProj, so the shadow lookup lands where
 * the caster wrote its depth.
 */
using Raylib_cs;

namespace Gatehouse.Host.Desktop;

/// <summary>
/// The game's shaders: the lit surface shader (sun with soft shadows, sky-and-ground ambient,
/// distance fog, emission, the detail and emission slots), the depth-only shadow caster and the
/// sky gradient. Matrices are System.Numerics row-vector matrices uploaded as they are, so the
/// shaders multiply <c>v * M</c>.
/// </summary>
internal static class ShaderSource
{
    /// <summary>The lit shader's vertex and fragment source with only these features compiled in.</summary>
    public static (string Vertex, string Fragment) Lit(LitFeatures features, bool hardwareShadowTest)
    {
        // GLSL wants #version ahead of everything but comments and blank space, so it is the first
        // text here and the two lit bodies carry none of their own. The defines must follow it and
        // precede the bodies that test them.
        var defines = new System.Text.StringBuilder("#version 330\n");
        if (features.HasFlag(LitFeatures.Detail)) defines.Append("#define DETAIL\n");
        if (features.HasFlag(LitFeatures.EmissionMap)) defines.Append("#define EMISSION_MAP\n");
        if (features.HasFlag(LitFeatures.Unlit)) defines.Append("#define UNLIT\n");
        if (features.HasFlag(LitFeatures.Shadows)) defines.Append("#define SHADOWS\n");
        if (features.HasFlag(LitFeatures.Specular)) defines.Append("#define SPECULAR\n");
        if (features.HasFlag(LitFeatures.Fog)) defines.Append("#define FOG\n");
        // Read only where the normal is worked out per pixel: with FLAT_NORMALS also defined, the
        // fragment shader takes the branch that has no flip toward the camera.
        if (features.HasFlag(LitFeatures.TwoSided)) defines.Append("#define TWO_SIDED\n");
        if (features.HasFlag(LitFeatures.FlatNormals)) defines.Append("#define FLAT_NORMALS\n");
        // Removes v_uv from both stages and uv from the fragment shader. The DETAIL and
        // EMISSION_MAP blocks use those names, so a set holding Untextured must leave both of them
        // out or the shader will not compile.
        if (features.HasFlag(LitFeatures.Untextured)) defines.Append("#define UNTEXTURED\n");
        if (features.HasFlag(LitFeatures.White)) defines.Append("#define WHITE\n");
        // Not a LitFeatures bit, because it depends on how the shadow map is set up and not on the
        // material. It makes u_shadowMap a sampler2DShadow, which gives defined results only when
        // the bound depth texture has its compare mode switched on; without it the map must be
        // readable as plain depth.
        if (hardwareShadowTest) defines.Append("#define SHADOW_TEST\n");
        string d = defines.ToString();
        // Both stages get the same defines because these decide which varyings exist. If only one
        // stage saw SHADOWS, for example, the fragment shader would read a v_shadow that the
        // vertex shader never writes, and linking would fail.
        return (d + LitVertex, d + LitFragment);
    }

    // Features are compiled in or out rather than switched by uniforms: a software rasteriser runs
    // both sides of every branch, so each switched-off texture read and shadow tap still cost a pixel.
    private const string LitVertex = """
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 u_model;
        uniform mat4 u_normalMatrix;
        uniform mat4 u_viewProj;
        uniform mat4 u_lightViewProj;
        #ifdef FLAT_NORMALS
        uniform vec3 u_sunDir;
        uniform vec3 u_ambientSky;
        uniform vec3 u_ambientGround;
        out vec4 v_light;            // the sky's ambient, and the sun's angle term
        #endif
        out vec3 v_world;
        out vec3 v_normal;
        #ifndef UNTEXTURED
        out vec2 v_uv;
        #endif
        #ifndef WHITE
        out vec4 v_color;
        #endif
        #ifdef SHADOWS
        out vec3 v_shadow;           // the point in the shadow map's texture space
        #endif
        void main() {
            vec4 w = vec4(vertexPosition, 1.0) * u_model;
            v_world = w.xyz;
            v_normal = (vec4(vertexNormal, 0.0) * u_normalMatrix).xyz;
            #ifdef FLAT_NORMALS
            // The three corners of a flat face agree, so the pixels would all work out the same.
            vec3 fn = normalize(v_normal);
            v_normal = fn;
            v_light = vec4(mix(u_ambientGround, u_ambientSky, fn.y * 0.5 + 0.5), max(dot(fn, -u_sunDir), 0.0));
            #endif
            #ifndef UNTEXTURED
            v_uv = vertexTexCoord;
            #endif
            #ifndef WHITE
            v_color = vertexColor;
            #endif
            #ifdef SHADOWS
            // The sun's projection is orthographic (w stays 1) and the map's space is linear in it: done per vertex, not per pixel.
            v_shadow = (w * u_lightViewProj).xyz * 0.5 + 0.5;
            #endif
            gl_Position = w * u_viewProj;
        }
        """;

    /// <summary>
    /// Shadow bias runs from u_shadow.w where the sun is head-on (ndl 1) to four times that at
    /// grazing angles (ndl 0). The edge fade reaches full strength one twelfth of the map in from
    /// its border: at 0.05 from the edge it is 0.6, so a fully shadowed point with strength 0.8
    /// keeps 1 - 0.8 * 0.6 = 0.52 of the sun. Emission is added after the lighting, so shadow never
    /// dims it, but before the fog, which does cover it.
    /// </summary>
    private const string LitFragment = """
        in vec3 v_world;
        in vec3 v_normal;
        #ifndef UNTEXTURED
        in vec2 v_uv;
        #endif
        #ifdef WHITE
        const vec4 v_color = vec4(1.0); // every corner white: the tint changes nothing
        #else
        in vec4 v_color;
        #endif
        #ifdef SHADOWS
        in vec3 v_shadow;
        #endif
        #ifdef FLAT_NORMALS
        in vec4 v_light;
        #endif
        uniform sampler2D u_albedo;
        uniform sampler2D u_detail;
        uniform sampler2D u_emissionMap;
        #ifdef SHADOW_TEST
        uniform sampler2DShadow u_shadowMap;
        #else
        uniform sampler2D u_shadowMap;
        #endif
        uniform vec4 u_color;
        uniform vec4 u_emission;
        uniform vec4 u_uvTransform;
        uniform vec2 u_detailScale;
        uniform float u_smoothness;
        uniform vec3 u_sunDir;       // direction the light travels
        uniform vec3 u_sunColor;
        uniform vec3 u_ambientSky;
        uniform vec3 u_ambientGround;
        uniform vec4 u_fog;          // x start, y end
        uniform vec3 u_fogColor;
        uniform vec3 u_cameraPos;
        uniform vec4 u_shadow;       // y strength, z texel size, w bias
        out vec4 finalColor;

        #ifdef SHADOWS
        #ifdef SHADOW_TEST
        // The texture unit compares and weighs the 2x2 texels around p itself.
        float pcf2(sampler2DShadow map, vec3 p, float texel, float bias) {
            return texture(map, vec3(p.xy, p.z - bias));
        }
        #else
        // Fraction of light reaching p: the 2x2 texels around it, each lit or not, weighted bilinearly.
        float pcf2(sampler2D map, vec3 p, float texel, float bias) {
            vec2 g = p.xy / texel - 0.5;
            vec2 f = fract(g);
            vec2 base = (floor(g) + 0.5) * texel;
            float s00 = p.z - bias > texture(map, base).r ? 0.0 : 1.0;
            float s10 = p.z - bias > texture(map, base + vec2(texel, 0.0)).r ? 0.0 : 1.0;
            float s01 = p.z - bias > texture(map, base + vec2(0.0, texel)).r ? 0.0 : 1.0;
            float s11 = p.z - bias > texture(map, base + vec2(texel)).r ? 0.0 : 1.0;
            return mix(mix(s00, s10, f.x), mix(s01, s11, f.x), f.y);
        }
        #endif

        // Without branches: a software rasteriser runs both sides of one anyway. Outside the map the
        // edge fade is 0 (and beyond its far side the point is lit), so the answer there is 1 as before.
        float sunVisibility(float ndl) {
            vec3 p = v_shadow;
            float bias = u_shadow.w * (4.0 - 3.0 * ndl); // steeper to the sun, more bias
            float lit = pcf2(u_shadowMap, p, u_shadow.z, bias);
            // Fade out toward the edge of the shadowed area instead of cutting off.
            vec2 e = min(p.xy, 1.0 - p.xy);
            float fade = p.z < 1.0 ? clamp(min(e.x, e.y) * 12.0, 0.0, 1.0) : 0.0;
            return 1.0 + (lit - 1.0) * (u_shadow.y * fade);
        }
        #endif

        void main() {
            #ifdef UNTEXTURED
            // No image: the blank white one would give 1.0 at every pixel, a read for nothing.
            vec4 albedo = u_color * v_color;
            #else
            vec2 uv = v_uv * u_uvTransform.xy + u_uvTransform.zw;
            vec4 albedo = texture(u_albedo, uv) * u_color * v_color;
            #endif
            #ifdef DETAIL
            albedo.rgb *= texture(u_detail, v_uv * u_detailScale).rgb * 2.0;
            #endif
            vec3 emission = u_emission.rgb;
            #ifdef EMISSION_MAP
            emission *= texture(u_emissionMap, uv).rgb;
            #endif
            #ifdef UNLIT
            finalColor = vec4(albedo.rgb + emission, albedo.a);
            #else
            vec3 l = -u_sunDir;
            #ifdef FLAT_NORMALS
            vec3 n = v_normal;
            float ndl = v_light.w;
            #else
            vec3 n = normalize(v_normal);
            #ifdef TWO_SIDED
            if (dot(n, u_cameraPos - v_world) < 0.0) n = -n; // thin see-through surfaces light from both sides
            #endif
            float ndl = max(dot(n, l), 0.0);
            #endif
            #ifdef SHADOWS
            float vis = sunVisibility(ndl); // where ndl is 0 the sun adds nothing, shadowed or not
            #else
            float vis = 1.0;
            #endif
            #ifdef FLAT_NORMALS
            vec3 ambient = v_light.rgb;
            #else
            vec3 ambient = mix(u_ambientGround, u_ambientSky, n.y * 0.5 + 0.5);
            #endif
            vec3 color = albedo.rgb * (ambient + u_sunColor * ndl * vis);
            #ifdef SPECULAR
            // A fixed exponent by squaring (x^32) instead of pow: pow is dear on a software rasteriser.
            vec3 h = normalize(l + normalize(u_cameraPos - v_world));
            float sp = max(dot(n, h), 0.0);
            sp *= sp; sp *= sp; sp *= sp; sp *= sp; sp *= sp;
            color += u_sunColor * (sp * u_smoothness * 0.6 * vis * ndl);
            #endif
            color += emission;
            #ifdef FOG
            float d = distance(u_cameraPos, v_world);
            float f = clamp((d - u_fog.x) / max(u_fog.y - u_fog.x, 0.001), 0.0, 1.0);
            color = mix(color, u_fogColor, f);
            #endif
            finalColor = vec4(color, albedo.a);
            #endif
        }
        """;

    /// <summary>
    /// Only the position is read, at location 0 as in the lit shader, so the same meshes can be
    /// drawn with either. A change to the transform here must be matched in LitVertex, or shadows
    /// drift away from their casters.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 u_model;
        uniform mat4 u_lightViewProj;
        void main() { gl_Position = vec4(vertexPosition, 1.0) * u_model * u_lightViewProj; }
        """;

    /// <summary>
    /// The colour is a constant nobody needs for depth: the depth value comes from gl_Position
    /// through the rasteriser, as the shader writes no gl_FragDepth.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// Positions are used directly as clip-space xy, with no model or view matrix, so the mesh must
    /// span -1 to 1 to fill the view. A z of 0.9999 with w 1 puts the sky just short of the far
    /// plane: it passes against a depth buffer cleared to 1, and nearly all scene geometry is
    /// nearer.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 u_invViewProj;
        uniform vec3 u_cameraPos;
        out vec3 v_ray;
        void main() {
            // The ray to the far plane, per corner: it interpolates linearly, so the pixels only normalise it.
            vec4 far = vec4(vertexPosition.xy, 1.0, 1.0) * u_invViewProj;
            v_ray = far.xyz / far.w - u_cameraPos;
            gl_Position = vec4(vertexPosition.xy, 0.9999, 1.0);
        }
        """;

    /// <summary>
    /// The sky blend follows the ray's height: 0.25 gives sqrt 0.5, halfway from horizon to top,
    /// while -0.25 is already fully ground colour. The sun's disc is solid within about 1.4 degrees
    /// of its direction and gone by about 2, with a wide glow of s^12 around it. Both rely on
    /// u_sunDir having unit length.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec3 v_ray;
        uniform vec3 u_top;
        uniform vec3 u_horizon;
        uniform vec3 u_ground;
        uniform vec3 u_sunDir;
        uniform vec3 u_sunColor;
        out vec4 finalColor;
        void main() {
            vec3 dir = normalize(v_ray);
            float t = dir.y;
            // sqrt stands in for a gentle power curve: cheap on a software rasteriser.
            vec3 c = t > 0.0 ? mix(u_horizon, u_top, sqrt(t)) : mix(u_horizon, u_ground, clamp(-t * 4.0, 0.0, 1.0));
            float s = max(dot(dir, -u_sunDir), 0.0);
            float s2 = s * s, s4 = s2 * s2, s8 = s4 * s4;
            c += u_sunColor * (smoothstep(0.9994, 0.9997, s) * 1.2 + s8 * s4 * 0.12);
            finalColor = vec4(c, 1.0);
        }
        """;
}

/// <summary>What a variant of the lit shader computes.</summary>
[Flags]
internal enum LitFeatures
{
    None = 0,
    /// <summary>
    /// The texel is doubled before it multiplies the albedo, so 0.5 leaves the colour alone, 0.25
    /// halves it and 1.0 doubles it.
    /// </summary>
    Detail = 1,
    /// <summary>
    /// The map multiplies u_emission, so with a black u_emission nothing glows whatever the map
    /// holds.
    /// </summary>
    EmissionMap = 2,
    /// <summary>
    /// The colour is albedo plus emission and the fragment shader's lighting part is compiled out,
    /// so Shadows, Specular, Fog and TwoSided have no effect on it.
    /// </summary>
    Unlit = 4,
    Shadows = 8,
    /// <summary>
    /// Five squarings make the narrow highlight: a cosine of 0.9 falls to about 0.034. It is scaled
    /// by shadow and ndl too, so faces turned from the sun get none.
    /// </summary>
    Specular = 16,
    /// <summary>
    /// Linear between the two distances in u_fog: with start 50 and end 150, a point 75 away takes
    /// a quarter of the fog colour.
    /// </summary>
    Fog = 32,
    /// <summary>See-through colour: a face turned away is lit as if turned toward the camera.</summary>
    TwoSided = 64,
    /// <summary>Every triangle is flat-faced: the sun and sky light are worked out per corner, not per pixel.</summary>
    FlatNormals = 128,
    /// <summary>No image at all (no albedo, detail or emission map): the colours alone, no texture read and no texture coordinates.</summary>
    Untextured = 256,
    /// <summary>Every corner's colour is white: none handed on from the corners.</summary>
    White = 512,
    /// <summary>
    /// The sum of the ten bits from 1 to 512. A new flag would be 1024, and this must then grow to
    /// 2047 to include it.
    /// </summary>
    All = 1023,
}

/// <summary>A compiled shader and its uniform locations, looked up once.</summary>
internal sealed class ShaderProgram : IDisposable
{
    /// <summary>
    /// Belongs to one program, since the linker numbers uniforms separately for each. Ordinal
    /// comparison matches GLSL, where names are case-sensitive.
    /// </summary>
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);
    private Shader _shader;

    public ShaderProgram(string vertex, string fragment, string name)
    {
        _shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // After a failed compile raylib can return its built-in default shader instead of id 0, so
        // both are checked; otherwise drawing would go on with the wrong shader and no error.
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"the {name} shader did not compile (see the GL log above)");
    }

    public uint Id => _shader.Id;

    /// <summary>
    /// Gives -1 for a uniform the program lacks or the compiler dropped, such as u_fog in a variant
    /// without Fog. GL ignores uploads to -1, so callers can set the same uniforms on different
    /// variants.
    /// </summary>
    public int this[string uniform]
    {
        get
        {
            if (!_locations.TryGetValue(uniform, out int loc))
            {
                loc = Raylib.GetShaderLocation(_shader, uniform);
                // A -1 is stored as well, so a missing uniform is asked of the driver only once
                // and not at each lookup.
                _locations[uniform] = loc;
            }
            return loc;
        }
    }

    public void Dispose()
    {
        if (_shader.Id != 0) Raylib.UnloadShader(_shader);
        // Clearing the handle makes Id read 0 and turns a second Dispose into a no-op, so a reused
        // GL id is not deleted by mistake.
        _shader = default;
    }
}
