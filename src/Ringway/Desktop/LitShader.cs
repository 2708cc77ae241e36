namespace Ringway.Desktop;

/// <summary>The one shader of the 3D view: sunlight plus ambient, exp² fog towards the sky, and unlit emissive shapes.</summary>
static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldPos;
        out vec3 worldNormal;
        void main()
        {
            worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            worldNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 cameraPos;
        uniform float emissive;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(worldNormal);
            if (!gl_FrontFacing) n = -n;
            float lambert = max(dot(n, -normalize(sunDir)), 0.0);
            vec3 lit = colDiffuse.rgb * (ambient + sunColor * lambert);
            vec3 rgb = mix(lit, colDiffuse.rgb, emissive);
            float keep = exp(-pow(fogDensity * distance(cameraPos, worldPos), 2.0));
            finalColor = vec4(mix(fogColor, rgb, keep), colDiffuse.a);
        }
        """;
}
