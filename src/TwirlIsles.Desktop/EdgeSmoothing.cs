using System.Numerics;
using Raylib_cs;

namespace TwirlIsles.Desktop;

/// <summary>
/// Smooths the stair steps along the world's edges where the window got no multisampling (a software
/// renderer, some drivers): the world camera draws into a texture of the window's size, which then goes to
/// the screen through a small edge-smoothing shader. It looks across each pixel's neighbours for a sharp
/// change of brightness and, only there, blends along the edge it finds, so flat colour, sprites and the
/// UI drawn afterwards stay as sharp as before. Where real multisampling took, nothing changes.
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 m = texture(texture0, uv).rgb;
            float lm = luma(m);
            float nw = luma(texture(texture0, uv + vec2(-0.5, -0.5) * texel).rgb);
            float ne = luma(texture(texture0, uv + vec2(0.5, -0.5) * texel).rgb);
            float sw = luma(texture(texture0, uv + vec2(-0.5, 0.5) * texel).rgb);
            float se = luma(texture(texture0, uv + vec2(0.5, 0.5) * texel).rgb);
            float lo = min(lm, min(min(nw, ne), min(sw, se)));
            float hi = max(lm, max(max(nw, ne), max(sw, se)));
            // Flat or gently shaded: the pixel as it is.
            if (hi - lo < max(0.04, hi * 0.12)) { finalColor = vec4(m, 1.0); return; }
            // Across the edge the brightness changes fastest; blend along it, further the flatter it runs.
            vec2 along = vec2((sw + se) - (nw + ne), (nw + sw) - (ne + se));
            float bias = max((nw + ne + sw + se) * 0.03, 1.0 / 128.0);
            along *= 1.0 / (min(abs(along.x), abs(along.y)) + bias);
            along = clamp(along, -6.0, 6.0) * texel;
            vec3 near = 0.5 * (texture(texture0, uv - along * (1.0 / 6.0)).rgb + texture(texture0, uv + along * (1.0 / 6.0)).rgb);
            vec3 far = 0.5 * near + 0.25 * (texture(texture0, uv - along * 0.5).rgb + texture(texture0, uv + along * 0.5).rgb);
            float lf = luma(far);
            finalColor = vec4(lf < lo || lf > hi ? near : far, 1.0);
        }
        """;

    private Shader shader;
    private int texelLoc;
    private RenderTexture2D target;
    private int width, height;

    /// <summary>
    /// Whether the window's frame buffer really smooths edges. Drivers may report samples that their
    /// rasteriser never takes (this software renderer says four), so a slanted white triangle is drawn on
    /// black in a corner of the back buffer and read back: only multisampling leaves grey along its edge.
    /// </summary>
    public static unsafe bool WindowIsMultisampled()
    {
        const int n = 48;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w < n || h < n) return true;
        Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTriangle(new Vector2(0, 0), new Vector2(n * 0.37f, n), new Vector2(n, n), Color.White);
        Rlgl.DrawRenderBatchActive();
        byte* pixels = Rlgl.ReadScreenPixels(w, h);
        bool grey = false;
        for (int y = 0; y < n && !grey; y++)
        for (int x = 0; x < n; x++)
        {
            byte v = pixels[(y * w + x) * 4];
            if (v > 24 && v < 232) { grey = true; break; }
        }
        Raylib.MemFree(pixels);
        Raylib.ClearBackground(Color.Black);
        return grey;
    }

    /// <summary>Set up when the window is not multisampled; null when it is, or the shader would not compile.</summary>
    public static EdgeSmoothing CreateIfNeeded()
    {
        if (Environment.GetEnvironmentVariable("TWIRL_EDGE_SMOOTHING") == "0" || WindowIsMultisampled()) return null;
        var s = new EdgeSmoothing();
        if (s.shader.Id != 0 && s.shader.Id != Rlgl.GetShaderIdDefault()) return s;
        s.Dispose();
        return null;
    }

    private EdgeSmoothing()
    {
        shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        texelLoc = Raylib.GetShaderLocation(shader, "texel");
    }

    /// <summary>Directs drawing to the texture the edges are smoothed from (made again when the size changes).</summary>
    public void Begin(int w, int h)
    {
        if (w != width || h != height || target.Id == 0)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
            (width, height) = (w, h);
            Raylib.SetShaderValue(shader, texelLoc, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(target);
    }

    /// <summary>Back to the window, with the smoothed picture covering it.</summary>
    public void End()
    {
        Raylib.EndTextureMode();
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(shader);
        // Render textures are stored bottom row first.
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(shader);
        shader = default;
    }
}
