using TwirlIsles.Engine;

namespace TwirlIsles.Game.Hub;

/// <summary>Wraps the interstitial-advertising client: one interstitial, requested and shown on the hub's word.</summary>
public sealed class AdMob : Component
{
    private IInterstitial interstitial;

    public void RequestInterstitial() { }
    public void ShowInterstitial() { }
}
