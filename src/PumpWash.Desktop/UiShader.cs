namespace PumpWash.Desktop;

/// <summary>
/// The UI's shader, one for every quad, so a frame's UI needs no change of shader. A plain quad (a
/// negative softness) is its texture times its colour. A letter's quad reads the font's part of the
/// atlas, which holds each pixel's coverage in alpha and its distance outside the glyph in the colour
/// channels (255 on the glyph down to 0 at <c>spread</c> atlas pixels away): the letter, in the vertex
/// colour, lies over an outline of the quad's outline width (atlas pixels) whose edge is smoothed over
/// its softness (atlas pixels per screen pixel).
/// </summary>
internal static class UiShader
{
    public const string Vertex =
        """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec4 vertexColor;
        layout(location = 3) in vec4 vertexOutline;
        layout(location = 4) in vec2 vertexInk;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec4 fragOutline;
        flat out vec2 fragInk;

        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragOutline = vertexOutline;
            fragInk = vertexInk;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec4 fragOutline;
        flat in vec2 fragInk;
        uniform sampler2D texture0;
        uniform float spread;
        out vec4 finalColor;

        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            if (fragInk.x < 0.0)
            {
                finalColor = t * fragColor;
                return;
            }
            float fill = t.a * fragColor.a;
            float distance = (1.0 - t.r) * spread;
            float outline = clamp((fragInk.y - distance) / max(fragInk.x, 0.001) + 0.5, 0.0, 1.0) * fragOutline.a;
            float alpha = fill + outline * (1.0 - fill);
            vec3 rgb = (fragColor.rgb * fill + fragOutline.rgb * outline * (1.0 - fill)) / max(alpha, 0.0001);
            finalColor = vec4(rgb, alpha);
        }
        """;
}
