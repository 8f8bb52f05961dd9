using System.Numerics;
using Raylib_cs;

namespace TwirlIsles.Desktop;

/// <summary>
/// The shader meshes are drawn with: the texture (premultiplied, like every uploaded image) shifted by the
/// material's texture offset, times the material tint and the vertex colours, lit by one directional light
/// plus ambient unless the material is unlit. Opaque surfaces come out with alpha 1, transparent ones
/// premultiplied for the renderer's blending.
/// </summary>
internal sealed class MeshShader : IDisposable
{
    /// <summary>
    /// Everything but where a vertex goes on screen: the texture offset, and the light worked out at the
    /// vertex (the game's meshes are flat-shaded facets or smooth, softly curved bands, where the light
    /// changes slowly across a triangle).
    /// </summary>
    private const string VertexCommon = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec2 uvOffset;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float unlit;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        vec3 lit(vec3 normal)
        {
            float len = length(normal);
            if (unlit > 0.5 || len < 1e-4) return vec3(1.0);
            return ambientColor + lightColor * max(dot(normal / len, lightDir), 0.0);
        }
        """;

    private const string VertexSource = VertexCommon + """
        void main()
        {
            fragTexCoord = vertexTexCoord + uvOffset;
            fragColor = vec4(vertexColor.rgb * lit((matNormal * vec4(vertexNormal, 0.0)).xyz), vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// For edge fringes (see <see cref="EdgeFringes"/>): the position comes in clip space already (xyz, w in
    /// the second uv's x), the normal in world space, and in the tangent the fringe's edge in window pixels.
    /// </summary>
    private const string ClipSpaceVertexSource = VertexCommon + """
        in vec4 vertexTangent;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        flat out vec3 fragEdge;
        void main()
        {
            // A fringe is a pixel wide: its colour is the surface's at its two ends, worked out here whole
            // (blended, premultiplied), so the rasteriser carries only the colour. Lit brighter than the screen
            // shows, it is clipped to what the surface shows there, so it blends into what lies behind.
            vec4 tex = textureLod(texture0, vertexTexCoord + uvOffset, 0.0);
            vec4 tint = colDiffuse * vertexColor;
            float a = tex.a * tint.a;
            fragColor = vec4(min(tex.rgb * tint.rgb * lit(vertexNormal) * tint.a, vec3(a)), a);
            fragEdge = vertexTangent.xyz;
            gl_Position = vec4(vertexPosition, vertexTexCoord2.x);
        }
        """;

    /// <summary>
    /// The start of every fragment shader: what comes out goes through <c>veiled</c> (see <see cref="SetVeil"/>).
    /// Lit colours may come out brighter than the screen shows: they are clipped first, as the screen would.
    /// </summary>
    private const string FragmentCommon = """
        #version 330
        in vec4 fragColor;
        uniform vec4 veil;
        out vec4 finalColor;
        vec4 veiled(vec4 c) { return vec4(min(c.rgb, vec3(1.0)) * veil.a + veil.rgb * c.a, c.a); }
        """;

    /// <summary>
    /// A fringe's pixel: the surface's colour as much as the surface would cover the pixel were its edge half a
    /// pixel further out (box-filter coverage: 1 − the distance out of the pixel's middle); nothing inside the
    /// surface, which drew those pixels itself.
    /// </summary>
    private const string FringeSource = FragmentCommon + """
        flat in vec3 fragEdge;
        void main()
        {
            float out_ = dot(fragEdge.xy, gl_FragCoord.xy) + fragEdge.z;
            finalColor = veiled(fragColor * (out_ > 0.0 ? clamp(1.0 - out_, 0.0, 1.0) : 0.0));
        }
        """;

    private const string FragmentSource = FragmentCommon + """
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float opaque;
        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord);
            vec4 tint = colDiffuse * fragColor;
            vec3 rgb = tex.rgb * tint.rgb;
            vec4 solid = vec4(tex.a > 0.004 ? rgb / tex.a : rgb, 1.0);
            finalColor = veiled(opaque > 0.5 ? solid : vec4(rgb * tint.a, tex.a * tint.a));
        }
        """;

    /// <summary>
    /// Raylib's own fragment shader for quads (texture times tint times vertex colour) with the veil: what the
    /// batch draws under a veil (see <see cref="SetVeil"/>).
    /// </summary>
    private const string QuadFragmentSource = FragmentCommon + """
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        void main()
        {
            finalColor = veiled(texture(texture0, fragTexCoord) * colDiffuse * fragColor);
        }
        """;

    /// <summary>Direction towards the light in world space: from above, a little left, in front of the scene.</summary>
    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.35f, 0.8f, -0.5f));
    public static readonly Vector3 LightColor = new(0.45f, 0.45f, 0.43f);
    public static readonly Vector3 AmbientColor = new(0.66f, 0.66f, 0.7f);

