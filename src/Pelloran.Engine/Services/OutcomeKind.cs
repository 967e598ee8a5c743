/*
 * Lists the ways a simulated rewarded show can end.
 */
namespace Pelloran.Engine.Services;

public enum OutcomeKind { Interactive, Watch, Skip, Fail, LateReward }
