namespace PumpWash.Desktop;

/// <summary>
/// The GLSL of the 3D pass: one soft directional light over a sky/ground ambient. The fragment shader
/// comes in variants chosen by <see cref="SceneShaderFeatures"/>, so an unlit, untextured or opaque draw
/// does not pay for the work it does not need (a software driver runs both sides of a branch).
/// </summary>
internal static class SceneShaders
{
    /// <summary>
    /// The vertex shader of a variant: it hands on only what that variant's fragment shader reads, since
    /// a software driver sets up and interpolates every output of every triangle.
    /// </summary>
    public static string Vertex(SceneShaderFeatures features) => "#version 330\n" + Defines(features) + VertexBody;

    private const string VertexBody =
        """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvOffset;

        #ifdef LIT
        out vec3 fragPosition;
        out vec3 fragNormal;
        #endif
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        #ifdef DIRT
        out vec2 fragPaintCoord;
        #endif
        flat out vec4 fragColor;

        void main()
        {
        #ifdef LIT
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
        #endif
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord + uvOffset;
        #endif
        #ifdef DIRT
            fragPaintCoord = vertexTexCoord;
        #endif
            // White for a single mesh; a batch of many carries each copy's colour here. One colour a copy
            // needs no interpolating, which a software driver would set up for every triangle.
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // texture0 is the material's picture (the clean look of a paintable part); texture1, with DIRT,
    // is the dirt layer laid over it by its alpha, sampled without the UV scroll.
    private const string FragmentBody =
        """
        #ifdef LIT
        in vec3 fragPosition;
        in vec3 fragNormal;
        #endif
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        #endif
        #ifdef DIRT
        in vec2 fragPaintCoord;
        #endif
        flat in vec4 fragColor;

        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;

        uniform vec3 lightDir;      // towards the light, world space
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 viewPos;
        uniform float emission;

