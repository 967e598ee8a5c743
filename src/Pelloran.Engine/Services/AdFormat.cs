/*
 * Lists three ad formats, numbered from Interstitial = 0 to Banner = 2.
 */
namespace Pelloran.Engine.Services;

public enum AdFormat { Interstitial, Rewarded, Banner }
