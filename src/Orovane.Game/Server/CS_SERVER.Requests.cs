/*
 * Sends the game's state, tournament points, rankings, rake figures, promo codes and purchase logs
 * to the server as sequences that the Scheduler steps on. A sequence gives up control at each
 * yield: Post returns an Exchange, the sequence waits for its Done flag, and ReadReply then logs a
 * failure or runs the reply's commands, which is how results come back. The repeating sequences
 * pause after the reply, so their period is counted from the answer and a failed post does not end
 * them. Purchase reports coming through IServerLink carry a transaction id and go to Report, not
 * through the sequences here.
 */
using Orovane.Game.Core;
using Orovane.Game.Core.Links;
using Orovane.Game.Platform;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Server;

// The request sequences. Each waits until online, builds its form from the store at that moment,
// posts it, and hands the reply to the decoder; the repeating ones then start a fresh copy of
// themselves after their pause. Callers start them and never wait for them.
public partial class CS_SERVER
{
    /// <summary>
    /// Seconds between two looks at Online while a sequence waits; purchase logs look twice as
    /// often.
    /// </summary>
    private const double OfflineRetry = 2;
    private const double PurchaseOfflineRetry = 1;

    /// <summary>The bounds of a refresh period the server gives, in seconds: a 0 would post every frame, a negative one is refused by the server.</summary>
    public const int MinRefreshPeriod = 1;
    /// <summary>
    /// 86400 seconds, one day.
    /// </summary>
    public const int MaxRefreshPeriod = 24 * 3600;

    /// <summary>
    /// Both bounds are included: 1 and 86400 pass, 0 and 86401 do not.
    /// </summary>
    internal static bool IsRefreshPeriod(int seconds) => seconds is >= MinRefreshPeriod and <= MaxRefreshPeriod;

    /// <summary>The tournament refresh period in use: the stored one, kept within bounds whatever the store holds.</summary>
    public int RefreshPeriod
    {
        get
        {
            int stored = Prefs.GetInt(StoreKeys.TIEMPO_DE_REFRESCO);
            if (IsRefreshPeriod(stored)) return stored;
            // A stored 0 is used as 1 and a stored 100000 as 86400. The store itself is not
            // corrected, so this runs again at the next read.
            int used = Math.Clamp(stored, MinRefreshPeriod, MaxRefreshPeriod);
            // The property is read at least twice in a tournament round, so a bad value is logged
            // once and not at each read.
            if (_loggedPeriod != stored)
            {
                _loggedPeriod = stored;
                Log.Warn("TIEMPO_DE_REFRESCO " + Txt(stored) + " s is out of range; refreshing every " + Txt(used) + " s");
            }
            return used;
        }
    }

    /// <summary>
    /// The last bad period logged. Null until then, so that a stored 0 also counts as new; a good
    /// value in between does not clear it.
    /// </summary>
    private int? _loggedPeriod;

    /// <summary>
    /// No USER_ID goes with this form, unlike the others. The outcome arrives as commands in the
    /// decoded reply. Only the wait for a connection repeats: if the post fails, the sequence ends.
    /// </summary>
    public IEnumerable<Wait?> CREAR_CUENTA_NUEVA()
    {
        while (!Online) yield return Wait.Seconds(OfflineRetry);
        var x = Post("CREAR_CUENTA_NUEVA.php", Form(("ID_APP", Txt(Prefs.GetInt(StoreKeys.ID_APP)))));
        yield return Wait.Until(() => x.Done);
        ReadReply("CREAR_CUENTA_NUEVA.php", x, decode: true);
    }

    /// <summary>
    /// Runs once per start; after a failed post the caller has to start it again.
    /// </summary>
    public IEnumerable<Wait?> REMOTE_DATA()
    {
        while (!Online) yield return Wait.Seconds(OfflineRetry);
        var x = Post("REMOTE_DATA_2.php", Form(
            ("USER_ID", UserId),
            ("FECHA", Prefs.GetString(StoreKeys.REMOTE_FECHA)),
            ("ID_APP", Txt(Prefs.GetInt(StoreKeys.ID_APP)))));
        yield return Wait.Until(() => x.Done);
        ReadReply("REMOTE_DATA_2.php", x, decode: true);
    }

