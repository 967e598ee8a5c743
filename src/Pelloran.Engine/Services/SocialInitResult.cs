/*
 * Names the two possible results of initialising the social kit.
 */
namespace Pelloran.Engine.Services;

public enum SocialInitResult { Success, Failure }
