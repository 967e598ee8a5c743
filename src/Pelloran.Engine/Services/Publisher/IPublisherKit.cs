namespace Pelloran.Engine.Services.Publisher;

/// <summary>The publisher's kit: start-up, consent, remote configuration, its analytics streams, level events and rewarded videos.</summary>
public interface IPublisherKit
{
    bool IsInitialized { get; }
    bool IsAdServiceInitialized { get; }

    /// <summary>Runs when the kit is up; a listener added after that runs in the next frame.</summary>
    void AddInitializedListener(Action callback);

    /// <summary>Runs when the advertising service is up; a listener added after that runs in the next frame.</summary>
    void AddAdServiceInitializedListener(Action callback);

    /// <summary>Whether consent rules apply to this user.</summary>
    bool ConsentApplies { get; }

    /// <summary>Opens the consent dialog; <see cref="ConsentDialogClosed"/> reports the answers.</summary>
    void ShowConsentDialog();

    event Action<ConsentResult>? ConsentDialogClosed;

    /// <summary>
    /// A new <typeparamref name="T"/> with each public string or 32-bit integer field filled from the remote
    /// value of the same name. A value of the wrong kind keeps the field's default and is logged. Null when
    /// the remote load yields nothing.
    /// </summary>
    T? LoadRemoteData<T>() where T : class, new();

    /// <summary>The kit's standard analytics events.</summary>
    event Action<PublisherEvent>? StandardEvent;

    /// <summary>The kit's user-acquisition events.</summary>
    event Action<PublisherEvent>? UaEvent;

    /// <summary>Test hook: raises a standard event in the next frame.</summary>
    void RaiseStandardEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null);

    /// <summary>Test hook: raises a user-acquisition event in the next frame.</summary>
    void RaiseUaEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null);

    void LevelStarted(string level, string? score = null);
    void LevelComplete(string level, string? score = null);

    /// <summary>The kit's debug log.</summary>
    void DebugLog(string text);

    bool IsRewardReady { get; }
    void ShowReward(RewardedShowRequest request, int level = -1);

    /// <summary>Shortest time between two ad breaks, in seconds.</summary>
    float MinInterstitialInterval { get; }
}
