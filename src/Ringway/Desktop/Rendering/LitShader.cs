namespace Ringway.Desktop;

/// <summary>
/// The shader of the 3D view, drawing instanced: sunlight plus ambient, exp² fog towards the sky,
/// unlit emissive shapes, and the patterns laid over a shape's colour (windows, asphalt, paving), the
/// ground blob, or a picture (a renderer's image, or a model's own texture) tinted by the colour. Each instance's colour rides in the bottom row of its matrix (alpha plus 2 when emissive).
/// One program per pattern, so that a plain shape pays for no pattern: on a software renderer every
/// pixel of the city goes through the fragment shader, and a branch it need not take still costs.
/// The light is worked out per vertex (the faces are flat, so it is the same as per pixel), and the fog
/// per pixel from the interpolated offset to the eye (exact on a large ground plane, and no square root).
/// </summary>
static class LitShader
{
    /// <summary>Pattern numbers, the same as <see cref="Ringway.Engine.MeshTexture"/>, the ground blob and a picture.</summary>
    public const int Plain = 0, Windows = 1, Asphalt = 2, Pavement = 3, Blob = 4, Pictured = 5, Count = 6;

    public static string Vertex(int surface) => $"#version 330\n#define SURFACE {surface}\n" + VertexBody;
    public static string Fragment(int surface) => $"#version 330\n#define SURFACE {surface}\n" + FragmentBody;

    const string VertexBody = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 cameraPos;
        out vec3 eye;
        out vec4 tint;
        out vec3 light;
        #if SURFACE == 1
        out vec3 surf;
        flat out float side;
        #endif
        #if SURFACE == 3
        flat out float top;
        #endif
        #if SURFACE == 4 || SURFACE == 5
        out vec2 uv;
        #endif
        void main()
        {
            mat4 m = instanceTransform;
            float a = m[3][3];
            float glow = a > 1.5 ? 1.0 : 0.0;
            tint = vec4(m[0][3], m[1][3], m[2][3], a - 2.0 * glow);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 w = m * vec4(vertexPosition, 1.0);
            eye = w.xyz - cameraPos;
            mat3 l = mat3(m);
            vec3 scale = vec3(length(l[0]), length(l[1]), length(l[2]));
            // a scale then a turn: the normal goes through the turn and the inverse scale
            vec3 n = normalize(l * (vertexNormal / max(scale * scale, vec3(1e-8))));
            float lambert = max(dot(n, -normalize(sunDir)), 0.0);
            light = mix(ambient + sunColor * lambert, vec3(1.0), glow);
        #if SURFACE == 1
            // metres along the shape's own axes from its lower corner, for windows that keep their size on any box
            surf = (vertexPosition + vec3(0.5)) * scale;
            side = abs(vertexNormal.y) < 0.5 ? (abs(vertexNormal.x) > 0.5 ? 1.0 : 2.0) : 0.0;
        #endif
        #if SURFACE == 3
            top = vertexNormal.y > 0.5 ? 1.0 : 0.0;
        #endif
        #if SURFACE == 4 || SURFACE == 5
            uv = vertexTexCoord;
        #endif
            gl_Position = mvp * w;
        }
        """;

    const string FragmentBody = """
        in vec3 eye;
        in vec4 tint;
        in vec3 light;
        #if SURFACE == 1
        in vec3 surf;
        flat in float side;
        #endif
        #if SURFACE == 3
        flat in float top;
        #endif
        #if SURFACE == 4 || SURFACE == 5
        in vec2 uv;
        #endif
        #if SURFACE == 5
        // raylib binds the material's picture and colour (a model's own, or white) to these
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        #endif
        uniform vec3 cameraPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;

        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }

        // 1 inside [lo, hi] of a repeating cell, softened by the pixel footprint w
        float band(float f, float lo, float hi, float w)
        {
            return smoothstep(lo - w, lo + w, f) * (1.0 - smoothstep(hi - w, hi + w, f));
        }

        void main()
        {
            float keep = exp(-fogDensity * fogDensity * dot(eye, eye));
        #if SURFACE == 4
            float d = length(uv * 2.0 - 1.0);
            finalColor = vec4(0.0, 0.0, 0.0, tint.a * (1.0 - smoothstep(0.35, 1.0, d)) * keep);
        #else
            vec3 base = tint.rgb;
            float alpha = tint.a;
            vec3 rgb;
        #if SURFACE == 1
            float shine = 0.0;
            if (side > 0.5)
            {
                vec2 c = vec2(side < 1.5 ? surf.z : surf.x, surf.y) / vec2(3.0, 3.2);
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
            rgb = base * light + base * shine;
        #elif SURFACE == 2
            vec2 p = eye.xz + cameraPos.xz;
            float w = max(fwidth(p.x), fwidth(p.y));
            float grain = (hash(floor(p * 6.0)) - 0.5) * 0.05 * clamp(1.5 - w * 6.0, 0.0, 1.0);
            float patch = (hash(floor(p / 7.0)) - 0.5) * 0.06;
            rgb = base * (1.0 + grain + patch) * light;
        #elif SURFACE == 3
            if (top > 0.5)
            {
                vec2 p = eye.xz + cameraPos.xz;
                vec2 f = fract(p);
                vec2 w = fwidth(p);
                float fade = clamp(2.0 - 6.0 * max(w.x, w.y), 0.0, 1.0);
                float slab = band(f.x, 0.04, 0.96, w.x) * band(f.y, 0.04, 0.96, w.y);
                float shade = 1.0 + (hash(floor(p)) - 0.5) * 0.08;
                base *= mix(0.96, mix(0.8, shade, slab), fade);
            }
            rgb = base * light;
        #elif SURFACE == 5
            vec4 picture = texture(texture0, uv) * colDiffuse;
            base *= picture.rgb;
            alpha *= picture.a;
            rgb = base * light;
        #else
            rgb = base * light;
        #endif
            finalColor = vec4(mix(fogColor, rgb, keep), alpha);
        #endif
        }
        """;
}
