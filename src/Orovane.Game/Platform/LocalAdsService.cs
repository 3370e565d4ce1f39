using System.Globalization;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Platform;

/// <summary>How the local ads service answers a show.</summary>
public enum LocalAdMode
{
    /// <summary>The ad plays over the game; the player watches it or closes it early.</summary>
    Play,

    /// <summary>Every show ends at the next frame as watched to the end (tests, stages, the demo).</summary>
    Finish,

    /// <summary>Every show ends at the next frame as closed early.</summary>
    Skip,

    /// <summary>Every show ends at the next frame as failed.</summary>
    Fail,
}

/// <summary>
/// The rewarded-ads service of a machine without an ads network: one placement, an ad of our own
/// drawn by the game (<see cref="AdPlayer"/>), loaded a moment after initialisation and again a while
/// after each ad. It keeps real time, since the game's time stands still while an ad covers it.
/// Results reach the caller on the main thread: a show that cannot start answers Failed at the next
/// frame, never from inside the call.
/// </summary>
public sealed class LocalAdsService : IRewardedAds
{
    /// <summary>Real seconds from initialisation to the first ad being ready.</summary>
    public const double DefaultFirstLoadSeconds = 3;

    private readonly Scheduler _scheduler;
    private readonly ILog _log;
    private readonly AdPlayer _player;
    private readonly HashSet<string> _unknownLogged = new(StringComparer.Ordinal);
    private readonly Content _content;
    private double _readyAt = double.PositiveInfinity;
    private Action<ShowResult>? _finished;
    private float _heldTimeScale = 1f;
    private bool _holding;

    public LocalAdsService(Scheduler scheduler, ILog log, string placementId = "rewardedVideo", double adSeconds = 15, double readySeconds = 20,
        double firstLoadSeconds = DefaultFirstLoadSeconds, LocalAdMode mode = LocalAdMode.Play)
    {
        _scheduler = scheduler;
        _log = log;
        PlacementId = placementId;
        AdSeconds = Math.Max(1, adSeconds);
        ReadySeconds = Math.Max(0, readySeconds);
        FirstLoadSeconds = Math.Max(0, firstLoadSeconds);
        Mode = mode;
        _content = new Content(this);
        _player = new AdPlayer(scheduler, Close);
    }

    public string PlacementId { get; }
    public double AdSeconds { get; }
    public double ReadySeconds { get; }
    public double FirstLoadSeconds { get; }

    /// <summary>The scheduler's real time at which the last ad ended (negative before the first).</summary>
    public double LastEndedAt { get; private set; } = -1;

    /// <summary>How the next show is answered; may be changed between shows.</summary>
    public LocalAdMode Mode { get; set; }

    /// <summary>The ad's full-canvas root (centred like the other full-canvas roots); hidden while no ad plays.</summary>
    public Node Root => _player.Root;

    /// <summary>The ad's close button (skips before the reward is earned, closes after), for the key routing and the tests.</summary>
    public Button CloseButton => _player.Close;

    /// <summary>An ad is on the screen (or, in a mode without one, about to answer).</summary>
    public bool Playing => _finished is not null;

    /// <summary>The ad covers the game (true) or has gone (false): a place to mute the game's sounds.</summary>
    public event Action<bool>? Covered;

    public bool IsSupported => true;

    public bool IsInitialized { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        if (IsInitialized)
        {
            _log.Info("ADS INITIALIZE " + gameId + " again: already initialised");
            return;
        }
        IsInitialized = true;
        _log.Info("ADS INITIALIZE " + gameId + (testMode ? " (test mode)" : "") + " placement " + PlacementId + " mode " + Mode.ToString().ToLowerInvariant());
        LoadIn(FirstLoadSeconds);
    }

    // Time-based, so the placement reads ready in the very frame its load time passes, whoever asks first.
    public bool IsReady(string placementId) => Knows(placementId) && !Playing && _scheduler.RealTime >= _readyAt - 1e-9;

    public IPlacementContent? GetPlacementContent(string placementId) => Knows(placementId) ? _content : null;

