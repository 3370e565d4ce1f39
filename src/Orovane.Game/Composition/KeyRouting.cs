using Orovane.Game.Bonus;
using Orovane.Game.Economy;
using Orovane.Game.Machine;
using Orovane.Game.Platform;
using Orovane.Game.Platform.Timing;
using Orovane.Game.Popups;
using Orovane.Game.Scene;
using Orovane.Game.Wheel;

namespace Orovane.Game.Composition;

/// <summary>
/// The keyboard, once a frame: the back key, and the keys that work the cabinet's controls. The store's
/// sheet and the social network's sign-in dialog, while they ask, have the keyboard to themselves (Enter
/// confirms, the back key cancels); the daily wheel, while it is up, takes only the spin key. A playing ad
/// takes only the back key, which closes it.
/// </summary>
public sealed class KeyRouting(IInput input, CS_BALANCE balance, CS_CARTELES carteles, CS_SPIN_LONGPRESS button, GameScene scene, CS_BONUS bonus,
    CS_DIARIO wheel, LocalPurchaseService? store, LocalAdsService? ads = null, LocalSocialService? social = null)
{
    private bool _spinKeyDown;

    public void Start(Scheduler scheduler) => scheduler.AddUpdate(ReadKeys);

    private void ReadKeys()
    {
        // A playing ad covers everything: the back key closes it, the other keys do nothing.
        if (ads is { Playing: true })
        {
            if (input.BackKeyDown) GameScene.Press(ads.CloseButton, ads.Close);
            return;
        }
        if (social is { SheetOpen: true })
        {
            // The network's dialog: Enter continues, the back key cancels; typing goes to its fields.
            if (input.BackKeyDown) GameScene.Press(social.Sheet.Cancel, social.CancelSheet);
            foreach (var k in input.Keys)
                if (k is { Key: GameKey.BonusTake, Down: true }) GameScene.Press(social.Sheet.Continue, social.Submit);
            return;
        }
        if (store is { SheetOpen: true })
        {
            if (input.BackKeyDown) GameScene.Press(store.CancelButton, store.Cancel);
            foreach (var k in input.Keys)
                if (k is { Key: GameKey.BonusTake, Down: true }) GameScene.Press(store.BuyButton, store.Confirm);
            return;
        }
        // The back key closes the topmost popup; on the bare cabinet it asks before the game quits.
        if (input.BackKeyDown) carteles.ATRAS(ClosePayTable);
        foreach (var k in input.Keys)
        {
            if (SkipsCelebration(k)) continue;
            if (wheel.EN_RULETA) OnWheelKey(k);
            else OnKey(k);
        }
    }

    // Space or Enter on a celebration shows its total at once; the key does nothing else (a held spin
    // key still lets go of the spin button).
    private bool SkipsCelebration(KeyEvent k)
    {
        if (!k.Down || k.Key is not (GameKey.Spin or GameKey.BonusTake)) return false;
        if (!scene.WINNER.Celebrating || carteles.MainShown is not null) return false;
        GameScene.Press(scene.WINNER.TAP, scene.WINNER.SKIP);
        return true;
    }

    // The wheel covers the cabinet: its controls are out of reach, and the spin key spins the wheel.
    private void OnWheelKey(KeyEvent k)
    {
        // A spin key held down on the cabinet as the wheel came up is let go of the spin button.
        if (k is { Key: GameKey.Spin, Down: false } && _spinKeyDown)
        {
            _spinKeyDown = false;
            button.PointerUp(button.id_dedo);
            return;
        }
        if (k is { Key: GameKey.Spin, Down: true } && carteles.MainShown is null && wheel.ESPERANDO_SPIN)
            GameScene.Press(wheel.SPIN, wheel.GIRO_SPIN_BOTON);
    }

    // The pay table covers the reels like a panel, so the back key closes it before it asks to quit.
    // The bonus game is part of a paid spin: the back key does not offer to quit in the middle of it.
    private bool ClosePayTable()
    {
        if (bonus.Playing || bonus.Upgrading || wheel.EN_RULETA) return true;
        if (!balance.MODO_INFO && !balance.CAMBIAR_INFO) return false;
        if (!balance.CAMBIAR_INFO) balance.INFO(); // a press while it slides is part of that slide
        return true;
    }

    private void OnKey(KeyEvent k)
    {
        // Keys act only on the cabinet: with a popup over it, the popup has the player's attention.
        bool cabinet = carteles.MainShown is null;
        switch (k.Key)
        {
            case GameKey.Spin:
                // Space is the spin button's own finger: a second down before the key is let go (two
                // presses queued in one frame) is the same finger, and one release lifts it.
                if (k.Down)
                {
                    if (!_spinKeyDown && cabinet)
                    {
                        _spinKeyDown = true;
                        button.PointerDown(button.id_dedo);
                    }
                }
                else if (_spinKeyDown)
                {
                    _spinKeyDown = false;
                    button.PointerUp(button.id_dedo);
                }
                break;
            case GameKey.BetUp when k.Down && cabinet:
                GameScene.Press(scene.BET_PLUS, balance.BET_MAS);
                break;
            case GameKey.BetDown when k.Down && cabinet:
                GameScene.Press(scene.BET_MINUS, balance.BET_MENOS);
                break;
            case GameKey.BetMax when k.Down && cabinet:
                GameScene.Press(scene.BET_MAX, balance.BET_MAX);
                break;
            case GameKey.Info when k.Down && cabinet:
                GameScene.Press(scene.BTN_INFO, balance.INFO);
                break;
            case GameKey.Turbo when k.Down && cabinet:
                GameScene.Press(scene.TURBO.BUTTON, scene.TURBO.TOGGLE);
                break;
            case GameKey.Bonus when k.Down && cabinet:
                GameScene.Press(scene.BTN_BONUS, balance.PULSAR_BONUS);
                break;
            case GameKey.BonusTry when k.Down && cabinet && bonus.ESPERANDO_RESPUESTA:
                GameScene.Press(bonus.BOTON_TRY_BUTTON, bonus.BOTON_TRY);
                break;
            case GameKey.BonusTake when k.Down && cabinet && bonus.ESPERANDO_RESPUESTA:
                GameScene.Press(bonus.BOTON_TAKE_BUTTON, bonus.BOTON_TAKE);
                break;
        }
    }
}
