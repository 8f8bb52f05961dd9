namespace TwirlIsles.Engine;

/// <summary>An advert request built with no options (no keywords, targeting or test devices).</summary>
public sealed class AdRequest
{
    private static readonly AdRequest PlainRequest = new();

    /// <summary>A request with nothing in it; it holds nothing, so one serves every advert.</summary>
    public static AdRequest Plain() => PlainRequest;
}

/// <summary>One full-screen interstitial advert.</summary>
public interface IInterstitial
{
    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
}

/// <summary>The interstitial-advertising client: initialisation and interstitials for an ad unit.</summary>
public interface IAdClient
{
    void Initialize(Action onComplete);
    IInterstitial CreateInterstitial(string adUnitId);
}

/// <summary>An advert client that records every call (tests). Interstitials load when told to.</summary>
public sealed class RecordingAdClient : IAdClient
{
    public List<string> Calls { get; } = new();

    /// <summary>Whether a new interstitial counts as loaded as soon as it is requested.</summary>
    public bool LoadInstantly = true;

    public void Initialize(Action onComplete)
    {
        Calls.Add("Initialize");
        onComplete?.Invoke();
    }

    public IInterstitial CreateInterstitial(string adUnitId)
    {
        Calls.Add($"CreateInterstitial {adUnitId}");
        return new Interstitial(this);
    }

    private sealed class Interstitial : IInterstitial
    {
        private readonly RecordingAdClient owner;
        private bool loaded;

        public Interstitial(RecordingAdClient owner) { this.owner = owner; }

        public void LoadAd(AdRequest request)
        {
            owner.Calls.Add("LoadAd");
            loaded = owner.LoadInstantly;
        }

        public bool IsLoaded() => loaded;

        public void Show()
        {
            owner.Calls.Add("Show");
            loaded = false;
        }
    }
}
