namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>
/// The GLSL 330 programs of the lit shader: one directional light plus ambient, linear fog by
/// depth, and — in the form made by <see cref="WithPointLights"/> — up to four point lights, a per-object colour (colDiffuse) times the vertex colour times the texture, whose
/// coordinates are shifted and scaled by <c>texTransform</c> (offset in xy, scale in zw).
/// The view matrix takes the window's space to the camera's with z pointing forward (the
/// mirror is folded into it), so a point's depth in front of the camera is its view z.
/// </summary>
internal static class LitShaderSource
{
    /// <summary>The attribute slot the instanced program reads its per-instance matrix from (four slots from here).</summary>
    public const int InstanceTransformLocation = 8;

    /// <summary>
    /// The same program with the point lights compiled in. Scenes without point lights keep the
    /// form without them, so they pay for neither the loop nor the extra varying.
    /// </summary>
    public static string WithPointLights(string source)
    {
        int endOfVersion = source.IndexOf('\n', StringComparison.Ordinal);
        return string.Concat(source.AsSpan(0, endOfVersion + 1), "#define POINT_LIGHTS\n", source.AsSpan(endOfVersion + 1));
    }

    public const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragDepth;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float unlit;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        #ifdef POINT_LIGHTS
        in vec3 fragPosition;
        uniform int pointCount;
        uniform vec4 pointLights[4];
        uniform vec3 pointColors[4];
        #endif
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 normal = normalize(fragNormal);
            float facing = max(dot(normal, -lightDirection), 0.0);
            vec3 lit = ambientColor + lightColor * facing;
        #ifdef POINT_LIGHTS
            // Each point light: xyz its position, w its range; the light fades smoothly to
            // nothing at the range: (1 - (d / range)^2)^2.
            for (int i = 0; i < pointCount; i++)
            {
                vec3 toLight = pointLights[i].xyz - fragPosition;
                float distance2 = dot(toLight, toLight);
                float reach = clamp(1.0 - distance2 / (pointLights[i].w * pointLights[i].w), 0.0, 1.0);
                float turned = max(dot(normal, toLight * inversesqrt(max(distance2, 1e-8))), 0.0);
                lit += pointColors[i] * (turned * reach * reach);
            }
        #endif
            vec3 light = mix(lit, vec3(1.0), unlit);
            vec3 color = base.rgb * light;
            float fog = clamp((fragDepth - fogRange.x) / max(fogRange.y - fogRange.x, 0.0001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog * step(0.0, fogRange.y)), base.a);
        }
        """;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matNormal;
        uniform vec4 texTransform;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragDepth;
        #ifdef POINT_LIGHTS
        out vec3 fragPosition;
        #endif
        void main()
        {
            fragTexCoord = vertexTexCoord * texTransform.zw + texTransform.xy;
            fragColor = vertexColor;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragDepth = (matView * world).z;
        #ifdef POINT_LIGHTS
            fragPosition = world.xyz;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The instanced program: each instance's model matrix arrives in slots 8–11 with the
    /// instance colour in its otherwise unused last row.
    /// </summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 matView;
        uniform vec4 texTransform;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragDepth;
        #ifdef POINT_LIGHTS
        out vec3 fragPosition;
        #endif
        void main()
        {
            mat4 model = instanceTransform;
            fragColor = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
            mat3 linear = mat3(model);
            // The inverse transpose of rotation × scale, without an inverse: divide by each axis's squared scale.
            vec3 scale2 = vec3(dot(linear[0], linear[0]), dot(linear[1], linear[1]), dot(linear[2], linear[2]));
            fragNormal = linear * (vertexNormal / max(scale2, vec3(1e-12)));
            fragTexCoord = vertexTexCoord * texTransform.zw + texTransform.xy;
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragDepth = (matView * world).z;
        #ifdef POINT_LIGHTS
            fragPosition = world.xyz;
        #endif
            gl_Position = mvp * world;
        }
        """;
}
