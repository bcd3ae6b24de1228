namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>
/// The edge-smoothing pass's fragment program (GLSL 330, on the window library's default vertex
/// program): it finds where brightness changes sharply round a pixel, estimates the edge's
/// direction from the four diagonal neighbours, and blends a few samples along that edge.
/// Flat regions, where the neighbours' brightness hardly differs, are passed through as they are.
/// </summary>
internal static class EdgeSmoothingSource
{
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform vec4 area;
        out vec4 finalColor;

        const vec3 toLuma = vec3(0.299, 0.587, 0.114);
        const float reduceMul = 1.0 / 8.0;
        const float reduceMin = 1.0 / 128.0;
        const float spanMax = 8.0;
        const float flatContrast = 1.0 / 24.0;

        vec3 at(vec2 uv)
        {
            return texture(texture0, clamp(uv, area.xy, area.zw)).rgb;
        }

        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 middle = texture(texture0, uv).rgb;
            float lumaM = dot(middle, toLuma);
            float lumaNW = dot(at(uv + vec2(-1.0, -1.0) * texel), toLuma);
            float lumaNE = dot(at(uv + vec2(1.0, -1.0) * texel), toLuma);
            float lumaSW = dot(at(uv + vec2(-1.0, 1.0) * texel), toLuma);
            float lumaSE = dot(at(uv + vec2(1.0, 1.0) * texel), toLuma);
            float lumaMin = min(lumaM, min(min(lumaNW, lumaNE), min(lumaSW, lumaSE)));
            float lumaMax = max(lumaM, max(max(lumaNW, lumaNE), max(lumaSW, lumaSE)));
            if (lumaMax - lumaMin < max(flatContrast, lumaMax * 0.125))
            {
                finalColor = vec4(middle, 1.0);
                return;
            }

            vec2 dir = vec2(-((lumaNW + lumaNE) - (lumaSW + lumaSE)), (lumaNW + lumaSW) - (lumaNE + lumaSE));
            float reduce = max((lumaNW + lumaNE + lumaSW + lumaSE) * 0.25 * reduceMul, reduceMin);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-spanMax), vec2(spanMax)) * texel;
            vec3 inner = 0.5 * (at(uv + dir * (1.0 / 3.0 - 0.5)) + at(uv + dir * (2.0 / 3.0 - 0.5)));
            vec3 outer = inner * 0.5 + 0.25 * (at(uv - dir * 0.5) + at(uv + dir * 0.5));
            float lumaOuter = dot(outer, toLuma);
            finalColor = vec4((lumaOuter < lumaMin || lumaOuter > lumaMax) ? inner : outer, 1.0);
        }
        """;
}
