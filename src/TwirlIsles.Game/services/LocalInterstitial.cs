using TwirlIsles.Engine;

namespace TwirlIsles.Game.Services;

/// <summary>One interstitial of the local advert client: loaded once its loading time has passed, shown at most once.</summary>
public sealed class LocalInterstitial : IInterstitial
{
    private readonly LocalAdClient owner;
    private double loadStartedAt = double.NaN;
    private bool shown;

    internal LocalInterstitial(LocalAdClient owner) => this.owner = owner;

    /// <summary>Back to not loaded and not shown, as a new one is.</summary>
    internal LocalInterstitial Fresh()
    {
        loadStartedAt = double.NaN;
        shown = false;
        return this;
    }

    public void LoadAd(AdRequest request)
    {
        if (request == null || !double.IsNaN(loadStartedAt)) return;
        loadStartedAt = owner.Now;
    }

    public bool IsLoaded() =>
        !shown && owner.CanServe && !double.IsNaN(loadStartedAt) && owner.Now - loadStartedAt >= owner.LoadSeconds;

    public void Show()
    {
        if (!IsLoaded()) return;
        shown = true;
        owner.ShowCard();
    }
}
