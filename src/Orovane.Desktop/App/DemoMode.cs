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
    /// <summary>How long the cabinet must be free of popups before auto-spin starts (the next greeting follows the last one's close).</summary>
    private const double Quiet = 0.3;

    /// <summary>Gives up answering after this long, and starts auto-spin anyway.</summary>
    private const double Limit = 20;

    public static Sequence Start(GameRoot g) => g.Context.Scheduler.Start(Run(g), "DEMO GREETINGS");

    private static IEnumerable<Wait?> Run(GameRoot g)
    {
        var clock = g.Context.Clock;
        var start = clock.Now;
        var quietSince = start;
        string? answered = null;
        while ((clock.Now - start).TotalSeconds < Limit)
        {
            var shown = g.CARTELES.MainShown;
            if (shown is null)
            {
                answered = null;
                if ((clock.Now - quietSince).TotalSeconds >= Quiet) break;
            }
            else
            {
                quietSince = clock.Now;
                // Answered once per showing; its close animation takes a few frames.
                if (shown != answered && Answer(g, shown)) answered = shown;
            }
            yield return Wait.NextFrame;
        }
        if (g.CARTELES.MainShown is { } still) g.Context.Log.Warn($"DEMO: popup {still} still shown after {Limit:0} s; auto-spin starts anyway");
        yield return Wait.For(g.StartDemo());
    }

    /// <summary>Answers a popup like a player: collects a gift, puts a request off, closes anything else.</summary>
    private static bool Answer(GameRoot g, string shown)
    {
        string? button = shown switch
        {
            "WELCOME" => "COLLECT_WELCOME",
            "REGALO" => "COLLECT_REGALO",
            "LOGIN" => "LOGIN_LATER",
            "RATE" => "RATE_LATER",
            _ => null,
        };
        if (button is not null) return Press(g, button); // not yet pressable while the popup grows
        g.CARTELES.CERRAR();
        return true;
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
