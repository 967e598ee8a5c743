/*
 * Sets whether the social kit starts initialised and how Init ends.
 */
namespace Pelloran.Engine.Services.Social;

public sealed class SocialOptions
{
    public SocialInitResult InitResult { get; set; } = SocialInitResult.Success;
    public bool PreInitialised { get; set; }
}
