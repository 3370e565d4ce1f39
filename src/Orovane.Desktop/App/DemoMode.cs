using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Scene;

namespace Orovane.Desktop.App;

/// <summary>
/// --demo on the desktop: a first start greets with the welcome gift and a login request, and
/// auto-spin on an empty balance only brings the out-of-coins popup; so the greetings are answered
/// the way a player would (collect, later) before the game's own attract mode holds the spin button.
/// </summary>
public static class DemoMode
{
    /// <summary>How long the cabinet must be free of popups before auto-spin starts.</summary>
    private const double Quiet = 0.5;

    /// <summary>Gives up answering after this long, and starts auto-spin anyway.</summary>
    private const double Limit = 20;

    public static Sequence Start(GameRoot g) => g.Context.Scheduler.Start(Run(g), "DEMO GREETINGS");

    private static IEnumerable<Wait?> Run(GameRoot g)
    {
        double quiet = 0, waited = 0;
        while (quiet < Quiet && waited < Limit)
        {
            yield return Wait.Seconds(0.1);
            waited += 0.1;
            var shown = g.CARTELES.MainShown;
            if (shown is null) { quiet += 0.1; continue; }
            quiet = 0;
            string? answer = shown switch
            {
                "WELCOME" => "COLLECT_WELCOME",
                "REGALO" => "COLLECT_REGALO",
                "LOGIN" => "LOGIN_LATER",
                "RATE" => "RATE_LATER",
                _ => null,
            };
            if (answer is null || !Press(g, answer)) g.CARTELES.CERRAR();
            // The popup's own leaving animation, before the next one is looked at.
            yield return Wait.Seconds(0.6);
            waited += 0.6;
        }
        if (g.CARTELES.MainShown is { } still) g.Context.Log.Warn($"DEMO: popup {still} still shown after {Limit:0} s; auto-spin starts anyway");
        yield return Wait.For(g.StartDemo());
    }

    private static bool Press(GameRoot g, string button)
    {
        var b = g.CARTELES.ROOT.Descendants().OfType<Button>().FirstOrDefault(x => x.Name == button && x.Interactable);
        if (b is null) return false;
        b.SendPointerDown(0);
        b.SendPointerUp(0);
        return true;
    }
}
