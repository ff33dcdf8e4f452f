namespace HordeRunner.Runner.Raylib;

/// <summary>The one world shader: bends the world down and sideways with distance, lambert sun
/// and point lights, linear fog, and the blinking tint.</summary>
internal static class RaylibShaderSource
{
    public const int MaxPointLights = 4;

    public const string Vertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
in vec2 vertexTexCoord2;
uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
uniform mat4 matNormal;
uniform float curveStrength;
uniform float curveHorizontal;
out vec3 fragPosition;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragNormal;
out vec2 fragFlags;
void main()
{
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    fragPosition = world.xyz;
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    fragFlags = vertexTexCoord2;
    fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
    vec4 view = matView * world;
    float d = max(-view.z, 0.0);
    view.y -= curveStrength * d * d;
    view.x += curveHorizontal * d * d;
    gl_Position = matProjection * view;
}";

    public const string Fragment = @"#version 330
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;
in vec2 fragFlags;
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
out vec4 finalColor;
void main()
{
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec2 flags = max(fragFlags, drawFlags);
    vec3 n = normalize(fragNormal);
    vec3 light = mix(groundAmbient, ambient, clamp(n.y * 0.5 + 0.5, 0.0, 1.0)) + sunColor * max(dot(n, -sunDir), 0.0);
    for (int i = 0; i < pointCount; i++)
    {
        vec3 d = pointPos[i].xyz - fragPosition;
        float dist = max(length(d), 0.0001);
        float att = clamp(1.0 - dist / pointPos[i].w, 0.0, 1.0);
        light += pointColor[i].rgb * att * att * max(dot(n, d / dist), 0.0);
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
