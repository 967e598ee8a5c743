/*
 * Pairs an event token with callback parameters that can be added but not removed.
 */
namespace Pelloran.Engine.Services.Attribution;

/// <summary>One tracked event: a token with callback parameters.</summary>
public sealed class AttributionEvent
{
    /// <summary>
    /// A list, not a dictionary, so repeated keys are kept in the order added.
    /// </summary>
    private readonly List<KeyValuePair<string, string>> _callbackParameters = new();

    public AttributionEvent(string token) { Token = token; }

    public string Token { get; }
    public IReadOnlyList<KeyValuePair<string, string>> CallbackParameters => _callbackParameters;

    public void AddCallbackParameter(string key, string value) => _callbackParameters.Add(new(key, value));
}
