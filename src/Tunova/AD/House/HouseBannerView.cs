using System.Numerics;
using Tunova.Engine;
using Tunova.Engine.Fonts;
using Tunova.Engine.Graphics;
using Tunova.Engine.Routines;
using Tunova.Engine.Views;
using Tunova.UI;

namespace Tunova.AD;

/// <summary>
/// A house banner: a strip of the standard banner height across the advert layer, <paramref name="top"/> canvas units
/// below its top, promoting premium. Clicking it follows the promotion. It does not take the focus: the screen under
/// it stays usable.
/// </summary>
public sealed class HouseBannerView(HouseAds ads, string adUnitId, Localization2 localization, float top = 0) : IBannerView
{
    /// <summary>The standard banner's height in canvas units (50 of 320 points, on the 720-unit canvas).</summary>
    public const float HEIGHT = 112;

    private Routine? loading;
    private Button? strip;
    private bool hidden;
    private bool destroyed;

    public event EventHandler? OnAdLoaded;

    public event EventHandler<AdFailedEventArgs>? OnAdFailedToLoad;

    public event EventHandler? OnAdOpening;

    public event EventHandler? OnAdClosed;

    public event EventHandler? OnAdLeavingApplication;

    /// <summary>The banner's view once loaded, or null.</summary>
    public View? View => strip;

    public void LoadAd()
    {
        if (destroyed || strip is not null || loading is { IsRunning: true })
        {
            return;
        }

        loading = ads.Load(adUnitId, Loaded, message => OnAdFailedToLoad?.Invoke(this, new AdFailedEventArgs(message)));
    }

    public void Show()
    {
        hidden = false;
        strip?.SetActive(true);
    }

    public void Hide()
    {
        hidden = true;
        strip?.SetActive(false);
    }

    public void Destroy()
    {
        destroyed = true;
        loading?.Stop();
        strip?.Destroy();
        strip = null;
    }

    private void Loaded()
    {
        strip = ads.Layer.Add(new Button("HouseAdBanner") { Sprite = SpriteFactory.HorizontalGradient(256, 4, Color.FromHex(0x8200DC), Color.FromHex(0x2B1055)) });
        strip.AnchorMin = new Vector2(0, 1);
        strip.AnchorMax = Vector2.One;
        strip.Pivot = new Vector2(0.5f, 1);
        strip.SizeDelta = new Vector2(0, HEIGHT);
        strip.AnchoredPosition = new Vector2(0, -top);
        var label = strip.Add(new Text("Label") { Value = localization["ad.house.banner"], FontSize = 30, Color = Color.White, Alignment = TextAnchor.MiddleCenter, Wrap = false, RaycastTarget = false });
        label.Stretch();
        strip.Clicked += Clicked;
        strip.SetActive(!hidden);
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    private void Clicked()
    {
        OnAdOpening?.Invoke(this, EventArgs.Empty);
        OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
        ads.ClickThrough?.Invoke();
        OnAdClosed?.Invoke(this, EventArgs.Empty);
    }
}
