using TwirlIsles.Engine;

namespace TwirlIsles.Game.Content.Art;

/// <summary>
/// Course geometry in local units (+x right, +y up, +z away from the camera). Every mesh's UVs sample the
/// theme palette laid out by <see cref="PaletteLayout"/>; vertex colours add soft ambient darkening.
/// Triangles wind counter-clockwise as seen from outside with +x to the right and +y up on screen
/// (numerically, Cross(b − a, c − a) points into the solid); normals are explicit and point outward.
/// </summary>
public sealed class CourseMeshes
{
    /// <summary>Island body under a tile, authored for a node scale of (2, 2, 1): x ±0.225, top y 0.5, keel y −0.6, z ±2.7.</summary>
    public Mesh TileBottom;

    /// <summary>Grass (sand, snow, frosting...) cap at world scale: x ±0.47, y 0.9..1.02, z ±2.75.</summary>
    public Mesh TileTop;

    /// <summary>The leaning tree the character sleeps on; origin at the base, branch top y ≈ 1.05 from x 0 to 1.2.</summary>
    public Mesh StartTree;

    /// <summary>Rope bridge from x −1 to +1; walking surface y = 0.12·x², gaps left for the three steps.</summary>
    public Mesh BridgeMesh;

    /// <summary>Loose planks for the bridge's gaps at x −0.5, 0, 0.5; each centred on its origin, top face at y 0.</summary>
    public Mesh Step1, Step2, Step3;

    /// <summary>Warning sign, base at the origin, about 0.9 tall, board facing the camera.</summary>
    public Mesh Sign;

    /// <summary>Faceted nugget about 0.35 across, centred on its origin.</summary>
    public Mesh GoldNugget;

    /// <summary>Stream pieces on a tile surface (origin at the tile centre, base y 0), flowing toward +x.
    /// Sub-mesh 0 samples the palette (banks, stones); sub-mesh 1 is the water surface for the scrolling
    /// WaterFlow texture, with v = distance along the flow so consecutive pieces line up.</summary>
    public Mesh WaterStart, WaterFlat, WaterFall, WaterEnd;

    /// <summary>Vegetation variants, base at y 0, within x and z ±0.45.</summary>
    public Mesh[] Trees, Debris, Flowers;

    /// <summary>The desert's plants in place of the trees (saguaro, palm, barrel cactus), same footprint.</summary>
    public Mesh[] DesertTrees;

    /// <summary>Per theme, the crate among the debris (wood, clay pot, ice block, pumpkin, gift, iron chest).</summary>
    public Mesh[] Crates;
}
