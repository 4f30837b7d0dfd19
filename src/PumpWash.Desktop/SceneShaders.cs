namespace PumpWash.Desktop;

/// <summary>The GLSL of the 3D pass: one soft directional light over a sky/ground ambient.</summary>
internal static class SceneShaders
{
    public const string Vertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvOffset;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec2 fragPaintCoord;
        out vec3 fragNormal;

        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord + uvOffset;
            fragPaintCoord = vertexTexCoord;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // texture0 is the material's picture (the clean look of a paintable part); texture1, when
    // useDirt is set, is the dirt layer laid over it by its alpha, sampled without the UV scroll.
    public const string Fragment =
        """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec2 fragPaintCoord;
        in vec3 fragNormal;

        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;

        uniform vec3 lightDir;      // towards the light, world space
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 viewPos;
        uniform float emission;
        uniform int lit;
        uniform int useDirt;
        uniform int opaque;

        out vec4 finalColor;

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord);
            if (useDirt == 1)
            {
                vec4 dirt = texture(texture1, fragPaintCoord);
                base.rgb = mix(base.rgb, dirt.rgb, dirt.a);
            }
            vec4 albedo = base * colDiffuse;
            vec3 color = albedo.rgb;
            if (lit == 1)
            {
                vec3 n = normalize(fragNormal);
                vec3 v = normalize(viewPos - fragPosition);
                float ndl = dot(n, lightDir);
                // Wrapped diffuse keeps the shaded side soft instead of black.
                float diffuse = clamp((ndl + 0.35) / 1.35, 0.0, 1.0);
                vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
                vec3 h = normalize(lightDir + v);
                float shine = pow(max(dot(n, h), 0.0), 40.0) * 0.22 * smoothstep(0.0, 0.2, ndl);
                float rim = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), 3.0) * 0.18;
                color = albedo.rgb * (ambient + lightColor * diffuse) + lightColor * shine + skyColor * rim;
            }
            color += albedo.rgb * emission;
            finalColor = vec4(color, opaque == 1 ? 1.0 : albedo.a);
        }
        """;
}
