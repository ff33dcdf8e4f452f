namespace HordeRunner.Runner.Raylib;

/// <summary>The world shader: bends the world down and sideways with distance, lambert sun and point
/// lights, a key light at the eye with a rim, linear fog, and the blinking tint; and the flattened-shadow shader beside it.</summary>
internal static class RaylibShaderSource
{
    public const int MaxPointLights = 4;

    /// <summary>Drops a whole object past <c>cullParams.y</c> (plus its radius times
    /// <c>cullParams.z</c>) along the view, from the bounding sphere its vertices carry, as the
    /// per-object culling does for what is drawn one by one. Off when <c>cullParams.x</c> is 0.</summary>
    const string k_Cull = @"
    if (cullParams.x > 0.5)
    {
        vec3 centre = (MODEL * vec4(vertexTangent.xyz, 1.0)).xyz;
        if (dot(centre - viewPos, cullForward) > cullParams.y + cullParams.z * vertexTangent.w) gl_Position = vec4(0.0, 0.0, -2.0, 1.0);
    }";

    const string k_Bend = @"
    vec4 view = matView * world;
    float d = max(-view.z, 0.0);
    view.y -= curveStrength * d * d;
    view.x += curveHorizontal * d * d;
    gl_Position = matProjection * view;";

    /// <summary>One mesh drawn many times (the coins) takes each copy's matrix from
    /// <c>instanceTransform</c> while <c>instancing</c> is 1; everything else uses <c>matModel</c>.</summary>
    public const string Vertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
in vec4 vertexTangent;
in vec2 vertexTexCoord2;
in mat4 instanceTransform;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform mat4 matView;
uniform mat4 matProjection;
uniform float instancing;
uniform float curveStrength;
uniform float curveHorizontal;
uniform mat4 lightVP;
uniform vec3 viewPos;
uniform vec3 cullForward;
uniform vec3 cullParams;
out vec3 fragPosition;
out vec3 fragLight;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragNormal;
out vec2 fragFlags;
void main()
{
    mat4 model = instancing > 0.5 ? instanceTransform : matModel;
    #define MODEL model
    vec4 world = model * vec4(vertexPosition, 1.0);
    fragPosition = world.xyz;
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    fragFlags = vertexTexCoord2;
    // Copies are turned and scaled evenly, so their own matrix turns their normals.
    fragNormal = normalize(instancing > 0.5 ? mat3(instanceTransform) * vertexNormal : (matNormal * vec4(vertexNormal, 0.0)).xyz);
    // Where the sun's depth map sees this point, nudged off the surface against self-shadowing.
    vec4 lp = lightVP * vec4(world.xyz + fragNormal * 0.04, 1.0);
    fragLight = lp.xyz * 0.5 + 0.5;" + k_Bend + k_Cull + @"
}";

    /// <summary>Shadows flattened onto the ground along the sun in the shader (<c>flatten</c>), so the
    /// casters' buffers are drawn once more instead of copied: one colour, fogged like the world.</summary>
    public const string PlanarVertex = @"#version 330
in vec3 vertexPosition;
in vec4 vertexTangent;
uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
uniform mat4 flatten;
uniform float curveStrength;
uniform float curveHorizontal;
uniform vec3 viewPos;
uniform vec3 cullForward;
uniform vec3 cullParams;
out vec3 fragPosition;
#define MODEL matModel
void main()
{
    vec4 world = flatten * (matModel * vec4(vertexPosition, 1.0));
    fragPosition = world.xyz;" + k_Bend + k_Cull + @"
}";