    public IEnumerable<Wait?> REFRESCO_DATOS()
    {
        while (!Online) yield return Wait.Seconds(OfflineRetry);
        // The DINERO field carries the whole-number BALANCE key, not the single-precision DINERO
        // key that an opened notification can raise.
        var x = Post("REFRESCO_DATOS.php", Form(
            ("USER_ID", UserId),
            ("DINERO", Txt(Prefs.GetLong(StoreKeys.BALANCE))),
            ("SPINES", Txt(Prefs.GetInt(StoreKeys.SPINES))),
            ("NIVEL", Txt(Prefs.GetInt(StoreKeys.LEVEL))),
            ("ONESIGNAL", Prefs.GetString(StoreKeys.ONESIGNAL)),
            ("MARKET", "GPL"),
            ("IDIOMA", Prefs.GetString(StoreKeys.IDIOMA))));
        yield return Wait.Until(() => x.Done);
        ReadReply("REFRESCO_DATOS.php", x, decode: true);
        // Counted from the reply: an answer that takes 3 seconds puts the next post about 8
        // seconds after this one.
        yield return Wait.Seconds(5);
        // The fresh copy begins with the Online wait, so a lost connection suspends the loop
        // without ending it.
        Scheduler.Start(REFRESCO_DATOS(), "REFRESCO_DATOS");
    }

    /// <summary>
    /// Waits for a second condition after the connection: the stored ID_FACEBOOK must differ from
    /// the literal text "NULL". An empty text passes.
    /// </summary>
    public IEnumerable<Wait?> REFRESCO_DATO_FULL()
    {
        while (!Online) yield return Wait.Seconds(OfflineRetry);
        while (Prefs.GetString(StoreKeys.ID_FACEBOOK) == "NULL") yield return Wait.Seconds(1);
        var x = Post("REFRESCO_DATOS_FULL.php", Form(
            ("DINERO", Txt(Prefs.GetLong(StoreKeys.BALANCE))),
            ("USER_ID", UserId),
            ("NAME_FACEBOOK", Prefs.GetString(StoreKeys.NAME_FACEBOOK)),
            ("ID_FACEBOOK", Prefs.GetString(StoreKeys.ID_FACEBOOK)),
            ("EMAIL_FACEBOOK", Prefs.GetString(StoreKeys.EMAIL_FACEBOOK))));
        yield return Wait.Until(() => x.Done);
        // The pending mark goes only after a successful exchange; a failed one leaves it in the
        // store. ReadReply gives true for an answered post even when its text is not JSON.
        if (ReadReply("REFRESCO_DATOS_FULL.php", x, decode: true)) Prefs.DeleteKey(StoreKeys.FACEBOOK_REPORT_PENDING);
    }

    public IEnumerable<Wait?> REFRESCO_TORNEO()
    {
        while (!Online) yield return Wait.Seconds(OfflineRetry);
        float points = Prefs.GetFloat(StoreKeys.PUNTOS);
        if (!float.IsFinite(points))
        {
            // The server refuses such points for good, so the tournament would never refresh again.
            Log.Warn("PUNTOS " + Txt(points) + " is not a finite number; set to 0");
            points = 0;
            // Written back as well as sent, so the next round does not meet the same value and
            // warn again.
            Prefs.SetFloat(StoreKeys.PUNTOS, points);
        }
        var x = Post("REFRESCO_TORNEO.php", Form(
            ("USER_ID", UserId),
            ("PUNTOS", Txt(points)),
            ("REFRESCO", Txt(RefreshPeriod))));
        yield return Wait.Until(() => x.Done);
        // CHANGE must come after the decoding, so that the redraw shows what the reply's commands
        // have just set. After a failed exchange the display stays as it is.
        if (ReadReply("REFRESCO_TORNEO.php", x, decode: true)) TORNEO.CHANGE();
        // Read afresh after the reply, so a period that the reply has just changed already applies
        // to this pause.
        yield return Wait.Seconds(RefreshPeriod);
        // Tested after the pause, so a BANEO set by this reply or during the wait prevents the
        // next post. The chain then ends, and nothing in this sequence starts it again.
        if (!Prefs.GetBool(StoreKeys.BANEO)) Scheduler.Start(REFRESCO_TORNEO(), "REFRESCO_TORNEO");
        else Log.Info("REFRESCO_TORNEO STOPPED: BANEO is set");
    }

