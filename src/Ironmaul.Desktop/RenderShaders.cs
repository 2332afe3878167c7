using Ironmaul.Platform;

namespace Ironmaul.Desktop;

/// <summary>
/// The lit shaders every mesh is drawn with: one directional light, hemispheric ambient, a small
/// highlight, emission and fog. Instanced, but for the baked still geometry (BakedVs); each instance's
/// colour, emission and alpha ride in the unused bottom row of its matrix (see <see cref="Renderer.Pack"/>).
/// Round meshes are lit per pixel; flat-faced ones (boxes, planes) per corner, since a face has one normal
/// and the light is the same over it: under software GL that saves most of the work of every pixel of
/// every wall.
/// </summary>
static class RenderShaders
{
    // What both vertex shaders share: the instance's colour and emission out of its matrix, the world
    // position and the normal (boxes are scaled unevenly: normals go through the cofactor matrix, the
    // inverse transpose up to scale).
    const string Instance = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
layout(location = 12) in mat4 instanceTransform;   // fixed slot: the divisor stays on the mesh's VAO
uniform mat4 mvp;                                   // projection * view for instanced draws
vec4 colour; vec3 emission; vec3 worldPos; vec3 normal;
void unpack() {
    mat4 model = instanceTransform;
    vec3 slots = vec3(model[0][3], model[1][3], model[2][3]);
    vec3 high = floor(slots / 256.0);
    colour = vec4((slots - high * 256.0) / 255.0, model[3][3]);
    emission = high / 255.0;
    model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
    worldPos = (model * vec4(vertexPosition, 1.0)).xyz;
    mat3 m = mat3(model);
    mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
    normal = normalize(cof * vertexNormal) * (dot(m[0], cof[0]) < 0.0 ? -1.0 : 1.0);
    gl_Position = mvp * vec4(worldPos, 1.0);
}
";

    // The light of a point: shared by the per-pixel and the per-corner shaders so both look alike.
    const string Light = @"
uniform vec3 lightDir;       // the direction the light travels, normalised
uniform vec3 lightColor; uniform vec3 ambient;
vec3 matte(vec3 n, vec3 base, vec3 glow) {
    float ndl = max(dot(n, -lightDir), 0.0);
    vec3 amb = ambient * (0.8 + 0.2 * n.y);          // a little more light from the sky than the ground
    return base * (amb + lightColor * ndl) + glow;
}
vec3 lit(vec3 n, vec3 toEye, vec3 base, vec3 glow) {
    vec3 h = normalize(normalize(toEye) - lightDir);
    // The 32nd power by squaring: pow costs a log and an exp per pixel in software.
    float shine = max(dot(n, h), 0.0);
    shine *= shine; shine *= shine; shine *= shine; shine *= shine; shine *= shine;
    return matte(n, base, glow) + lightColor * (shine * 0.12);
}
";

    // Fog from the eye vector: per pixel for instances, interpolated exactly across any face however
    // large; per corner for the bake's short pieces. Each shader is built twice, once for each kind of
    // fog (see WithFog): a software rasteriser runs both sides of a branch for every pixel, even one
    // decided by a uniform.
    const string FogMark = "\n//fog\n";
    const string FogUniforms = @"
uniform vec3 fogColor; uniform vec3 fogParams;   // density, start, end (end > start: linear)
";
    const string ExpFog = FogUniforms + @"vec3 fogged(vec3 rgb, vec3 toEye) {
    float d2 = dot(toEye, toEye);
    return mix(rgb, fogColor, 1.0 - exp(-d2 * fogParams.x * fogParams.x));   // exp² fog needs no square root
}
";
    const string LinearFog = FogUniforms + @"vec3 fogged(vec3 rgb, vec3 toEye) {
    float f = clamp((length(toEye) - fogParams.y) / (fogParams.z - fogParams.y), 0.0, 1.0);
    return mix(rgb, fogColor, f);
}
";

    /// <summary>A shader with its fog: linear from start to end, or exp² by density.</summary>
    public static string WithFog(string shader, bool linear) => shader.Replace(FogMark, linear ? LinearFog : ExpFog);

    /// <summary>Whether <paramref name="env"/>'s fog is the linear kind (else exp² by density).</summary>
    public static bool LinearFogIn(SceneEnvironment env) => env.FogEnd > env.FogStart;

    public const string LitVs = Instance + @"
uniform vec3 viewPos;
out vec3 fragToEye; flat out vec4 fragColor; out vec3 fragNormal; flat out vec3 fragEmission;
void main() {
    unpack();
    fragColor = colour; fragEmission = emission; fragNormal = normal;
    fragToEye = viewPos - worldPos;
}";

    public const string LitFs = @"#version 330
in vec3 fragToEye; flat in vec4 fragColor; in vec3 fragNormal; flat in vec3 fragEmission;
out vec4 finalColor;" + Light + FogMark + @"
void main() {
    vec3 rgb = lit(normalize(fragNormal), fragToEye, fragColor.rgb, fragEmission);
    finalColor = vec4(fogged(rgb, fragToEye), fragColor.a);
}";

    public const string FlatVs = Instance + Light + @"
uniform vec3 viewPos;
out vec3 fragToEye; out vec4 fragColor;
void main() {
    unpack();
    fragToEye = viewPos - worldPos;
    fragColor = vec4(lit(normal, fragToEye, colour.rgb, emission), colour.a);
}";

    /// <summary>Still geometry baked in world space (see StaticBake): each corner carries its own colour,
    /// and its emission in the tangent slot. Lit and fogged per corner, so a pixel is only its
    /// interpolated colour: the bake cuts faces into pieces short enough that the fog between their
    /// corners is the same to the eye (see BakedBox). Matte: a highlight worked out per corner would show
    /// as the triangles of those pieces.</summary>
    public const string BakedVs = @"#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
in vec4 vertexTangent;
uniform mat4 mvp;
uniform vec3 viewPos;
out vec4 fragColor;" + Light + FogMark + @"
void main() {
    vec3 rgb = matte(vertexNormal, vertexColor.rgb, vertexTangent.rgb);
    fragColor = vec4(fogged(rgb, viewPos - vertexPosition), vertexColor.a);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    public const string BakedFs = @"#version 330
in vec4 fragColor;
out vec4 finalColor;
void main() { finalColor = fragColor; }";

    public const string FlatFs = @"#version 330
in vec3 fragToEye; in vec4 fragColor;
out vec4 finalColor;" + FogMark + @"
void main() { finalColor = vec4(fogged(fragColor.rgb, fragToEye), fragColor.a); }";

    /// <summary>The sky's gradient, drawn on the far plane after the opaque meshes (see Renderer.Sky).</summary>
    public const string SkyVs = @"#version 330
in vec3 vertexPosition;
in vec4 vertexColor;
out vec4 fragColor;
// Corners come in the view's own -1..1 square; z = w puts them on the far plane, where the depth test
// (less or equal) passes only where the cleared depth was left alone.
void main() { fragColor = vertexColor; gl_Position = vec4(vertexPosition.xy, 1.0, 1.0); }";

    public const string SkyFs = @"#version 330
in vec4 fragColor;
out vec4 finalColor;
void main() { finalColor = fragColor; }";
}
