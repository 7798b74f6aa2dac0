/*
 * Tells two kinds of advertisement apart; Interstitial is the default value, 0.
 */
namespace Orvik.Ads;

public enum AdKind
{
    Interstitial,
    Rewarded,
}
