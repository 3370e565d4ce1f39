/*
 * Turns a server reply into changes on the player store, the tournament table, the coupon screen
 * and the popups. RECIBIR_JSON walks the reply and passes object members to RECIBIR_JSON_DIV,
 * which splits the member name on hyphens and picks Three or Two by the number of parts. Values
 * arrive as strings, so numbers go through Int, Long or Float, which log and refuse bad text
 * before anything is written. Where the server names the store key itself, KeepsType must agree
 * first, so a key's type survives. Commands run in document order, and some depend on what an
 * earlier one left in the store or in COMPRAS.
 */
using System.Globalization;
using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Server;

// The command decoder: every reply is a message of commands "A-B-C" or "A-B" with string values.
public partial class CS_SERVER
{
    /// <summary>Runs the commands of a message: an object's members in document order, an array's elements in turn.</summary>
    public void RECIBIR_JSON(JsonNode obj)
    {
        // Only containers are walked: a reply that is a bare string or number matches neither case
        // and does nothing.
        switch (obj.Kind)
        {
            case JsonKind.Array:
                // The recursion needs no catch of its own, because the object case below catches
                // failures member by member.
                foreach (var item in obj.Items) RECIBIR_JSON(item);
                break;
            case JsonKind.Object:
                foreach (var m in obj.Members)
                {
                    // One broken command, or a subsystem that fails on it, must not stop the rest
                    // of the message or the request sequence that delivered it.
                    try { RECIBIR_JSON_DIV(m.Value, m.Key); }
                    catch (Exception ex) { Log.Error("COMANDO FALLIDO " + Clip(m.Key, 100) + ": " + ex.GetType().Name + ": " + ex.Message); }
                }
                break;
        }
    }

    /// <summary>Runs one command: <paramref name="key"/> is the member name, <paramref name="obj"/> its value.</summary>
    public void RECIBIR_JSON_DIV(JsonNode obj, string key)
    {
        // "PRE-INT-BET" gives three parts and "CODE-RESULT" two. A hyphen inside a key name makes
        // a fourth part, and the command is then dropped without a log line.
        var parts = key.Split('-');
        if (parts.Length is not (2 or 3)) return;
        // Numbers must be quoted: "50" is accepted, while a bare 50 is logged and skipped, as is a
        // nested object or array.
        if (!obj.IsString)
        {
            Skip(key, "the value is not a string");
            return;
        }
        string v = obj.Raw;
        if (parts.Length == 3) Three(parts[0], parts[1], parts[2], v, key);
        else Two(parts[0], parts[1], v, key);
    }

    /// <summary>
    /// Runs a three-part command, where a picks the family and b and c mean what that family
    /// decides. An unknown family or sub-command falls through without a log line. Commands writing
    /// a fixed store key skip KeepsType because the setter used here already matches the type
    /// listed for that key.
    /// </summary>
    private void Three(string a, string b, string c, string v, string key)
    {
        switch (a)
        {
            case "METODO":
                if (b == "REGALO_FACEBOOK") MASTER.FACE_REWARD();
                else if (b == "CERRAR")
                {
                    BALANCE.CAMBIO_BALANCE(0);
                    CARTELES.CERRAR();
                }
                break;

            case "WINNER":
                // The conditions run left to right, so the value is parsed and the key's type
                // checked before the store is touched.
                if (b == "STRING" && Int(v, key, out var w) && KeepsType(StoreKeys.WINNER_Prefix + c, PrefType.Int, key))
                    Prefs.SetInt(StoreKeys.WINNER_Prefix + c, w);
                break;

            case "TORNEO":
                if (b == "INFO") TournamentInfo(c, v, key);
                break;

            case "TORNEOCELDAS":
                TournamentCell(b, c, v, key);
                break;

            case "RANK":
                // The two parts are joined with an underscore to form the store key, so the server
                // picks the whole name and the type check is needed here.
                if (KeepsType(b + "_" + c, PrefType.Text, key)) Prefs.SetString(b + "_" + c, v);
                break;

            case "GIFT":
                if (c == "DINERO") { if (Float(v, key, out var f)) Prefs.SetFloat(StoreKeys.DINERO_BACK, f); }
                else if (c == "MENSAJE") Prefs.SetString(StoreKeys.DINERO_TEXTO, v);
                break;

            case "TORNEONEXT":
                CAMERA_COLOR.FORMATOS(v);
                break;

            case "PRE":
                if (NamesKey(c, key)) Store(b, c, v, key);
                break;

            case "TORNEOWINNER":
                // PREMIO only adds to the stored prize, while POS stores the position and also
                // shows the popup. In one message PREMIO therefore has to come before POS for the
                // prize to be stored when the popup is asked for.
                if (b == "PREMIO") { if (Int(v, key, out var p)) AddTournamentPrize(p, key); }
                else if (b == "POS" && Int(v, key, out var pos))
                {
                    Prefs.SetInt(StoreKeys.TORNEOWINNER_POS, pos);
                    INI_CARTEL_WINNER_TORNEO();
                }
                break;

            case "RESTO":
                if (b == "INT" && NamesKey(c, key) && Int(v, key, out var r) && KeepsType(c, PrefType.Int, key))
                {
                    // Computed wide so a large value cannot wrap round past the floor.
                    long left = (long)Prefs.GetInt(c) - r;
                    // With 100 stored, "30" leaves 70 and "130" gives -30, held at 0. A negative
                    // value adds instead, and the upper bound keeps that sum within an int.
                    Prefs.SetInt(c, (int)Math.Clamp(left, 0, int.MaxValue));
                }
                break;
        }
    }