    public IEnumerable<Wait?> REFRESCO_RANKING()
    {
        while (!Online) yield return Wait.Seconds(OfflineRetry);
        // Rankings 2 and 3 are singles and go out with at most 7 significant digits: 12345678 is
        // sent as 1.234568E+07. Rankings 1 and 4 are integers and keep all their digits.
        var x = Post("REFRESCO_RANKING.php", Form(
            ("USER_ID", UserId),
            ("RANKING_1", Txt(Prefs.GetInt(StoreKeys.RANKING_1))),
            ("RANKING_2", Txt(Prefs.GetFloat(StoreKeys.RANKING_2))),
            ("RANKING_3", Txt(Prefs.GetFloat(StoreKeys.RANKING_3))),
            ("RANKING_4", Txt(Prefs.GetInt(StoreKeys.RANKING_4)))));
        yield return Wait.Until(() => x.Done);
        ReadReply("REFRESCO_RANKING.php", x, decode: true);
        yield return Wait.Seconds(60);
        Scheduler.Start(REFRESCO_RANKING(), "REFRESCO_RANKING");
    }

    /// <summary>Checks a promo code (already upper case); the CODE-* commands of the reply tell the shop.</summary>
    public IEnumerable<Wait?> COMPROBAR_CODE(string CODE)
    {
        while (!Online) yield return Wait.Seconds(OfflineRetry);
        // A null code is sent as an empty one. The sequence itself returns no verdict.
        var x = Post("COMPROBAR_CODE.php", Form(("USER_ID", UserId), ("CODE", CODE ?? "")));
        yield return Wait.Until(() => x.Done);
        ReadReply("COMPROBAR_CODE.php", x, decode: true);
    }

    /// <summary>The big-win (1) or mega-win (2) notice: sent only if online right now, never later.</summary>
    public IEnumerable<Wait?> WINNER(int tipo)
    {
        // Tested when the Scheduler first steps the sequence, since an iterator's body does not
        // run at the call.
        if (!Online)
        {
            Log.Info("WINNER OFFLINE: not sent");
            yield break;
        }
        var x = Post("WINNER.php", Form(("USER_ID", UserId), ("TIPO", Txt(tipo))));
        yield return Wait.Until(() => x.Done);
        // With decode false the reply's text is ignored; only a failure is logged.
        ReadReply("WINNER.php", x, decode: false);
    }

    public IEnumerable<Wait?> RAKE()
    {
        while (!Online) yield return Wait.Seconds(OfflineRetry);
        // The rake figures are sent as they stand and not reset here, so a failed post loses
        // nothing: the next one reads the store again.
        var x = Post("RAKE_DEBUG.php", Form(
            ("USER_ID", UserId),
            ("RAKE_WIN", Txt(Prefs.GetFloat(StoreKeys.RAKE_WIN))),
            ("RAKE_SPIN", Txt(Prefs.GetFloat(StoreKeys.RAKE_SPIN))),
            ("RAKE_BONUS", Txt(Prefs.GetFloat(StoreKeys.RAKE_BONUS))),
            ("RAKE_FREQ", Prefs.GetString(StoreKeys.MAQ_FREQ)),
            ("HUECO", Txt(Prefs.GetInt(StoreKeys.HUECO)))));
        yield return Wait.Until(() => x.Done);
        ReadReply("RAKE_DEBUG.php", x, decode: false);
        yield return Wait.Seconds(5);
        Scheduler.Start(RAKE(), "RAKE");
    }

    /// <summary>Logs a completed purchase.</summary>
    public IEnumerable<Wait?> TIER(string tipo, int tier, float monedas, string name_cupon, float add_cupon) =>
        TierLog(TierEndpoint, tipo, tier, monedas, name_cupon, add_cupon);