    public Shader Shader { get; }
    public bool IsValid { get; }

    private readonly int uvOffsetLoc, unlitLoc, opaqueLoc, veilLoc;

    /// <summary>The shader the quad batch draws with under a veil: Raylib's own with the veil (see <see cref="SetVeil"/>).</summary>
    public static MeshShader ForQuads() => new(Raylib.LoadShaderFromMemory(null, QuadFragmentSource));

    /// <param name="clipSpace">For edge fringes: positions given in clip space, normals in world space.</param>
    public MeshShader(bool clipSpace = false)
        : this(Raylib.LoadShaderFromMemory(clipSpace ? ClipSpaceVertexSource : VertexSource, clipSpace ? FringeSource : FragmentSource))
    {
    }

    private MeshShader(Shader shader)
    {
        Shader = shader;
        IsValid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        veilLoc = Raylib.GetShaderLocation(Shader, "veil");
        SetVeil(NoVeil);
        uvOffsetLoc = Raylib.GetShaderLocation(Shader, "uvOffset");
        unlitLoc = Raylib.GetShaderLocation(Shader, "unlit");
        opaqueLoc = Raylib.GetShaderLocation(Shader, "opaque");
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "lightDir"), LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "lightColor"), LightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "ambientColor"), AmbientColor, ShaderUniformDataType.Vec3);
    }

    private Vector2 lastOffset;
    private int lastUnlit = -1, lastOpaque = -1;

    /// <summary>Sets the per-surface uniforms, skipping those that already hold the value.</summary>
    public void SetSurface(Vector2 uvOffset, bool unlit, bool opaque)
    {
        if (uvOffset != lastOffset || lastUnlit < 0)
        {
            lastOffset = uvOffset;
            Raylib.SetShaderValue(Shader, uvOffsetLoc, uvOffset, ShaderUniformDataType.Vec2);
        }
        if ((unlit ? 1 : 0) != lastUnlit)
        {
            lastUnlit = unlit ? 1 : 0;
            Raylib.SetShaderValue(Shader, unlitLoc, (float)lastUnlit, ShaderUniformDataType.Float);
        }
        if ((opaque ? 1 : 0) != lastOpaque)
        {
            lastOpaque = opaque ? 1 : 0;
            Raylib.SetShaderValue(Shader, opaqueLoc, (float)lastOpaque, ShaderUniformDataType.Float);
        }
    }

    /// <summary>No veil: colours come out as they are.</summary>
    public static readonly Vector4 NoVeil = new(0, 0, 0, 1);
    private Vector4 lastVeil = new(-1);

    /// <summary>
    /// What lies under a veil (a picture of one colour over the whole screen, see the renderer) is drawn with it
    /// folded in: each premultiplied colour c comes out as c · veil.a + veil.rgb · c.a, which blends to what
    /// drawing the veil over it would (rgb: the veil's premultiplied colour; a: what it lets through).
    /// </summary>
    public void SetVeil(Vector4 veil)
    {
        if (veil == lastVeil || veilLoc < 0) return;
        lastVeil = veil;
        Raylib.SetShaderValue(Shader, veilLoc, veil, ShaderUniformDataType.Vec4);
    }

    public void Dispose()
    {
        if (IsValid) Raylib.UnloadShader(Shader);
    }
}
