namespace Orvik;

/// <summary>The start-up record given to <see cref="OrvikKit.init"/>; every field starts at its default.</summary>
public sealed class OrvikKitConfig
{
    /// <summary>The application key the publisher issued for this application and platform.</summary>
    public string appKey = "";

    public string bannerAdUnitId = "";

    public string interstitialAdUnitId = "";

    public string rewardedAdUnitId = "";

    public bool attributionConfigUpdate;

    /// <summary>Runs on the main thread once the remote configuration has been read.</summary>
    public Action? remoteConfigUpdated;

    public Action? showNoAdsOffer;

    public Action<string>? notificationTokenReceived;

    public OrvikKitLanguage overrideSystemLanguage = OrvikKitLanguage.English;

    /// <summary>−1: no forced analytics segment.</summary>
    public int overrideAnalyticSegment = -1;

    public bool disableAutoBanner;

    public bool disableAutoBannerTimeouts;

    public bool customNotificationRequest;

    public bool useCustomGdprConsentPopup;
}
