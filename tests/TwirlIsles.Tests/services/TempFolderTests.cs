namespace TwirlIsles.Tests.Services;

/// <summary>
/// A test class whose tests each get their own folder path under the system temp folder (not created
/// here), removed with everything in it after the test.
/// </summary>
public abstract class TempFolderTests : IDisposable
{
    protected readonly string dir;

    protected TempFolderTests(string prefix) => dir = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
