using System.Numerics;
using Raylib_cs;
using TwirlIsles.Engine;

namespace TwirlIsles.Desktop;

// The veil: a picture of one colour over the whole screen folded into what is drawn before it.
internal sealed partial class SceneRenderer
{
    // ---- the veil --------------------------------------------------------------------------------

    /// <summary>TWIRL_FOLD_VEILS=0 draws the veil over the screen instead of folding it in (for comparisons).</summary>
    private static readonly bool FoldVeils = Environment.GetEnvironmentVariable("TWIRL_FOLD_VEILS") != "0";

    /// <summary>
    /// The veil: a picture of one colour over the whole screen that the frame draws last of its kind (the dimmed
    /// screen under a card, a crash's flash), in a camera without meshes, and no other camera draws. It is not
    /// drawn; every draw before it comes out with it folded in (see <see cref="MeshShader.SetVeil"/>), which
    /// blends to the same pixels, since blending premultiplied colours is linear in what lies below. Null where
    /// there is none; <see cref="veilCamera"/> is its camera's place in <see cref="cameras"/> (−1: none).
    /// </summary>
    private SpriteView veil;
    private int veilCamera = -1;
    private Vector4 veilValue;
    private bool underVeil;

    private void FindVeil(Scene scene, int width, int height)
    {
        (veil, veilCamera) = (null, -1);
        if (!FoldVeils || !meshShader.IsValid || !quadShader.IsValid) return;
        var drawables = scene.Drawables;
        for (int ci = cameras.Count - 1; ci >= 0 && veil == null; ci--)
        {
            var cam = cameras[ci];
            var view = LookThrough(cam, width, height, out _, out _);
            var best = default(DrawItem);
            for (int i = 0; i < drawables.Count; i++)
            {
                var d = drawables[i];
                if (!d.IsLive || !cam.cullingMask.Contains(d.node.Layer)) continue;
                if (d is MeshView { mesh: not null })
                {
                    best.Drawable = null;
                    break;
                }
                if (d is not SpriteView { sprite: not null, drawOverWorld: false } sv || !OnlyIn(ci, d.node.Layer)) continue;
                float opacity = d.node.HierarchyOpacity;
                var world = d.node.WorldMatrix;
                if (opacity <= 0 || !FacesScreen(world) || !SpriteRect(sv, world, out _, out var rect)
                    || rect.X > 0 || rect.Y > 0 || rect.X + rect.Z < width || rect.Y + rect.W < height) continue;
                textures.Get(sv.sprite, out var shape);
                if (!shape.IsEven) continue;
                var item = new DrawItem
                {
                    Drawable = d, World = world, Opacity = opacity, SortingOrder = d.sortingOrder, Sequence = i,
                    Depth = ViewDepth(world, view),
                };
                if (best.Drawable == null || BackToFrontOrder.Instance.Compare(item, best) > 0) best = item;
            }
            if (best.Drawable is not SpriteView found) continue;
            // The colour it is drawn in: its image's (premultiplied, as uploaded) times its tint.
            textures.Get(found.sprite, out var even);
            var (ec, tint) = (even.EvenColor, found.color);
            float a = Math.Clamp(tint.a * best.Opacity, 0, 1);
            veilValue = new Vector4(ec.r * ec.a * tint.r * a, ec.g * ec.a * tint.g * a, ec.b * ec.a * tint.b * a, 1 - ec.a * a);
            (veil, veilCamera) = (found, ci);
        }
    }

    /// <summary>Whether no camera but the one at <paramref name="index"/> draws this layer.</summary>
    private bool OnlyIn(int index, int layer)
    {
        for (int k = 0; k < cameras.Count; k++)
            if (k != index && cameras[k].cullingMask.Contains(layer)) return false;
        return true;
    }

    /// <summary>A colour as it comes out under the veil, when <paramref name="veiled"/>.</summary>
    private Rgba Veiled(Rgba c, bool veiled) => veiled && veil != null
        ? new Rgba(c.r * veilValue.W + veilValue.X, c.g * veilValue.W + veilValue.Y, c.b * veilValue.W + veilValue.Z, c.a)
        : c;

    /// <summary>Whether the next draws come out under the veil: meshes, fringes and the quad batch.</summary>
    private void UnderVeil(bool on)
    {
        on &= veil != null;
        if (on == underVeil) return;
        underVeil = on;
        Rlgl.DrawRenderBatchActive();
        var value = on ? veilValue : MeshShader.NoVeil;
        meshShader.SetVeil(value);
        fringes?.SetVeil(value);
        quadShader.SetVeil(value);
        if (on) Raylib.BeginShaderMode(quadShader.Shader);
        else Raylib.EndShaderMode();
    }
}
