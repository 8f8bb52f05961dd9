using TwirlIsles.Engine;

namespace TwirlIsles.Game.Hub;

/// <summary>
/// Wraps the interstitial-advertising client: one interstitial, requested and shown on the hub's word.
/// Nothing here waits on the client or lets its failures into the game; an advert that fails is simply
/// not shown, and the failure is reported once.
/// </summary>
public sealed class AdMob : Component
{
    private static readonly Action Ignore = () => { };

    private GameManager gm;

    /// <summary>The interstitial last requested; each request replaces it.</summary>
    private IInterstitial interstitial;

    protected override void Awake() => gm = node.Require<GameManager>();

    protected override void Start()
    {
        try { scene.Ads.Initialize(Ignore); }
        catch (Exception e) when (gm.platformFaults.Caught("starting the advert client", e)) { }
        RequestInterstitial();
    }

    /// <summary>Creates a new interstitial for the ad unit and starts loading it with a plain request.</summary>
    public void RequestInterstitial()
    {
        // A failed request must not leave the previous advert to be shown in its place.
        interstitial = null;
        try
        {
            interstitial = scene.Ads.CreateInterstitial(gm.services.interstitialUnit);
            interstitial?.LoadAd(AdRequest.Plain());
        }
        catch (Exception e) when (gm.platformFaults.Caught("requesting an advert", e)) { }
    }

    /// <summary>Shows the interstitial if it has finished loading; otherwise does nothing.</summary>
    public void ShowInterstitial()
    {
        try
        {
            if (interstitial != null && interstitial.IsLoaded()) interstitial.Show();
        }
        catch (Exception e) when (gm.platformFaults.Caught("showing an advert", e)) { }
    }
}
