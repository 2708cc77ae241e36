/*
 * Holds the GLSL source of a vertex and fragment pair as text. The vertex stage unpacks colour and
 * glow from the instance matrix and hands world position, normal and pattern coordinates on; the
 * fragment stage picks a pattern by the surface uniform, then lights and fogs the result. The out
 * variables of the first must match the in variables of the second by name and type, so change
 * both strings together.
 */
namespace Ringway.Desktop;

/// <summary>
/// The one shader of the 3D view, drawing instanced: sunlight plus ambient, exp² fog towards the sky,
/// unlit emissive shapes, and the patterns laid over a shape's colour (windows, asphalt, paving) or the
/// ground blob. Each instance's colour rides in the bottom row of its matrix (alpha plus 2 when emissive).
/// </summary>
static class LitShader
{
    /// <summary>
    /// GLSL indexes a matrix as [column][row], so m[i][3] walks the bottom row. A last value of 2.5
    /// means glow 1 and alpha 0.5, while 1.0 means glow 0 and alpha 1. The row must go back to 0,
    /// 0, 0, 1 before the multiply, or the colour would distort w. Column lengths give the scale,
    /// and the 1e-8 floor avoids dividing by zero on a flattened axis. surf expects vertices within
    /// ±0.5: a box 6 wide runs from 0 to 6.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 worldPos;
        out vec3 worldNormal;
        out vec3 surf;
        out vec3 localNormal;
        out vec2 uv;
        out vec4 tint;
        out float glow;
        void main()
        {
            mat4 m = instanceTransform;
            float a = m[3][3];
            glow = a > 1.5 ? 1.0 : 0.0;
            tint = vec4(m[0][3], m[1][3], m[2][3], a - 2.0 * glow);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 w = m * vec4(vertexPosition, 1.0);
            worldPos = w.xyz;
            mat3 l = mat3(m);
            vec3 scale = vec3(length(l[0]), length(l[1]), length(l[2]));
            // a scale then a turn: the normal goes through the turn and the inverse scale
            worldNormal = l * (vertexNormal / max(scale * scale, vec3(1e-8)));
            // metres along the shape's own axes from its lower corner, for patterns that keep their size on any shape
            surf = (vertexPosition + vec3(0.5)) * scale;
            localNormal = vertexNormal;
            uv = vertexTexCoord;
            gl_Position = mvp * w;
        }
        """;

    /// <summary>
    /// keep is the share of colour that survives fog: fd = 1 leaves about 0.37. The blob returns
    /// early, fading its alpha instead of mixing in fogColor. Windows measure along the shape
    /// through surf and skip tops and bottoms; asphalt and paving use world x and z, so they run on
    /// across neighbouring shapes. Window fade falls from 1 to 0 as a pixel grows from 0.25 to 0.5
    /// of a cell, settling on 0.36, close to the pane's real share (0.64 × 0.55). sunDir points the
    /// way the light travels, hence the minus. Glow skips lighting but not fog.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        in vec3 surf;
        in vec3 localNormal;
        in vec2 uv;
        in vec4 tint;
        in float glow;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 cameraPos;
        uniform int surface;   // 0 plain, 1 windows, 2 asphalt, 3 paving, 4 ground blob
        out vec4 finalColor;

        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }

        // 1 inside [lo, hi] of a repeating cell, softened by the pixel footprint w
        float band(float f, float lo, float hi, float w)
        {
            return smoothstep(lo - w, lo + w, f) * (1.0 - smoothstep(hi - w, hi + w, f));
        }

        void main()
        {
            float fd = fogDensity * distance(cameraPos, worldPos);
            float keep = exp(-fd * fd);
            if (surface == 4)
            {
                float d = length(uv * 2.0 - 1.0);
                float a = tint.a * (1.0 - smoothstep(0.35, 1.0, d)) * keep;
                finalColor = vec4(0.0, 0.0, 0.0, a);
                return;
            }
            vec3 base = tint.rgb;
            float shine = 0.0;
            if (surface == 1 && abs(localNormal.y) < 0.5)
            {
                vec2 c = vec2(abs(localNormal.x) > 0.5 ? surf.z : surf.x, surf.y) / vec2(3.0, 3.2);
                vec2 f = fract(c);
                vec2 w = fwidth(c);
                float pane = band(f.x, 0.18, 0.82, w.x) * band(f.y, 0.3, 0.85, w.y);
                // far away the grid is finer than a pixel: its average instead of a shimmer
                float fade = clamp(2.0 - 4.0 * max(w.x, w.y), 0.0, 1.0);
                pane = mix(0.36, pane, fade);
                float lit = step(0.86, hash(floor(c))) * fade;
                vec3 glass = mix(vec3(0.22, 0.3, 0.4), vec3(0.95, 0.82, 0.5), lit);
                base = mix(base, glass, pane * 0.85);
                shine = pane * lit * 0.6;
            }
            else if (surface == 2)
            {
                vec2 p = worldPos.xz;
                float w = max(fwidth(p.x), fwidth(p.y));
                float grain = (hash(floor(p * 6.0)) - 0.5) * 0.05 * clamp(1.5 - w * 6.0, 0.0, 1.0);
                float patch = (hash(floor(p / 7.0)) - 0.5) * 0.06;
                base *= 1.0 + grain + patch;
            }
            else if (surface == 3 && localNormal.y > 0.5)
            {
                vec2 p = worldPos.xz;
                vec2 f = fract(p);
                vec2 w = fwidth(p);
                float fade = clamp(2.0 - 6.0 * max(w.x, w.y), 0.0, 1.0);
                float slab = band(f.x, 0.04, 0.96, w.x) * band(f.y, 0.04, 0.96, w.y);
                float shade = 1.0 + (hash(floor(p)) - 0.5) * 0.08;
                base *= mix(0.96, mix(0.8, shade, slab), fade);
            }
            vec3 n = normalize(worldNormal);
            if (!gl_FrontFacing) n = -n;
            float lambert = max(dot(n, -normalize(sunDir)), 0.0);
            vec3 lit = base * (ambient + sunColor * lambert) + base * shine;
            vec3 rgb = mix(lit, base, glow);
            finalColor = vec4(mix(fogColor, rgb, keep), tint.a);
        }
        """;
}