    public const string PlanarFragment = @"#version 330
in vec3 fragPosition;
uniform vec4 colDiffuse;
uniform vec3 viewPos;
uniform vec4 fogColor;
uniform vec3 fogParams;
out vec4 finalColor;
void main()
{
    vec3 col = colDiffuse.rgb;
    if (fogParams.z > 0.5)
    {
        float dist = length(fragPosition - viewPos);
        float f = clamp((fogParams.y - dist) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
        col = mix(fogColor.rgb, col, f);
    }
    finalColor = vec4(col, colDiffuse.a);
}";

    /// <summary>The world's fragment shader with the lamps' loop and the sun's depth map in or out
    /// (see <see cref="RaylibWorldShader"/>).</summary>
    public static string FragmentWith(bool lamps, bool sunShadow)
        => "#version 330\n#define LAMPS " + (lamps ? "1" : "0") + "\n#define SUN_SHADOW " + (sunShadow ? "1" : "0") + "\n" + k_FragmentBody;

    const string k_FragmentBody = @"
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;
in vec2 fragFlags;
in vec3 fragLight;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 viewPos;
uniform vec3 sunDir;
uniform vec3 sunColor;
uniform vec3 ambient;
uniform vec3 groundAmbient;
uniform vec4 fogColor;
uniform vec3 fogParams;
uniform float blinkValue;
uniform vec2 drawFlags;
uniform vec4 pointPos[4];
uniform vec4 pointColor[4];
uniform int pointCount;
uniform vec4 keyLight;
uniform vec3 rimLight;
uniform sampler2DShadow shadowMap;
uniform vec3 shadowParams;
out vec4 finalColor;

#if SUN_SHADOW
// 1 in sunlight, 0 in the sun's shadow; outside the map: lit.
float sunShadow()
{
    if (shadowParams.x < 0.5) return 1.0;
    vec3 c = fragLight;
    if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
    float z = c.z - 0.0008;
    float s = texture(shadowMap, vec3(c.xy, z));
    if (shadowParams.z > 0.5)
    {
        float t = shadowParams.y * 1.5;
        s = s * 0.4 + 0.15 * (texture(shadowMap, vec3(c.xy + vec2(-t, -t), z)) + texture(shadowMap, vec3(c.xy + vec2(t, -t), z))
                            + texture(shadowMap, vec3(c.xy + vec2(-t, t), z)) + texture(shadowMap, vec3(c.xy + vec2(t, t), z)));
    }
    // Fade out towards the edges of the map so its border never shows.
    float edge = clamp(min(min(c.x, 1.0 - c.x), min(c.y, 1.0 - c.y)) * 12.0, 0.0, 1.0);
    return mix(1.0, s, edge);
}
#endif

void main()
{
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec2 flags = max(fragFlags, drawFlags);
    vec3 n = normalize(fragNormal);
    float ndl = max(dot(n, -sunDir), 0.0);
#if SUN_SHADOW
    float lit = ndl > 0.0 && flags.y < 0.99 ? sunShadow() : 1.0;
#else
    float lit = 1.0;
#endif
    vec3 light = mix(groundAmbient, ambient, clamp(n.y * 0.5 + 0.5, 0.0, 1.0)) + sunColor * ndl * lit;
#if LAMPS
    for (int i = 0; i < pointCount; i++)
    {
        vec3 d = pointPos[i].xyz - fragPosition;
        float dist = max(length(d), 0.0001);
        float att = clamp(1.0 - dist / pointPos[i].w, 0.0, 1.0);
        light += pointColor[i].rgb * att * att * max(dot(n, d / dist), 0.0);
    }
#endif
    // A lamp at the eye and a rim on edges seen side-on: near things read against the road at night.
    if (keyLight.w > 0.0)
    {
        vec3 toEye = viewPos - fragPosition;
        float de = max(length(toEye), 0.0001);
        float near = clamp(1.0 - de / keyLight.w, 0.0, 1.0);
        float facing = max(dot(n, toEye / de), 0.0);
        float edge = 1.0 - facing;
        light += keyLight.rgb * near * facing + rimLight * near * edge * edge * (1.0 - abs(n.y));
    }
    vec3 col = mix(base.rgb * light, base.rgb, clamp(flags.y, 0.0, 1.0));
    if (flags.x > 0.5) col = mix(col, vec3(1.0, 1.0, 1.0), 0.75 * blinkValue);
    if (fogParams.z > 0.5)
    {
        float dist = length(fragPosition - viewPos);
        float f = clamp((fogParams.y - dist) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
        col = mix(fogColor.rgb, col, f);
    }
    finalColor = vec4(col, base.a);
}";
}
