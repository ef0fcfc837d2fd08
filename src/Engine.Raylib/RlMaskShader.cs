namespace TinyGarage.Engine.Raylib;

/// <summary>
/// The fragment shader behind masks: what is drawn keeps only the part where the mask texture is opaque. The mask's
/// unit square is found from gl_FragCoord (screen pixels, origin bottom-left, as in the draw list) through the inverse
/// of the mask's corner mapping, the same mapping as <see cref="DrawMask.ToUnit"/>.
/// </summary>
internal sealed unsafe class RlMaskShader : IDisposable
{
    // raylib's default vertex shader feeds fragTexCoord and fragColor; colours are premultiplied, so the mask scales all
    // four channels.
    private const string Fragment330 =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D maskTexture;
        uniform vec2 maskOrigin;
        uniform vec4 maskInverse;
        uniform vec4 maskUv;
        out vec4 finalColor;
        void main()
        {
            vec4 color = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec2 d = gl_FragCoord.xy - maskOrigin;
            vec2 unit = vec2(dot(maskInverse.xy, d), dot(maskInverse.zw, d));
            float inside = step(0.0, unit.x) * step(unit.x, 1.0) * step(0.0, unit.y) * step(unit.y, 1.0);
            float a = texture(maskTexture, maskUv.xy + unit * maskUv.zw).a * inside;
            finalColor = color * a;
        }
        """;

    private readonly Raylib_cs.Shader _shader;
    private readonly int _texture, _origin, _inverse, _uv;

    private RlMaskShader(Raylib_cs.Shader shader)
    {
        _shader = shader;
        _texture = RL.GetShaderLocation(shader, "maskTexture");
        _origin = RL.GetShaderLocation(shader, "maskOrigin");
        _inverse = RL.GetShaderLocation(shader, "maskInverse");
        _uv = RL.GetShaderLocation(shader, "maskUv");
    }

    /// <summary>Compiles the shader; null if the driver refused it (masks then fall back to their clip rectangle).</summary>
    public static RlMaskShader? TryCreate(Log log)
    {
        // The native raylib is built for OpenGL 3.3, so GLSL 330 is always the language on offer.
        var source = System.Text.Encoding.UTF8.GetBytes(Fragment330 + "\0");
        Raylib_cs.Shader shader;
        fixed (byte* fs = source) shader = RL.LoadShaderFromMemory(null, (sbyte*)fs);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            log.Warning("The mask shader did not compile; masks show as rectangles");
            return null;
        }
        return new RlMaskShader(shader);
    }

    /// <summary>The mask has an area: one squashed to a line or a point shows nothing.</summary>
    public static bool HasArea(DrawMask mask)
    {
        var ax = mask.Corners[3] - mask.Corners[0];
        var ay = mask.Corners[1] - mask.Corners[0];
        return MathF.Abs(ax.X * ay.Y - ax.Y * ay.X) >= 1e-6f;
    }

    /// <summary>Switches drawing to this shader with a mask that has an area; the batch must have been flushed.</summary>
    public void Begin(DrawMask mask, uint maskTextureId, int textureWidth, int textureHeight)
    {
        RL.BeginShaderMode(_shader);
        var o = mask.Corners[0];
        var ax = mask.Corners[3] - o;
        var ay = mask.Corners[1] - o;
        var det = ax.X * ay.Y - ax.Y * ay.X;
        var inverse = new Vector4(ay.Y, -ay.X, -ax.Y, ax.X) / det;
        var uv = new Vector4(mask.UvRect.X, mask.UvRect.Y, mask.UvRect.Width, mask.UvRect.Height);
        RL.SetShaderValue(_shader, _origin, o, Raylib_cs.ShaderUniformDataType.Vec2);
        RL.SetShaderValue(_shader, _inverse, inverse, Raylib_cs.ShaderUniformDataType.Vec4);
        RL.SetShaderValue(_shader, _uv, uv, Raylib_cs.ShaderUniformDataType.Vec4);
        RL.SetShaderValueTexture(_shader, _texture, new RlTexture
        {
            Id = maskTextureId,
            Width = textureWidth,
            Height = textureHeight,
            Mipmaps = 1,
            Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
        });
    }

    public static void End() => RL.EndShaderMode();

    public void Dispose() => RL.UnloadShader(_shader);
}
