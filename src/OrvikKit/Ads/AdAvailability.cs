namespace Orvik.Ads;

/// <summary>Whether the stand-in has advertisements to show; set by the host, for testing both branches of the game.</summary>
public enum AdAvailability
{
    /// <summary>Every request can be served.</summary>
    Always,

    /// <summary>No advertisement is ever available: rewarded requests close at once without reward, interstitials show nothing.</summary>
    Never,
}
