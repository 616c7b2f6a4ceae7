/*
 * Adds two buttons to the showcase that each request a full-screen ad and show it once it has
 * loaded. BuildAdButtons places them, and AddAdButton wires the click, which creates a new ad
 * object each time.
 */
using System.Numerics;
using Lintas.Platform;
using Lintas.Platform.Ads;

namespace Lintas;

internal static partial class ShowcaseScene
{
    /// <summary>Two buttons in the top-right corner that fetch and show a house ad of each full-screen kind.</summary>
    static void BuildAdButtons(Scene scene)
    {
        var canvas = UiBuilder.CreateCanvas(scene, "ShowcaseAdCanvas", 10);
        var engine = scene.Engine;
        AddAdButton(canvas.GameObject, engine, "ShowcaseInterstitial", "Interstitial ad", new Vector2(-30, -30), rewarded: false);
        // The first button ends 110 below the corner, so starting at -130 leaves a gap of 20.
        AddAdButton(canvas.GameObject, engine, "ShowcaseRewarded", "Rewarded ad", new Vector2(-30, -130), rewarded: true);
    }

    static void AddAdButton(GameObject parent, Engine engine, string name, string label, Vector2 position, bool rewarded)
    {
        var button = UiBuilder.CreateButton(parent, name, label, new ColorRgba(50, 56, 70), ColorRgba.White, 30);
        button.GetComponent<RectTransform>()!.Place(Vector2.One, position, new Vector2(300, 80), Vector2.One);
        button.OnClick.AddListener(() =>
        {
            // Read at the click, so a network set after the scene was built is the one used.
            var network = AdNetworks.Current;
            if (rewarded)
            {
                var ad = network.CreateRewarded("showcase/rewarded");
                // Handlers are attached before LoadAd, so even a load that finishes at once is
                // noticed. Show is posted to the engine's dispatcher instead of running inside the
                // ad's callback.
                ad.OnAdLoaded += (_, _) => engine.Dispatcher.Post(ad.Show);
                ad.OnUserEarnedReward += (_, r) => engine.Dispatcher.Post(() => engine.Log.Debug($"Showcase reward: {r.Amount} {r.Type}"));
                ad.LoadAd(AdRequest.Empty);
            }
            else
            {
                var ad = network.CreateInterstitial("showcase/interstitial");
                ad.OnAdLoaded += (_, _) => engine.Dispatcher.Post(ad.Show);
                ad.LoadAd(AdRequest.Empty);
            }
        });
    }
}
