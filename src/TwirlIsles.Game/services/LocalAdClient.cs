using TwirlIsles.Engine;
using TwirlIsles.Game.Hub;

namespace TwirlIsles.Game.Services;

/// <summary>
/// An advert client that needs no network: an interstitial takes a short, simulated while of real time
/// to load (<see cref="ServiceSettings.advertLoadSeconds"/>), then shows as the studio's own card on the
/// overlay. With <see cref="ServiceSettings.adverts"/> off no interstitial ever loads, so the game
/// skips every advert as it would one that did not arrive in time.
/// </summary>
public sealed class LocalAdClient : IAdClient
{
    private readonly ServiceSettings settings;
    private FrameClock clock;
    private ServiceOverlay card;

    public LocalAdClient(ServiceSettings settings) => this.settings = settings ?? new ServiceSettings();

    public bool Initialized { get; private set; }

    /// <summary>Connects the client to the scene's clock and the card it shows adverts on.</summary>
    public void Attach(FrameClock frameClock, ServiceOverlay advertCard)
    {
        clock = frameClock;
        card = advertCard;
    }

    public void Initialize(Action onComplete)
    {
        Initialized = true;
        onComplete?.Invoke();
    }

    /// <summary>
    /// The game holds one interstitial at a time and drops the last when it asks for the next, so one is
    /// made once and started afresh at each request: a request every few runs makes nothing.
    /// </summary>
    public IInterstitial CreateInterstitial(string adUnitId) => (interstitial ??= new LocalInterstitial(this)).Fresh();

    private LocalInterstitial interstitial;

    /// <summary>Real seconds since the scene started; NaN before the client is attached, so nothing loads.</summary>
    internal double Now => clock?.UnscaledTime ?? double.NaN;

    internal bool CanServe => Initialized && settings.adverts && card != null;

    internal float LoadSeconds => float.IsFinite(settings.advertLoadSeconds) ? Math.Max(0, settings.advertLoadSeconds) : 2f;

    internal void ShowCard() => card?.ShowAdvert();
}