        out vec4 finalColor;

        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord);
        #else
            vec4 base = vec4(1.0);
        #endif
        #ifdef DIRT
            vec4 dirt = texture(texture1, fragPaintCoord);
            base.rgb = mix(base.rgb, dirt.rgb, dirt.a);
        #endif
            vec4 albedo = base * colDiffuse * fragColor;
            vec3 color = albedo.rgb;
        #ifdef LIT
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            float ndl = dot(n, lightDir);
            // Wrapped diffuse keeps the shaded side soft instead of black.
            float diffuse = clamp((ndl + 0.35) / 1.35, 0.0, 1.0);
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 h = normalize(lightDir + v);
            // Powers by multiplying: a software driver's pow is a logarithm and an exponential.
            float s1 = max(dot(n, h), 0.0);
            float s2 = s1 * s1, s4 = s2 * s2, s8 = s4 * s4;
            float shine = s8 * s8 * s8 * s8 * s8 * 0.22 * smoothstep(0.0, 0.2, ndl);
            float edge = 1.0 - clamp(dot(n, v), 0.0, 1.0);
            float rim = edge * edge * edge * 0.18;
            color = albedo.rgb * (ambient + lightColor * diffuse) + lightColor * shine + skyColor * rim;
        #endif
            color += albedo.rgb * emission;
        #ifdef OPAQUE
            finalColor = vec4(color, 1.0);
        #else
            finalColor = vec4(color, albedo.a);
        #endif
        }
        """;

    /// <summary>The fragment shader with the given features switched on.</summary>
    public static string Fragment(SceneShaderFeatures features) => "#version 330\n" + Defines(features) + FragmentBody;

    private static string Defines(SceneShaderFeatures features)
    {
        var defines = "";
        if ((features & SceneShaderFeatures.Textured) != 0) defines += "#define TEXTURED\n";
        if ((features & SceneShaderFeatures.Dirt) != 0) defines += "#define DIRT\n";
        if ((features & SceneShaderFeatures.Lit) != 0) defines += "#define LIT\n";
        if ((features & SceneShaderFeatures.Opaque) != 0) defines += "#define OPAQUE\n";
        return defines;
    }

    /// <summary>
    /// Edge smoothing of a finished picture, for a window whose multisampling a software driver makes too
    /// dear: where the brightness jumps, the pixel is blended along the edge (the well-known fast
    /// approximate method). Drawn with raylib's default vertex shader; <c>texel</c> is one pixel in texture units.
    /// Pixels without an edge around them are copied unchanged, which is most of them and costs the least.
    /// With <paramref name="copiesDepth"/> it also gives each pixel the depth of <c>depthTexture</c> (of the
    /// picture's size), which reaches the window only where its depth test is on.
    /// </summary>
    public static string Smoothing(bool copiesDepth) =>
        "#version 330\n" + (copiesDepth ? "#define COPY_DEPTH\n" : "") + SmoothingBody;

    private const string SmoothingBody =
        """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D depthTexture;
        uniform vec2 texel;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            // The copy is pixel for pixel: whole texels are read without filtering.
            ivec2 size = textureSize(texture0, 0);
            ivec2 p = clamp(ivec2(fragTexCoord * vec2(size)), ivec2(0), size - 1);
        #ifdef COPY_DEPTH
            gl_FragDepth = texelFetch(depthTexture, p, 0).r;
        #endif
            vec3 m = texelFetch(texture0, p, 0).rgb;
            vec3 nw = texelFetch(texture0, max(p - 1, ivec2(0)), 0).rgb;
            vec3 ne = texelFetch(texture0, clamp(p + ivec2(1, -1), ivec2(0), size - 1), 0).rgb;
            vec3 sw = texelFetch(texture0, clamp(p + ivec2(-1, 1), ivec2(0), size - 1), 0).rgb;
            vec3 se = texelFetch(texture0, min(p + 1, size - 1), 0).rgb;
            float lm = luma(m), lnw = luma(nw), lne = luma(ne), lsw = luma(sw), lse = luma(se);
            float lmin = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float lmax = max(lm, max(max(lnw, lne), max(lsw, lse)));
            // Most pixels are no edge: they are copied as they are (and textures keep their detail).
            if (lmax - lmin < max(0.04, lmax * 0.12))
            {
                finalColor = vec4(m, 1.0) * fragColor;
                return;
            }
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * (0.25 / 8.0), 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, fragTexCoord + dir * (1.0 / 3.0 - 0.5)).rgb +
                            texture(texture0, fragTexCoord + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, fragTexCoord - dir * 0.5).rgb +
                                       texture(texture0, fragTexCoord + dir * 0.5).rgb);
            float lb = luma(b);
            finalColor = vec4((lb < lmin || lb > lmax) ? a : b, 1.0) * fragColor;
        }
        """;

    /// <summary>The still layer into the 3D pass's target of its size, colour and depth, texel for pixel.</summary>
    public const string LayerCopy =
        """
        #version 330
        uniform sampler2D texture0;
        uniform sampler2D depthTexture;
        out vec4 finalColor;

        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
            gl_FragDepth = texelFetch(depthTexture, p, 0).r;
            finalColor = texelFetch(texture0, p, 0);
        }
        """;

    /// <summary>The pass's depth into the window, its colour left alone: the nearest texel, whatever the two sizes.</summary>
    public const string DepthCopy =
        """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;

        void main()
        {
            ivec2 size = textureSize(texture0, 0);
            ivec2 p = clamp(ivec2(fragTexCoord * vec2(size)), ivec2(0), size - 1);
            gl_FragDepth = texelFetch(texture0, p, 0).r;
            finalColor = vec4(0.0);
        }
        """;

    /// <summary>
    /// A filtered copy: a picture drawn at twice the size is halved (bilinear filtering at the centre of
    /// each 2x2 block averages it), a smaller one, already smoothed, is scaled up. With
    /// <paramref name="copiesDepth"/> its depth is copied along; a scaled-up pass gets its depth apart.
    /// </summary>
    public static string Filtering(bool copiesDepth) =>
        "#version 330\n" + (copiesDepth ? "#define COPY_DEPTH\n" : "") + FilteringBody;

    private const string FilteringBody =
        """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D depthTexture;
        out vec4 finalColor;

        void main()
        {
            finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0) * fragColor;
        #ifdef COPY_DEPTH
            gl_FragDepth = texture(depthTexture, fragTexCoord).r;
        #endif
        }
        """;
}

/// <summary>What a variant of the scene's fragment shader does.</summary>
[Flags]
internal enum SceneShaderFeatures
{
    None = 0,
    /// <summary>Samples the material's texture (without it the base is white, as the 1x1 white texture gave).</summary>
    Textured = 1,
    /// <summary>Lays the dirt layer over the base.</summary>
    Dirt = 2,
    /// <summary>Shaded by the light; otherwise the flat colour.</summary>
    Lit = 4,
    /// <summary>Writes alpha 1 (the opaque pass).</summary>
    Opaque = 8,
    All = 15,
}