    /// <summary>
    /// Sets the tournament's header values. These live in TORNEO's memory, except RESTARPUNTOS,
    /// which subtracts from the points in the store.
    /// </summary>
    private void TournamentInfo(string c, string v, string key)
    {
        switch (c)
        {
            case "FIN": if (Int(v, key, out var fin)) TORNEO.SEGUNDOS_RESTANTES = fin; break;
            case "MULTI": if (Int(v, key, out var multi)) TORNEO.MULTI = multi; break;
            case "NAME": TORNEO.NAME = v; break;
            case "POOL": if (Int(v, key, out var pool)) TORNEO.PREMIO = pool; break;
            case "PLAYER": if (Int(v, key, out var players)) TORNEO.PLAYER = players; break;
            case "RESTARPUNTOS":
                // The new total is written only if both the parsed amount and the difference are
                // finite; otherwise the stored points stay as they were.
                if (Float(v, key, out var minus) && FiniteSum(key, StoreKeys.PUNTOS, Prefs.GetFloat(StoreKeys.PUNTOS) - minus, out var left))
                    Prefs.SetFloat(StoreKeys.PUNTOS, left);
                break;
        }
    }

    private void TournamentCell(string b, string c, string v, string key)
    {
        // MIPOS is a single value, not a column, so its third part is ignored, though it must be
        // present to make the key three parts long.
        if (b == "MIPOS")
        {
            if (Int(v, key, out var mine)) TORNEO.MIPOS = mine;
            return;
        }
        // Each column is bounded by its own array, so the arrays need not share a length. EFFECTO
        // has no array and borrows that of the ids. An unknown column gives -1 and is dropped
        // silently, unlike a bad row, which is logged.
        int rows = b switch
        {
            "IDS" => TORNEO.ARRAY_IDS.Length,
            "NAME" => TORNEO.ARRAY_NAMES.Length,
            "AVATAR" => TORNEO.ARRAY_AVATAR.Length,
            "PREMIOS" => TORNEO.ARRAY_PREMIO.Length,
            "POS" => TORNEO.ARRAY_POS.Length,
            "PUNTOS" => TORNEO.ARRAY_PUNTOS.Length,
            "EFFECTO" => TORNEO.ARRAY_IDS.Length,
            _ => -1,
        };
        if (rows < 0) return;
        // Rows count from 0: with 10 rows, "9" is the last one accepted and "10" is skipped. A
        // failed parse leaves i at 0, so the parse result must be tested or bad text would hit the
        // first row.
        if (!int.TryParse(c, NumberStyles.Integer, GameCulture.EnUs, out var i) || i < 0 || i >= rows)
        {
            Skip(key, "row index \"" + Clip(c, 40) + "\" is outside 0 to " + (rows - 1));
            return;
        }
        switch (b)
        {
            case "IDS": if (Int(v, key, out var id)) TORNEO.ARRAY_IDS[i] = id; break;
            case "NAME": TORNEO.ARRAY_NAMES[i] = v; break;
            case "AVATAR": TORNEO.ARRAY_AVATAR[i] = v; break;
            case "PREMIOS": if (Int(v, key, out var prize)) TORNEO.ARRAY_PREMIO[i] = prize; break;
            case "POS": if (Int(v, key, out var pos)) TORNEO.ARRAY_POS[i] = pos; break;
            case "PUNTOS": if (Float(v, key, out var pts)) TORNEO.ARRAY_PUNTOS[i] = pts; break;
            case "EFFECTO":
                // The effect runs as its own sequence, so the rest of the message does not wait
                // for it.
                if (Int(v, key, out var tipo)) Scheduler.Start(TORNEO.EFECTO(i, tipo), "EFECTO");
                break;
        }
    }

