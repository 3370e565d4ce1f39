using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Server;

// The connection check and the refresh routine: two sequences that run side by side for the whole run.
public partial class CS_SERVER
{
    /// <summary>Probes the internet when it is not known to be up, then the server; again in 15 s online, 5 s otherwise.</summary>
    public IEnumerable<Wait?> COMPROBANDO_CONEXION(double DELAY)
    {
        yield return DELAY <= 0 ? Wait.NextFrame : Wait.Seconds(DELAY);
        foreach (var w in ComprobarAhora()) yield return w;
        Scheduler.Start(COMPROBANDO_CONEXION(Online ? 15 : 5), "COMPROBANDO_CONEXION");
    }

    /// <summary>One check: the internet when it is not known to be up, then the server. Also run on its own when a server is named, so one that has just come up is found at once.</summary>
    private IEnumerable<Wait?> ComprobarAhora()
    {
        if (!CONECTION_INTERNET_V2) yield return Wait.For(Scheduler.Start(BALIZA_INTERNET(), "BALIZA_INTERNET"));
        if (CONECTION_INTERNET_V2) yield return Wait.For(Scheduler.Start(BALIZA_SERVIDOR(), "BALIZA_SERVIDOR"));
    }

    public IEnumerable<Wait?> BALIZA_INTERNET()
    {
        var x = Get(InternetProbeUrl);
        yield return Wait.Until(() => x.Done);
        if (x.Reply.Ok && x.Reply.Text.Contains("html", StringComparison.Ordinal))
        {
            CONECTION_INTERNET_V2 = true;
            Log.Info("[SI] HAY CONEXION A INTERNET");
        }
        else
        {
            CONECTION_INTERNET_V2 = false;
            Log.Info("[NO] HAY CONEXION A INTERNET" + (x.Reply.Ok ? "" : " (" + x.Reply.Error + ")"));
        }
    }

    public IEnumerable<Wait?> BALIZA_SERVIDOR()
    {
        var x = Post("BALIZA.php", Form());
        yield return Wait.Until(() => x.Done);
        if (x.Reply.Ok && x.Reply.Text.Contains("TRUE", StringComparison.Ordinal))
        {
            CONECTION_SERVIDOR_V2 = true;
            Log.Info("[SI] HAY CONEXION A SERVIDOR");
        }
        else
        {
            CONECTION_SERVIDOR_V2 = false;
            CONECTION_INTERNET_V2 = false;
            Log.Info("[NO] HAY CONEXION A SERVIDOR");
            Log.Info(x.Reply.Ok ? Clip(x.Reply.Text, 500) : x.Reply.Error);
        }
    }

    /// <summary>Once per start: the account on a first run, then the four requests.</summary>
    public IEnumerable<Wait?> RUTINA()
    {
        if (Prefs.GetInt(StoreKeys.ID_SERVER) == 0)
            yield return Wait.For(Scheduler.Start(CREAR_CUENTA_NUEVA(), "CREAR_CUENTA_NUEVA"));
        Scheduler.Start(REMOTE_DATA(), "REMOTE_DATA");
        Scheduler.Start(REFRESCO_DATOS(), "REFRESCO_DATOS");
        if (!Prefs.GetBool(StoreKeys.BANEO)) Scheduler.Start(REFRESCO_TORNEO(), "REFRESCO_TORNEO");
        Scheduler.Start(RAKE(), "RAKE");
        // The first login's identity report that an earlier run could not finish (a crash, a failed
        // exchange): the login reward only comes with its reply.
        if (Prefs.GetBool(StoreKeys.FACEBOOK_REPORT_PENDING))
        {
            Log.Info("REFRESCO_DATO_FULL: sent again, an earlier run did not finish it");
            START_REFRESCO_DATO_FULL();
        }
    }
}
