namespace Ironmaul.Desktop;

/// <summary>
/// The lit shader every mesh is drawn with: one directional light, hemispheric ambient, a small
/// highlight, emission and fog. Always instanced; each instance's colour, emission and alpha ride in the
/// unused bottom row of its matrix (see <see cref="Renderer.Pack"/>).
/// </summary>
static class RenderShaders
{
    public const string LitVs = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
layout(location = 12) in mat4 instanceTransform;   // fixed slot: the divisor stays on the mesh's VAO
uniform mat4 mvp;                                   // projection * view for instanced draws
out vec3 fragPosition; out vec4 fragColor; out vec3 fragNormal; out vec3 fragEmission;
void main() {
    mat4 model = instanceTransform;
    vec3 slots = vec3(model[0][3], model[1][3], model[2][3]);
    vec3 high = floor(slots / 256.0);
    fragColor = vec4((slots - high * 256.0) / 255.0, model[3][3]);
    fragEmission = high / 255.0;
    model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
    vec4 world = model * vec4(vertexPosition, 1.0);
    fragPosition = world.xyz;
    // Boxes are scaled unevenly: normals go through the cofactor matrix (the inverse transpose up to scale).
    mat3 m = mat3(model);
    mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
    fragNormal = normalize(cof * vertexNormal) * (dot(m[0], cof[0]) < 0.0 ? -1.0 : 1.0);
    gl_Position = mvp * world;
}";

    public const string LitFs = @"#version 330
in vec3 fragPosition; in vec4 fragColor; in vec3 fragNormal; in vec3 fragEmission;
uniform vec3 lightDir;       // the direction the light travels, normalised
uniform vec3 lightColor; uniform vec3 ambient; uniform vec3 viewPos;
uniform vec3 fogColor; uniform vec3 fogParams;   // density, start, end (end > start: linear)
out vec4 finalColor;
void main() {
    vec3 n = normalize(fragNormal);
    float ndl = max(dot(n, -lightDir), 0.0);
    vec3 toEye = viewPos - fragPosition;
    float invDist = inversesqrt(max(dot(toEye, toEye), 1e-8));
    float dist = dot(toEye, toEye) * invDist;
    vec3 h = normalize(toEye * invDist - lightDir);
    // The 32nd power by squaring: pow costs a log and an exp per pixel in software.
    float shine = max(dot(n, h), 0.0);
    shine *= shine; shine *= shine; shine *= shine; shine *= shine; shine *= shine;
    shine *= 0.12;
    vec3 amb = ambient * (0.8 + 0.2 * n.y);          // a little more light from the sky than the ground
    vec3 rgb = fragColor.rgb * (amb + lightColor * ndl) + lightColor * shine + fragEmission;
    float f;
    if (fogParams.z > fogParams.y) f = clamp((dist - fogParams.y) / (fogParams.z - fogParams.y), 0.0, 1.0);
    else { float d = dist * fogParams.x; f = 1.0 - exp(-d * d); }
    finalColor = vec4(mix(rgb, fogColor, f), fragColor.a);
}";
}
