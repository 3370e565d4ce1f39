using Orovane.Desktop.Cabinet;
using Orovane.Desktop.PopupArt;
using Orovane.Desktop.Rendering.Drawers;
using Orovane.Desktop.Rendering.Painters;
using Orovane.Game.Bonus;
using Orovane.Game.Platform;
using Orovane.Game.Wheel;

namespace Orovane.Desktop.Rendering;

/// <summary>
/// Every painter and node drawer of the desktop, listed once: a new picture or kind of node is
/// added here. A painter shared by several pictures is registered under each of them.
/// </summary>
public static class StandardArt
{
    public static PainterRegistry Painters(ILog log)
    {
        var r = new PainterRegistry(log)
            .Register(new PlainPainter(), "", "plain")
            .Register(new BackgroundPainter(), "cabinet_background", "background")
            .Register(new CabinetFramePainter(), "cabinet_frame", "reel_window")
            .Register(new PanelPainter(), "panel", "panel_light")
            .Register(new ButtonPainter(), "button", "button_gold", "button_red", "button_green", "button_blue")
            .Register(new ProgressBarPainter(), "loading_bar_fill", "bar_fill", "bar_back")
            .Register(new CoinPainter(), "coin")
            .Register(new StarPainter(), "star", "sparkle")
            .Register(new GemPainter(), "gem_red", "gem_green", "gem_blue", "gem_violet")
            .Register(new SpinFacePainter(SpinFacePainter.Spin), "spin_normal")
            .Register(new SpinFacePainter(SpinFacePainter.Spin with { Pressed = true }), "spin_press")
            .Register(new SpinFacePainter(SpinFacePainter.Auto), "spin_auto")
            .Register(new SpinFacePainter(SpinFacePainter.Stop), "spin_stop")
            .Register(new SpinFacePainter(SpinFacePainter.Stop with { Pressed = true }), "spin_stop_press")
            .Register(ControlFacePainter.BetMinus(), "bet_minus")
            .Register(ControlFacePainter.BetPlus(), "bet_plus")
            .Register(ControlFacePainter.BetMax(), "bet_max")
            .Register(ControlFacePainter.Info(), "btn_info")
            .Register(new BoltPainter(), "icon_bolt")
            .Register(new WinLinePainter(), "win_line")
            .Register(new SuspenseLightPainter(), "reel_suspense_light")
            .Register(new ReelGlassPainter(), "reel_glass")
            .Register(new ReelDividerPainter(), "reel_divider")
            .Register(new PaylineMarkerPainter(), "payline_marker")
            .Register(new WinRaysPainter(), "win_rays")
            .Register(new PopupFramePainter(), "popup_frame");
        // The bonus game's board and its mirror on the cabinet.
        r.Register(new BonusBoardPainter(), "bonus_board")
            .Register(new BalePainter(), "bonus_bale", "bonus_bale_base")
            .Register(new BonusScreenPainter(), BonusScreenPictures)
            .Register(new BonusCoinsPainter(), "bonus_coins")
            .Register(new BonusX2Painter(), "bonus_x2")
            .Register(new BonusAnswerPainter(), "bonus_try", "bonus_take")
            .Register(new BonusButtonGlowPainter(), "bonus_button_glow")
            .Register(new BonusBannerPainter(), "bonus_banner")
            .Register(new BonusStripPainter(), "bonus_strip")
            .Register(new BonusLampPainter(), "bonus_lamp");
        // The daily wheel's panel.
        for (int template = 0; template < WheelPrizes.Templates; template++)
            r.Register(new WheelWedgePainter(template), CS_DIARIO.WedgePicture(template));
        r.Register(new WheelFramePainter(), "wheel_frame")
            .Register(new WheelGlowPainter(), "wheel_glow")
            .Register(new WheelBlurPainter(), "wheel_blur")
            .Register(new WheelHubPainter(), "wheel_hub")
            .Register(new WheelPointerPainter(), "wheel_pointer", "wheel_pointer_side")
            .Register(new WheelCellPainter(), "wheel_cell")
            .Register(new WheelPlaquePainter(), "wheel_spin", "wheel_buy", "wheel_title");
        // The free bonuses' button and the daily calendar.
        r.Register(new GiftIconPainter(), "icon_gift")
            .Register(new CalendarIconPainter(), "icon_calendar")
            .Register(new CheckIconPainter(), "icon_check");
        // The shop: its buttons' signs, the pack plates and pictures, the offers, the piggy bank.
        r.Register(new ShopIconPainter(), "icon_shop")
            .Register(new PiggyIconPainter(), "icon_piggy")
            .Register(new PiggyPainter(), "piggy")
            .Register(new SaleClockPainter(), "sale_clock")
            .Register(new RibbonPainter(), "ribbon")
            .Register(new CouponPainter(), "coupon")
            .Register(new LoadingSpinnerPainter(), "loading_spinner")
            .Register(new ShopCardPainter(), "shop_card", "shop_card_best");
        for (int tier = 1; tier <= CoinPackPainter.Tiers; tier++)
            r.Register(new CoinPackPainter(tier), CoinPackPainter.PictureOf(tier));
        for (int m = 1; m <= OfferTodayPainter.Multipliers; m++)
            r.Register(new OfferTodayPainter(m), OfferTodayPainter.PictureOf(m));
        // The tournament: the built-in avatars and the rival's badge, the result pictures, the panel's signs, cards, glow and news band.
        for (int n = 0; n < AvatarPainter.Count; n++)
            r.Register(new AvatarPainter(n), AvatarPainter.PictureOf(n));
        for (int place = 0; place <= 3; place++)
            r.Register(new TourneyResultPainter(place), TourneyResultPainter.PictureOf(place));
        r.Register(new CpuBadgePainter(), "avatar_cpu")
            .Register(new TrophyIconPainter(), "icon_trophy")
            .Register(new TourneyBadgePainter(), "torneo_badge")
            .Register(new RowGlowPainter(), "row_glow")
            .Register(new SlowIconPainter(), "icon_slow")
            .Register(new MarqueeStripPainter(), "marquee_strip")
            .Register(new LightStripPainter(), "torneo_lights")
            .Register(new TourneyCardPainter(me: false), "tourney_card")
            .Register(new TourneyCardPainter(me: true), "tourney_card_me");
        r.Register(new GuestAvatarPainter(), "avatar_guest")
            .Register(new FriendsLogoPainter(), "friends_logo");
        // The local rewarded video: its backdrop, the made-up soda in its flavours, and the ad's own signs.
        r.Register(new AdBackdropPainter(), "ad_backdrop")
            .Register(new AdPlanetPainter(), "ad_planet")
            .Register(new AdBurstPainter(), "ad_burst")
            .Register(new AdBubblePainter(), "ad_bubble")
            .Register(new AdCanPainter(AdLook.Cosmo), "ad_can")
            .Register(new AdCanPainter(AdLook.Berry), "ad_can_berry")
            .Register(new AdCanPainter(AdLook.Lime), "ad_can_lime")
            .Register(new AdCanPainter(AdLook.Orange), "ad_can_orange")
            .Register(new AdClosePainter(), "ad_close")
            .Register(new AdPlayPainter(), "ad_play")
            .Register(new AdCallToActionPainter(), "ad_cta");
        // The cabinet's lights: the sweeps' beams, the spotlights, the sunburst, the marquee bulbs, the neon trim and the bubbles.
        r.Register(new LightBeamPainter(), "light_beam_v", "light_beam_h", "light_bar")
            .Register(new SpotConePainter(), "spot_cone")
            .Register(new SunburstPainter(), "sunburst")
            .Register(new MarqueeBulbPainter(), "marquee_bulb")
            .Register(new NeonTrimPainter(), "neon_trim")
            .Register(new BubblePainter(), "bubble");
        // Drum faces are painted without their node, so each symbol has a painter of its own.
        for (int theme = 0; theme < SymbolPainter.Themes; theme++)
            for (int symbol = 0; symbol < SymbolPainter.PerTheme; symbol++)
                r.Register(new SymbolPainter(theme, symbol), SymbolPainter.PictureOf(theme, symbol));
        return r;
    }

    /// <summary>Every picture the bonus game's central screen shows.</summary>
    public static readonly string[] BonusScreenPictures = [.. CS_BONUS.SP_PANTALLA.Distinct()];

    public static DrawerRegistry Drawers() => new DrawerRegistry()
        .Register(new ImageDrawer())
        .Register(new ButtonDrawer())
        .Register(new LabelDrawer())
        .Register(new DrumDrawer())
        .Register(new ParticleDrawer())
        .Register(new SliderDrawer())
        .Register(new TextInputDrawer());
}
