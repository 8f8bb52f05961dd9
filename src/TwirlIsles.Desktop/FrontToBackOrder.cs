namespace TwirlIsles.Desktop;

/// <summary>Opaque order: nearest first, so the depth test rejects hidden pixels early; then creation order.</summary>
internal sealed class FrontToBackOrder : IComparer<DrawItem>
{
    public static readonly FrontToBackOrder Instance = new();

    public int Compare(DrawItem a, DrawItem b)
    {
        if (a.Depth != b.Depth) return a.Depth < b.Depth ? -1 : 1;
        if (a.Sequence != b.Sequence) return a.Sequence < b.Sequence ? -1 : 1;
        return a.SubMesh.CompareTo(b.SubMesh);
    }
}
