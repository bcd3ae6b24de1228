namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>
/// The edge-smoothing pass's fragment program (GLSL 330, on the window library's default vertex
/// program): it finds where brightness changes sharply round a pixel, estimates the edge's
/// direction from the four diagonal neighbours, and blends a few samples along that edge.
/// Flat regions, where the neighbours' brightness hardly differs (soft gradients such as the
/// haze and the sea's ripples), are passed through as they are: most pixels take only five
/// unfiltered reads.
/// </summary>
internal static class EdgeSmoothingSource
{
    public const string Fragment = """
        #version 330
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform vec4 area;
        out vec4 finalColor;

        const vec3 toLuma = vec3(0.299, 0.587, 0.114);
        const float reduceMul = 1.0 / 8.0;
        const float reduceMin = 1.0 / 128.0;
        const float spanMax = 8.0;
        const float flatContrast = 1.0 / 12.0;
        const float relativeContrast = 0.166;

        // The picture is the window's size and drawn one to one, so a pixel's own texel is
        // fetched unfiltered (far cheaper than a filtered read); only edges read filtered.
        float luma(ivec2 at)
        {
            return dot(texelFetch(texture0, clamp(at, ivec2(area.xy), ivec2(area.zw)), 0).rgb, toLuma);
        }

        vec3 filtered(vec2 uv)
        {
            return texture(texture0, clamp(uv, (area.xy + 0.5) * texel, (area.zw + 0.5) * texel)).rgb;
        }

        void main()
        {
            ivec2 at = ivec2(gl_FragCoord.xy);
            vec3 middle = texelFetch(texture0, at, 0).rgb;
            float lumaM = dot(middle, toLuma);
            float lumaNW = luma(at + ivec2(-1, -1));
            float lumaNE = luma(at + ivec2(1, -1));
            float lumaSW = luma(at + ivec2(-1, 1));
            float lumaSE = luma(at + ivec2(1, 1));
            float lumaMin = min(lumaM, min(min(lumaNW, lumaNE), min(lumaSW, lumaSE)));
            float lumaMax = max(lumaM, max(max(lumaNW, lumaNE), max(lumaSW, lumaSE)));
            if (lumaMax - lumaMin < max(flatContrast, lumaMax * relativeContrast))
            {
                finalColor = vec4(middle, 1.0);
                return;
            }

            // The edge runs across the brightness change: its direction, in texture coordinates
            // (the neighbours' names are in those coordinates too, whichever way is up).
            vec2 dir = vec2(-((lumaNW + lumaNE) - (lumaSW + lumaSE)), (lumaNW + lumaSW) - (lumaNE + lumaSE));
            float reduce = max((lumaNW + lumaNE + lumaSW + lumaSE) * 0.25 * reduceMul, reduceMin);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-spanMax), vec2(spanMax)) * texel;
            vec2 uv = gl_FragCoord.xy * texel;
            vec3 inner = 0.5 * (filtered(uv + dir * (1.0 / 3.0 - 0.5)) + filtered(uv + dir * (2.0 / 3.0 - 0.5)));
            vec3 outer = inner * 0.5 + 0.25 * (filtered(uv - dir * 0.5) + filtered(uv + dir * 0.5));
            float lumaOuter = dot(outer, toLuma);
            finalColor = vec4((lumaOuter < lumaMin || lumaOuter > lumaMax) ? inner : outer, 1.0);
        }
        """;
}
