namespace TwirlIsles.Desktop;

/// <summary>
/// Transparent order: farther first; at the same depth (to a tenth of a millimetre) lower sorting order
/// first; then creation order (and sub-mesh order).
/// </summary>
internal sealed class BackToFrontOrder : IComparer<DrawItem>
{
    public static readonly BackToFrontOrder Instance = new();

    internal static long DepthKey(float depth) => (long)MathF.Round(depth * 10000f);

    public int Compare(DrawItem a, DrawItem b)
    {
        long da = DepthKey(a.Depth), db = DepthKey(b.Depth);
        if (da != db) return da > db ? -1 : 1;
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder < b.SortingOrder ? -1 : 1;
        if (a.Sequence != b.Sequence) return a.Sequence < b.Sequence ? -1 : 1;
        return a.SubMesh.CompareTo(b.SubMesh);
    }
}