    /// <summary>Logs a failed purchase.</summary>
    public IEnumerable<Wait?> TIER_ERROR(string tipo, int tier, float monedas, string name_cupon, float add_cupon) =>
        TierLog(TierErrorEndpoint, tipo, tier, monedas, name_cupon, add_cupon);

    /// <summary>
    /// Shared by TIER and TIER_ERROR, which differ only in the endpoint. The purchase details are
    /// fixed at the call, while the user id is read once online. It posts once and does not repeat
    /// a failed post.
    /// </summary>
    private IEnumerable<Wait?> TierLog(string endpoint, string tipo, int tier, float monedas, string name_cupon, float add_cupon)
    {
        while (!Online) yield return Wait.Seconds(PurchaseOfflineRetry);
        // The empty transaction id makes TierForm leave the TRANSACTION_ID field out.
        var x = Post(endpoint, TierForm(tipo, tier, monedas, name_cupon, add_cupon, ""));
        yield return Wait.Until(() => x.Done);
        ReadReply(endpoint, x, decode: false);
    }

    /// <summary>
    /// Null texts become "", but transactionId must not be null because its length is read.
    /// </summary>
    private List<KeyValuePair<string, string>> TierForm(string tipo, int tier, float monedas, string name_cupon, float add_cupon, string transactionId)
    {
        var form = Form(
            ("USER_ID", UserId),
            ("TIPO", tipo ?? ""),
            ("TIER", Txt(tier)),
            ("MONEDAS", Txt(monedas)),
            ("NAME_CUPON", name_cupon ?? ""),
            ("ADD_CUPON", Txt(add_cupon)));
        // The server records a transaction once, however often its report is sent.
        if (transactionId.Length > 0) form.Add(new("TRANSACTION_ID", transactionId));
        return form;
    }

    // ---- starters for the other subsystems (fire and forget) ----

    public Sequence START_WINNER(int tipo) => Scheduler.Start(WINNER(tipo), "WINNER");

    /// <summary>The celebrations' big-win notice: started, never waited for.</summary>
    void IServerLink.WINNER(int tipo) => START_WINNER(tipo);

    /// <summary>
    /// Goes to Report and not to START_TIER, whose form has no place for the transaction id.
    /// </summary>
    void IServerLink.REPORT_TIER(string tipo, int tier, float monedas, string name_cupon, float add_cupon, string transactionId) =>
        Report(TierEndpoint, tipo, tier, monedas, name_cupon, add_cupon, transactionId);

    void IServerLink.REPORT_TIER_ERROR(string tipo, int tier, float monedas, string name_cupon, float add_cupon, string transactionId) =>
        Report(TierErrorEndpoint, tipo, tier, monedas, name_cupon, add_cupon, transactionId);

    void IServerLink.COMPROBAR_CODE(string CODE) => START_COMPROBAR_CODE(CODE);

    /// <summary>
    /// Calling TIER alone sends nothing: it only creates the sequence, and the Scheduler has to
    /// step it.
    /// </summary>
    public Sequence START_TIER(string tipo, int tier, float monedas, string name_cupon, float add_cupon) =>
        Scheduler.Start(TIER(tipo, tier, monedas, name_cupon, add_cupon), "TIER");
    public Sequence START_TIER_ERROR(string tipo, int tier, float monedas, string name_cupon, float add_cupon) =>
        Scheduler.Start(TIER_ERROR(tipo, tier, monedas, name_cupon, add_cupon), "TIER_ERROR");
    public Sequence START_COMPROBAR_CODE(string code) => Scheduler.Start(COMPROBAR_CODE(code), "COMPROBAR_CODE");
    public Sequence START_REFRESCO_DATO_FULL() => Scheduler.Start(REFRESCO_DATO_FULL(), "REFRESCO_DATO_FULL");

    /// <summary>
    /// Not a recursion: an explicit interface member cannot be called by its simple name, so this
    /// reaches the public method and drops the Sequence it returns.
    /// </summary>
    void IServerLink.START_REFRESCO_DATO_FULL() => START_REFRESCO_DATO_FULL();

    /// <summary>
    /// The internet flag alone: it can be true while Online is false, when the server does not
    /// answer.
    /// </summary>
    bool IServerLink.InternetUp => CONECTION_INTERNET_V2;
}
