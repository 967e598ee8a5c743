/*
 * Names the results that a simulated social init can have.
 */
namespace Pelloran.Engine.Services.Social;

public enum SocialInitResult { Success, Failure }