    /// <summary>PRE-type-k: stores the value under any key the server names, as long as the key keeps its type.</summary>
    private void Store(string type, string k, string v, string key)
    {
        // The check uses the key really written, so ANDROID_CODE is tested as MOSTRAR_CODE.
        // StoredAs gives null for IOS_CODE and unknown types, which pass here because they write
        // nothing.
        if (StoredAs(type, k) is { } target && !KeepsType(target.Key, target.Type, key))
        {
            if (k == StoreKeys.LEVEL) BALANCE.REFRESCAR_EXP();
            return;
        }
        switch (type)
        {
            case "STRING":
                Prefs.SetString(k, v);
                if (k == StoreKeys.MAQ_FREQ) RAKE_LOG.DELETE();
                break;
            case "INT":
                if (!Int(v, key, out var i)) return;
                // The value must still parse, but nothing is stored.
                if (k == "IOS_CODE") break;
                if (k == StoreKeys.TIEMPO_DE_REFRESCO && !IsRefreshPeriod(i))
                {
                    Skip(key, "a refresh period of " + Txt(i) + " s is outside " + Txt(MinRefreshPeriod) + " to " + Txt(MaxRefreshPeriod));
                    return;
                }
                Prefs.SetInt(k == "ANDROID_CODE" ? StoreKeys.MOSTRAR_CODE : k, i);
                break;
            case "LONG":
                if (!Long(v, key, out var l)) return;
                Prefs.SetLong(k, l);
                break;
            case "FLOAT":
                if (!Float(v, key, out var f)) return;
                Prefs.SetFloat(k, f);
                break;
            case "DATE":
                Prefs.SetString(k, v);
                break;
            case "BOOL":
                if (!Int(v, key, out var b)) return;
                // The old value is read before the write so that only a change from true to false
                // restarts the tournament refresh; a repeated "0" starts nothing. Only "1" counts
                // as true, so "2" clears the flag.
                bool was = Prefs.GetBool(k);
                bool now = b == 1;
                Prefs.SetBool(k, now);
                // Clearing a flag (the ban, above all) sets the tournament refresh going again.
                if (was && !now) Scheduler.Start(REFRESCO_TORNEO(), "REFRESCO_TORNEO");
                break;
        }
        // Runs after the write so the refresh sees the new level. The early returns above for a
        // value that fails to parse skip it.
        if (k == StoreKeys.LEVEL) BALANCE.REFRESCAR_EXP();
    }

    /// <summary>The key and type a PRE command writes; null for a type that writes nothing.</summary>
    private static (string Key, PrefType Type)? StoredAs(string type, string k) => type switch
    {
        "STRING" or "DATE" => (k, PrefType.Text),
        "INT" when k == "IOS_CODE" => null,
        "INT" => (k == "ANDROID_CODE" ? StoreKeys.MOSTRAR_CODE : k, PrefType.Int),
        "LONG" => (k, PrefType.Long),
        "FLOAT" => (k, PrefType.Float),
        "BOOL" => (k, PrefType.Bool),
        _ => null,
    };

    /// <summary>A sum of outside numbers is stored only when it is finite; otherwise the old value stays.</summary>
    private bool FiniteSum(string command, string target, float sum, out float value)
    {
        // The sum is handed out even when it is refused, so callers may use it only when the
        // result is true.
        value = sum;
        if (float.IsFinite(sum)) return true;
        Skip(command, "the new " + target + " would not be a finite number; it stays " + Txt(Prefs.GetFloat(target)));
        return false;
    }

