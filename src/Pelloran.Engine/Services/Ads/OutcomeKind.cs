/*
 * Names the ways a rewarded show can end; RewardedVideoStandIn branches on it.
 */
namespace Pelloran.Engine.Services.Ads;

public enum OutcomeKind { Interactive, Watch, Skip, Fail, LateReward }
