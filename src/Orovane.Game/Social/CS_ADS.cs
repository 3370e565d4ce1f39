using Orovane.Game.Core;
using Orovane.Game.Core.Links;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Game.Social;

/// <summary>
/// The rewarded video: two "WATCH A VIDEO" buttons (the scene places them) usable exactly while the ads
/// service has an ad ready for the placement; either shows it, and only a video watched to the end pays,
/// through <see cref="IMaster.ADS_REWARD"/>.
/// </summary>
public sealed class CS_ADS
{
    public const string ButtonText = "WATCH A VIDEO";

    /// <summary>The caption while the next video loads: the player sees why the button does not answer.</summary>
    public const string LoadingText = "NEXT VIDEO SOON";
    public const string FailedLog = "Video failed to show";
    public const string SkippedLog = "The player skipped the video - DO NOT REWARD!";

    /// <summary>The size the two buttons are built at.</summary>
    public static readonly Vec2 ButtonSize = new(420, 100);

    private readonly GameContext _ctx;
    private bool _started;
    private bool _showing;

    public CS_ADS(GameContext ctx)
    {
        _ctx = ctx;
        adButton1 = MakeAdButton("AD_BUTTON_1", ButtonSize);
        adButton2 = MakeAdButton("AD_BUTTON_2", ButtonSize);
    }

    public IMaster MASTER = null!;

    /// <summary>The service's reward placement.</summary>
    public string placementId = "rewardedVideo";

    /// <summary>Identifies the app to the ads service.</summary>
    public string gameId = "";

    /// <summary>The two ad buttons; the scene puts them where the player meets them (out of coins, the menu).</summary>
    public Button? adButton1, adButton2;

    /// <summary>The ads service; none (or an unsupported one) leaves both buttons unusable.</summary>
    [OptionalLink]
    public IRewardedAds? ADS;

    /// <summary>
    /// A "WATCH A VIDEO" button: a green plate with a play sign and the words, not usable until an ad is
    /// ready. Its press is wired at start for <see cref="adButton1"/> and <see cref="adButton2"/>.
    /// </summary>
    public static Button MakeAdButton(string name, Vec2 size)
    {
        var button = new Button(name, "button_green") { Size = size, CornerRadius = size.Y * 0.3f, Interactable = false };
        float icon = size.Y * 0.62f;
        float left = -size.X / 2 + size.Y * 0.2f + icon / 2;
        button.Add(new Image(name + "_ICON", "ad_play") { Position = new Vec2(left, 0), Size = new Vec2(icon, icon) });
        float textLeft = left + icon / 2 + size.Y * 0.12f;
        float textWidth = size.X / 2 - size.Y * 0.2f - textLeft;
        button.Add(new Label(name + "_TEXT", ButtonText)
        {
            Position = new Vec2(textLeft + textWidth / 2, 0),
            Size = new Vec2(textWidth, size.Y * 0.6f),
            FontSize = size.Y * 0.4f,
            Color = Rgba.White,
            OutlineColor = Rgba.Black.WithAlpha(0.55f),
            OutlineWidth = 2,
        });
        return button;
    }

    /// <summary>The scene starts: both buttons show the ad, the service starts, and the buttons follow its readiness each frame.</summary>
    public void Start()
    {
        if (_started) return;
        _started = true;
        if (adButton1 is not null) adButton1.Click += ShowAd;
        if (adButton2 is not null) adButton2.Click += ShowAd;
        _captions = new[] { adButton1, adButton2 }.Select(b => b?.Find(b.Name + "_TEXT") as Label).OfType<Label>().ToArray();
        _ctx.Scheduler.AddUpdate(Refresh);
        if (ADS is { IsSupported: true })
            ADS.Initialize(gameId, testMode: false);
        else
            _ctx.Log.Info("ADS not supported here: the ad buttons stay off");
    }

    private void Refresh()
    {
        if (adButton1 is null) return;
        bool ready = ADS is { IsSupported: true } && ADS.IsReady(placementId);
        adButton1.Interactable = ready;
        if (adButton2 is not null) adButton2.Interactable = ready;
        foreach (var caption in _captions) caption.Text = ready ? ButtonText : LoadingText;
    }

    private Label[] _captions = [];

    /// <summary>The press of either ad button: shows the placement's ad when it is showable.</summary>
    public void ShowAd()
    {
        // A second press while an ad is on its way would start a second one.
        if (_showing || ADS is null) return;
        if (ADS.GetPlacementContent(placementId) is not { IsShowable: true } content) return;
        _showing = true;
        content.Show(HandleShowResult);
    }

    /// <summary>The service's finish callback: only a video watched to the end pays.</summary>
    public void HandleShowResult(ShowResult result)
    {
        _showing = false;
        switch (result)
        {
            case ShowResult.Failed:
                _ctx.Log.Error(FailedLog);
                break;
            case ShowResult.Skipped:
                _ctx.Log.Warn(SkippedLog);
                break;
            case ShowResult.Finished:
                MASTER.ADS_REWARD();
                break;
            default:
                _ctx.Log.Error("ADS RESULT " + result + " is not known; nothing paid");
                break;
        }
    }
}
