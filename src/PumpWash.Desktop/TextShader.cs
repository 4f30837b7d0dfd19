namespace PumpWash.Desktop;

/// <summary>
/// Letters and their outline in one pass. The font atlas holds each pixel's coverage in alpha and its
/// distance outside the glyph in the gray channel (255 on the glyph down to 0 at <c>spread</c> atlas
/// pixels away). The letter, in the vertex colour, lies over an outline of <c>outlineWidth</c> atlas
/// pixels whose edge is smoothed over <c>softness</c> (atlas pixels per screen pixel).
/// </summary>
internal static class TextShader
{
    public const string Fragment =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 outlineColor;
        uniform float outlineWidth;
        uniform float softness;
        uniform float spread;
        out vec4 finalColor;

        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            float fill = t.a * fragColor.a;
            float distance = (1.0 - t.r) * spread;
            float outline = clamp((outlineWidth - distance) / max(softness, 0.001) + 0.5, 0.0, 1.0) * outlineColor.a;
            float alpha = fill + outline * (1.0 - fill);
            vec3 rgb = (fragColor.rgb * fill + outlineColor.rgb * outline * (1.0 - fill)) / max(alpha, 0.0001);
            finalColor = vec4(rgb, alpha);
        }
        """;
}