    private bool Knows(string placementId)
    {
        if (placementId == PlacementId) return true;
        if (_unknownLogged.Add(placementId ?? "")) _log.Warn("ADS placement '" + placementId + "' is not known; only '" + PlacementId + "' is served");
        return false;
    }

    private void LoadIn(double seconds)
    {
        _readyAt = _scheduler.RealTime + seconds;
        _scheduler.Start(AnnounceReady(_readyAt), "ADS_LOAD");
    }

    private IEnumerable<Wait?> AnnounceReady(double at)
    {
        yield return Wait.Until(() => _scheduler.RealTime >= at - 1e-9);
        if (at == _readyAt) _log.Info("ADS READY " + PlacementId);
    }

    /// <summary>The close button (or the back key): ends the playing ad, as skipped before the reward is earned.</summary>
    public void Close()
    {
        if (!Playing || !_player.Showing) return;
        End(_player.Earned ? ShowResult.Finished : ShowResult.Skipped);
    }

    private void Show(Action<ShowResult> finished)
    {
        ArgumentNullException.ThrowIfNull(finished);
        if (!IsInitialized || !IsReady(PlacementId))
        {
            _log.Warn("ADS SHOW " + PlacementId + " refused: " + (!IsInitialized ? "not initialised" : Playing ? "an ad is playing" : "no ad loaded"));
            _scheduler.Post(() => Answer(finished, ShowResult.Failed));
            return;
        }
        _finished = finished;
        _readyAt = double.PositiveInfinity;
        _log.Info("ADS SHOW " + PlacementId + " (" + Mode.ToString().ToLowerInvariant() + ")");
        switch (Mode)
        {
            case LocalAdMode.Play:
                _heldTimeScale = _scheduler.TimeScale;
                _holding = true;
                _scheduler.TimeScale = 0f;
                RaiseCovered(true);
                _player.Play(AdSeconds, () => End(ShowResult.Finished));
                break;
            default:
                var result = Mode == LocalAdMode.Finish ? ShowResult.Finished : Mode == LocalAdMode.Skip ? ShowResult.Skipped : ShowResult.Failed;
                _scheduler.Post(() => End(result));
                break;
        }
    }

    private void End(ShowResult result)
    {
        var finished = _finished;
        if (finished is null) return;
        _finished = null;
        _player.Stop();
        LastEndedAt = _scheduler.RealTime;
        if (_holding)
        {
            _holding = false;
            _scheduler.TimeScale = _heldTimeScale;
            RaiseCovered(false);
        }
        _log.Info("ADS ENDED " + PlacementId + " " + result.ToString().ToLowerInvariant() + "; the next ad in "
            + ReadySeconds.ToString(CultureInfo.InvariantCulture) + " s");
        LoadIn(ReadySeconds);
        Answer(finished, result);
    }

    private void Answer(Action<ShowResult> finished, ShowResult result)
    {
        try
        {
            finished(result);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            _log.Error("ADS LISTENER FAILED on " + result.ToString().ToLowerInvariant() + ": " + ex.Message);
        }
    }

    private void RaiseCovered(bool covered)
    {
        try
        {
            Covered?.Invoke(covered);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            _log.Error("ADS COVER LISTENER FAILED: " + ex.Message);
        }
    }

    public static bool TryParseMode(string? text, out LocalAdMode mode)
    {
        mode = LocalAdMode.Play;
        switch (text?.Trim().ToLowerInvariant())
        {
            case "play": mode = LocalAdMode.Play; return true;
            case "finish": mode = LocalAdMode.Finish; return true;
            case "skip": mode = LocalAdMode.Skip; return true;
            case "fail": mode = LocalAdMode.Fail; return true;
            default: return false;
        }
    }

    private sealed class Content(LocalAdsService service) : IPlacementContent
    {
        public bool IsShowable => service.IsReady(service.PlacementId);
        public bool IsRewarded => true;
        public void Show(Action<ShowResult> finished) => service.Show(finished);
    }
}
