namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>
/// The sea's GLSL 330 program: the colour runs from deep to shallow by the shore map's red,
/// foam rings round the posts from its green (their edge breathing with time), two crossing
/// ripple patterns lighten the crests as they move, and the same linear haze as the lit shader.
/// </summary>
internal static class WaterShaderSource
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform vec4 mapArea;
        out vec2 mapCoord;
        out vec2 worldXZ;
        out float fragDepth;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            // The window's z runs opposite to the level's.
            worldXZ = vec2(world.x, -world.z);
            mapCoord = vec2((worldXZ.x - mapArea.x) / mapArea.z, (mapArea.y - worldXZ.y) / mapArea.w);
            fragDepth = (matView * world).z;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 mapCoord;
        in vec2 worldXZ;
        in float fragDepth;
        uniform sampler2D texture0;
        uniform vec3 shallowColor;
        uniform vec3 deepColor;
        uniform vec3 foamColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec2 ripple;
        uniform float clock;
        out vec4 finalColor;
        void main()
        {
            vec2 shore = texture(texture0, mapCoord).rg;
            vec3 color = mix(deepColor, shallowColor, shore.r);
            float t = clock * ripple.y;
            float a = sin(dot(worldXZ, vec2(0.55, 0.83)) * 1.7 + t * 1.3);
            float b = sin(dot(worldXZ, vec2(-0.78, 0.62)) * 2.3 - t * 1.7);
            float crest = smoothstep(0.55, 1.0, a * b + 0.35 * a);
            // Far off the ripples are smaller than a pixel: let them settle rather than sparkle.
            float near = 1.0 - smoothstep(25.0, 90.0, fragDepth);
            color += crest * ripple.x * near;
            float ring = shore.g * (0.75 + 0.25 * sin(clock * 2.4 - shore.g * 6.0));
            color = mix(color, foamColor, smoothstep(0.15, 0.75, ring));
            float fog = clamp((fragDepth - fogRange.x) / max(fogRange.y - fogRange.x, 0.0001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog * step(0.0, fogRange.y)), 1.0);
        }
        """;
}
