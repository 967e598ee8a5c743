/*
 * Names the rules by which RewardedVideoStandIn decides whether a video is loaded.
 */
namespace Pelloran.Engine.Services.Ads;

public enum ReadinessKind { Always, Never, After, Reload }