    private void Two(string a, string b, string v, string key)
    {
        switch (a)
        {
            case "REGALO":
                switch (b)
                {
                    case "TEXTO": Prefs.SetString(StoreKeys.REGALO_TEXTO, v); break;
                    // The gift takes the text stored at this moment, so TEXTO must come before
                    // VARIABLE, and OK after both to show the finished gift.
                    case "VARIABLE": if (Long(v, key, out var coins)) PendingGift.Add(Prefs, Prefs.GetString(StoreKeys.REGALO_TEXTO), coins); break;
                    case "OK": CARTELES.MOSTRAR("REGALO"); break;
                }
                break;

            case "CODE":
                switch (b)
                {
                    case "RESULT":
                        // Set for any result, even one not listed below, which leaves the text on
                        // screen unchanged.
                        COMPRAS.esperando_code = true;
                        switch (v)
                        {
                            case "CODE NO EXISTE": COMPRAS.loding_code.Text = "WRONG CODE"; break;
                            case "USADO": COMPRAS.loding_code.Text = "YOU HAVE ALREADY USED THIS PROMO CODE!"; break;
                            case "ACEPTADO": COMPRAS.loding_code.Text = "PROMO CODE APPLIED"; break;
                        }
                        break;
                    case "REWARD":
                        // The mode stays in COMPRAS for the VALOR command that follows, so REWARD
                        // must come first. Another word leaves the earlier mode standing.
                        if (v is "ADD" or "COIN") COMPRAS.MODE = v;
                        break;
                    case "VALOR":
                        if (COMPRAS.MODE is not ("ADD" or "COIN")) break;
                        if (!Int(v, key, out var valor)) break;
                        if (COMPRAS.MODE == "ADD")
                        {
                            // Only a better coupon replaces the held one: with 20 stored, 10 is
                            // ignored and 50 is written.
                            if (valor > Prefs.GetFloat(StoreKeys.CUPON_ADD)) Prefs.SetFloat(StoreKeys.CUPON_ADD, valor);
                        }
                        else
                        {
                            CARTELES.CERRAR();
                            // The gift is stored before its popup is shown, and other popups are
                            // closed first.
                            PendingGift.Add(Prefs, "YOUR COUPON HAS BEEN APPLIED!", valor);
                            CARTELES.MOSTRAR("REGALO");
                        }
                        break;
                }
                break;
        }
    }

    /// <summary>The tournament-win popup.</summary>
    // A second finished tournament's prize while the first is still uncollected is added to it, not
    // put in its place: overwriting would take the first prize from the player.
    private void AddTournamentPrize(int prize, string key)
    {
        if (prize < 0)
        {
            Log.Warn(key + " " + prize.ToString(CultureInfo.InvariantCulture) + " is negative; no prize is stored");
            return;
        }
        int held = Prefs.HasKey(StoreKeys.TORNEOWINNER_PREMIO) ? Prefs.GetInt(StoreKeys.TORNEOWINNER_PREMIO) : 0;
        // Widened before adding: 2,000,000,000 held plus 500,000,000 is 2,500,000,000, which would
        // wrap negative as an int but is here held at 2,147,483,647.
        long sum = (long)held + prize;
        if (sum > int.MaxValue)
        {
            Log.Warn(key + ": the waiting prizes would pass " + int.MaxValue.ToString(CultureInfo.InvariantCulture) + "; held at that");
            sum = int.MaxValue;
        }
        Prefs.SetInt(StoreKeys.TORNEOWINNER_PREMIO, (int)sum);
    }

    private void INI_CARTEL_WINNER_TORNEO() => CARTELES.MOSTRAR("TORNEO");

    // ---- values ----

    private bool Int(string v, string key, out int value)
    {
        // Accepts a sign and surrounding spaces, but no decimals, group separators or values
        // beyond 32 bits. On failure the value is 0 and must not be used.
        if (int.TryParse(v, NumberStyles.Integer, GameCulture.EnUs, out value)) return true;
        Skip(key, "\"" + Clip(v, 60) + "\" is not a whole number");
        return false;
    }

    private bool Long(string v, string key, out long value)
    {
        if (long.TryParse(v, NumberStyles.Integer, GameCulture.EnUs, out value)) return true;
        Skip(key, "\"" + Clip(v, 60) + "\" is not a whole number");
        return false;
    }

    /// <summary>
    /// Parses a finite number; unlike Int and Long it also accepts group separators and exponents.
    /// </summary>
    private bool Float(string v, string key, out float value)
    {
        // NaN or infinity would poison a stored total for good, so only finite numbers count.
        if (float.TryParse(v, NumberStyles.Float | NumberStyles.AllowThousands, GameCulture.EnUs, out value) && float.IsFinite(value)) return true;
        Skip(key, "\"" + Clip(v, 60) + "\" is not a number");
        // Text can parse and still be infinite, so the value is reset rather than handed out.
        value = 0;
        return false;
    }

    /// <summary>A command that names a store key must name one: "PRE-INT-" has an empty part there.</summary>
    private bool NamesKey(string k, string key)
    {
        if (k.Length > 0) return true;
        Skip(key, "no key named");
        return false;
    }

    private void Skip(string key, string why)
    {
        // The level is tested first so the message is not put together when warnings are off, and
        // the key is clipped because its length is up to the server.
        if (Log.IsEnabled(LogLevel.Warning)) Log.Warn("COMANDO IGNORADO " + Clip(key, 100) + ": " + why);
    }
}
