/*
 * Puts a single publisher card over a plain backdrop for each demo. Build draws the screen,
 * readies the publisher so that neither kind of advertisement is held back, and then calls Show,
 * where each subclass requests its card.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Pavo.Demos;

namespace Pavo;

/// <summary>The publisher stand-in's cards over a stand-in screen: which card comes from the name.</summary>
public abstract class PublisherDemoBase : IDemo
{
    protected abstract void Show(Publisher sdk);

    public void Build(Runtime runtime)
    {
        var canvas = UiBuilder.Canvas("Screen");
        var bg = UiBuilder.Image(canvas.Transform, "Background", null, UiTheme.Default.Background);
        bg.RectTransform.Stretch();
        var title = UiBuilder.Label(canvas.Transform, "Title", "Bakery", 96, UiTheme.Default.PrimaryDark, bold: true, rectSize: new Vector2(900, 140));
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(900, 140), new Vector2(0, -160), new Vector2(0.5f, 1));
        var sdk = Publisher.Current;
        // Publisher skips an interstitial that pacing refuses, so the opening delay is removed
        // before Show runs.
        sdk.Pacing.FirstDelay = 0;
        // Otherwise the video would be reported as unavailable until the simulated fetch ends.
        sdk.SetRewardedVideoReady(true);
        Show(sdk);
    }
}

[Demo("ad-video", "publisher stand-in: a rewarded-video card with its countdown over a screen")]
public sealed class RewardedCardDemo : PublisherDemoBase
{
    protected override void Show(Publisher sdk) =>
        Ads.ShowRewardedVideo("x3money", r => Log.Info("Rewarded video: " + r));
}

[Demo("ad-interstitial", "publisher stand-in: an interstitial card with its Continue button")]
public sealed class InterstitialCardDemo : PublisherDemoBase
{
    protected override void Show(Publisher sdk) => Ads.ShowInterstitial(() => Log.Info("Interstitial closed"), "Result");
}

[Demo("privacy", "publisher stand-in: the privacy-settings dialog and the rating prompt")]
public sealed class PrivacyDialogDemo : PublisherDemoBase
{
    /// <summary>
    /// The second dialog opens from the first one's callback, so they appear in turn, whichever
    /// rating answer was given.
    /// </summary>
    protected override void Show(Publisher sdk) => sdk.ShowRatingPrompt(_ => sdk.ShowPrivacySettings());
}
