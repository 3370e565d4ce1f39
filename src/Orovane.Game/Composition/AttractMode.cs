using Orovane.Game.Bonus;
using Orovane.Game.Core;
using Orovane.Game.Machine;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;
using Orovane.Game.Popups;

namespace Orovane.Game.Composition;

/// <summary>
/// The attract mode: auto-spin starts one second after <see cref="Start"/>, through the spin button's
/// own long press (held down now, let go once the long press has fired). Popups are answered the way a
/// player would (gifts collected, prompts put off) and so is the bonus game's choice, so the machine
/// never stands still behind one.
/// </summary>
public sealed class AttractMode(GameContext ctx, CS_CARTELES carteles, CS_SPIN_LONGPRESS button, CS_BONUS bonus)
{
    public Sequence Start()
    {
        ctx.Scheduler.Start(AnswerPopups(), "DEMO POPUPS");
        return ctx.Scheduler.Start(Demo(), "DEMO");
    }

    private IEnumerable<Wait?> Demo()
    {
        ctx.Log.Info("DEMO");
        button.PointerDown(button.id_dedo);
        yield return Wait.Until(() => !button.isDown);
        button.PointerUp(button.id_dedo);
    }

    private IEnumerable<Wait?> AnswerPopups()
    {
        while (true)
        {
            yield return Wait.Seconds(0.25);
            AnswerPopup();
            AnswerBonus();
        }
    }

    private double _choiceSince = -1;

    /// <summary>
    /// Answers the bonus game's choice once it has been on show for a moment: a small first offer is
    /// refused, anything else taken. Returns whether a choice is open.
    /// </summary>
    public bool AnswerBonus()
    {
        if (!bonus.ESPERANDO_RESPUESTA)
        {
            _choiceSince = -1;
            return false;
        }
        double now = ctx.Scheduler.GameTime;
        if (_choiceSince < 0) _choiceSince = now;
        if (now - _choiceSince < 1.5) return true;
        _choiceSince = -1;
        if (bonus.OfferNumber == 1 && bonus.premio < 10f) bonus.BOTON_TRY();
        else bonus.BOTON_TAKE();
        return true;
    }

    /// <summary>
    /// Answers the popup over the cabinet as a player would: collects a gift, puts a prompt off, closes
    /// anything else. A button still sliding in is left for a later call. Returns whether a popup shows.
    /// </summary>
    public bool AnswerPopup()
    {
        var shown = carteles.MainShown;
        if (shown is null) return false;
        string answer = shown switch
        {
            "WELCOME" => "COLLECT_WELCOME",
            "REGALO" => "COLLECT_REGALO",
            "LOGIN" => "LOGIN_LATER",
            "RATE" => "RATE_LATER",
            "TORNEO" => "COLLECT_TORNEO",
            _ => "",
        };
        var found = answer.Length == 0 ? null : carteles.ROOT.Descendants().OfType<Button>().FirstOrDefault(b => b.Name == answer);
        if (found is null) carteles.CERRAR();
        else if (found.Interactable && found.Visible)
        {
            found.SendPointerDown(0);
            found.SendPointerUp(0);
        }
        return true;
    }
}
