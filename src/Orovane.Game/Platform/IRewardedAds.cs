namespace Orovane.Game.Platform;

/// <summary>How a shown ad ended.</summary>
public enum ShowResult { Failed, Skipped, Finished }

/// <summary>What a placement holds right now: an ad that can be shown, or nothing showable.</summary>
public interface IPlacementContent
{
    /// <summary>The content is an ad ready to be shown.</summary>
    bool IsShowable { get; }

    /// <summary>The ad pays a reward when it is watched to the end.</summary>
    bool IsRewarded { get; }

    /// <summary>Shows the ad; <paramref name="finished"/> runs once on the main thread when it ends.</summary>
    void Show(Action<ShowResult> finished);
}

/// <summary>
/// The rewarded-ads service. Everything runs on the main thread. Readiness is per placement: a placement
/// is ready when an ad for it has loaded, and not ready again until the next one has after it was shown.
/// </summary>
public interface IRewardedAds
{
    /// <summary>The service works on this device.</summary>
    bool IsSupported { get; }

    bool IsInitialized { get; }

    /// <summary>Starts the service for the app <paramref name="gameId"/>; test mode serves test ads.</summary>
    void Initialize(string gameId, bool testMode);

    bool IsReady(string placementId);

    /// <summary>The placement's current content, or null for a placement the service does not know.</summary>
    IPlacementContent? GetPlacementContent(string placementId);
}
