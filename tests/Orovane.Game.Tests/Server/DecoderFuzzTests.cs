/*
 * Fuzzes the server reply decoder with seeded random input and checks it through two observers, a
 * store that records written keys and a log that counts errors. The fact splits the work over
 * shards, and RunShard loops: Build makes a reply from Command results, Damage spoils the
 * odd-numbered ones, DecoderRig.Reply decodes it, and the keys written are compared with what
 * Build predicted. One rig serves a whole shard, so the store has to be reset before each reply,
 * while popup, shop and tournament state carries over from one reply to the next.
 */
using System.Globalization;
using System.Text;
using Orovane.Game.Platform;

namespace Orovane.Game.Tests.Server;

/// <summary>
/// A million replies, half built from commands whose validity is known and half damaged at random.
/// No exception may escape the decoder, a command that does not parse must write nothing, and a
/// reply that is not JSON must write nothing at all.
/// </summary>
public class DecoderFuzzTests
{
    /// <summary>A store that counts writes and remembers the keys written, emptied between replies.</summary>
    private sealed class RecordingPrefs : IPreferences
    {
        /// <summary>
        /// Reset swaps this inner store for a new one, while the rig keeps holding the same
        /// wrapper; that is what lets one rig meet an empty store for every reply.
        /// </summary>
        private MemoryPreferences _inner = new();
        public readonly HashSet<string> Written = new(StringComparer.Ordinal);
        public void Reset() { _inner = new MemoryPreferences(); Written.Clear(); }
        public int GetInt(string key, int fallback = 0) => _inner.GetInt(key, fallback);
        public long GetLong(string key, long fallback = 0) => _inner.GetLong(key, fallback);
        public float GetFloat(string key, float fallback = 0) => _inner.GetFloat(key, fallback);
        public bool GetBool(string key, bool fallback = false) => _inner.GetBool(key, fallback);
        public string GetString(string key, string fallback = "") => _inner.GetString(key, fallback);
        public void SetInt(string key, int value) { Written.Add(key); _inner.SetInt(key, value); }
        public void SetLong(string key, long value) { Written.Add(key); _inner.SetLong(key, value); }
        public void SetFloat(string key, float value) { Written.Add(key); _inner.SetFloat(key, value); }
        public void SetBool(string key, bool value) { Written.Add(key); _inner.SetBool(key, value); }
        public void SetString(string key, string value) { Written.Add(key); _inner.SetString(key, value); }
        /// <summary>
        /// Batch records no key of its own; a write made inside the action counts only if it goes
        /// through this wrapper's setters.
        /// </summary>
        public void Batch(Action writes) => _inner.Batch(writes);
        public bool HasKey(string key) => _inner.HasKey(key);
        /// <summary>
        /// A deletion counts as a write too, so a command that should do nothing cannot pass by
        /// removing a key.
        /// </summary>
        public void DeleteKey(string key) { Written.Add(key); _inner.DeleteKey(key); }
        public IReadOnlyList<PrefEntry> Entries() => _inner.Entries();
    }

    /// <summary>Counts error lines (a command that threw); warnings are the expected skips.</summary>
    private sealed class CountingLog : ILog
    {
        public int Errors;
        public string? FirstError;
        public LogLevel MinimumLevel => LogLevel.Error;
        public void Write(LogLevel level, string line)
        {
            if (level < LogLevel.Error) return;
            // The popup manager's own reports (a close with nothing open, a popup it has no panel
            // for) are not decoder faults: random replies ask for both.
            if (line.Contains("ERROR DE ", StringComparison.Ordinal)) return;
            // Errors add up over the whole shard and only the first line is kept, since RunShard
            // looks at them once, after its last reply.
            Errors++;
            FirstError ??= line;
        }
    }

    /// <summary>
    /// Whole numbers that must be accepted, up to the largest 32-bit value and with a leading space
    /// or plus sign.
    /// </summary>
    private static readonly string[] GoodInts = ["0", "7", "-12", "2147483647", " 42", "+3"];
    /// <summary>
    /// Near misses for a 32-bit whole number: 2147483648 is one too many, and the Arabic-Indic
    /// digits show that only ASCII digits may count.
    /// </summary>
    private static readonly string[] BadInts = ["", "x", "1.5", "2147483648", "1e3", "0x10", "1 2", "--1", "١٢", "NaN"];
    /// <summary>
    /// The comma in "1,250.5" is a thousands separator, so it reads as 1250.5; 3.4E+38 lies just
    /// under the largest single.
    /// </summary>
    private static readonly string[] GoodFloats = ["0", "2.5", "-1e3", "1,250.5", "3.4E+38", ".5"];
    /// <summary>
    /// Not-a-number and the infinities are refused by name, and 1e39 is refused because it
    /// overflows a single.
    /// </summary>
    private static readonly string[] BadFloats = ["", "abc", "NaN", "Infinity", "-Infinity", "1e39", "1..2", "1.2.3"];
    /// <summary>
    /// Each text goes between quotes unescaped, so it has to be valid JSON string content already:
    /// the C# literal for the path puts C:\\dir in the reply. An entry with a bare quote or a lone
    /// backslash would break replies that are required to parse.
    /// </summary>
    private static readonly string[] Texts = ["", "A B", "C:\\\\dir", "q\\\"uote", "\\u00e9t\\u00e9", "emoji \U0001F911", "x-y-z"];

    /// <summary>
    /// Target is the store key to check, or null when the outcome is not predicted. Valid defaults
    /// to false, so a command given a target and nothing more is one that must not write.
    /// </summary>
    private readonly record struct Cmd(string Json, string? Target, bool Valid = false);

    /// <summary>
    /// Replies / Shards is 125,000, a whole and even number, so each shard checks exactly 62,500
    /// undamaged replies and the total comes to 500,000. Other values must keep the division exact
    /// and the quotient even, or the count asserted below no longer matches.
    /// </summary>
    private const int Replies = 1_000_000;
    private const int Shards = 8;

    [Fact]
    public void A_million_replies_never_throw_and_only_valid_commands_write()
    {
        // Independent shards, each with its own seed, store and server link, run side by side:
        // the outcome is the same on every run, only the wall time shrinks.
        var results = new (int Checked, int Rejected)[Shards];
        // Each shard fills only its own slot of the array, so no lock is needed.
        Parallel.For(0, Shards, shard => results[shard] = RunShard(20261223 + shard, Replies / Shards));
        Assert.Equal(Replies / 2, results.Sum(r => r.Checked));
        // More than 100,000 of the 500,000 damaged replies have to be rejected, which proves that
        // the check on unparsed replies really ran.
        Assert.True(results.Sum(r => r.Rejected) > Replies / 10, "the damage should break most damaged replies");
    }

    private static (int Checked, int Rejected) RunShard(int seed, int replies)
    {
        var log = new CountingLog();
        var prefs = new RecordingPrefs();
        var rig = new DecoderRig(prefs, log);
        var rng = new Random(seed);
        var sb = new StringBuilder();
        var expected = new List<string>();
        int checkedReplies = 0, rejected = 0;

        for (int n = 0; n < replies; n++)
        {
            prefs.Reset();
            expected.Clear();
            string reply = Build(rng, sb, expected, n, out var forbidden);
            // Even replies stay intact and odd ones are damaged. Build runs for both, but its
            // predictions are used only for the intact ones.
            bool damaged = (n & 1) == 1;
            if (damaged) reply = Damage(rng, reply);

            // An exception that escapes here ends the shard and fails the test, which is how the
            // no-throw rule is checked.
            bool parsed = rig.Reply(reply);

            if (!damaged)
            {
                if (!parsed) Assert.Fail("a built reply did not parse: " + reply);
                // A skipped command does not make the reply fail to parse, so a reply full of bad
                // commands still has to return true and then pass this key check.
                foreach (var k in forbidden)
                    if (prefs.Written.Contains(k)) Assert.Fail("written by a command that did not parse: " + k + " in " + reply);
                foreach (var k in expected)
                    if (!prefs.Written.Contains(k)) Assert.Fail("not written: " + k + " in " + reply);
                checkedReplies++;
            }
            else if (!parsed)
            {
                // Valid commands may stand before the damage, so an empty set here shows that the
                // whole text is parsed before the first command runs. Damaged text that is still
                // JSON gets no key check, because its commands may have changed.
                if (prefs.Written.Count > 0) Assert.Fail("a reply that is not JSON wrote " + string.Join(",", prefs.Written) + ": " + reply);
                rejected++;
            }
        }
        Assert.True(log.Errors == 0, log.FirstError);
        return (checkedReplies, rejected);
    }

    /// <summary>A reply of a few commands; the target of a valid command must be written, that of an invalid one never.</summary>
    private static string Build(Random rng, StringBuilder sb, List<string> expected, int n, out List<string> forbidden)
    {
        forbidden = new List<string>();
        sb.Clear();
        // Zero to eight commands; zero gives an empty object, which must still parse.
        int count = rng.Next(0, 9);
        bool array = rng.Next(8) == 0;
        if (array) sb.Append('[');
        sb.Append('{');
        for (int i = 0; i < count; i++)
        {
            if (i > 0) sb.Append(',');
            var c = Command(rng, i);
            sb.Append(c.Json);
            if (c.Target is null) continue;
            if (c.Valid) expected.Add(c.Target);
            else forbidden.Add(c.Target);
        }
        sb.Append('}');
        // Follows the object with an empty array, a string and a number, so the commands must run
        // even when their neighbours in the array hold none.
        if (array) sb.Append(",[],\"x\",3]");
        return sb.ToString();
    }

    /// <summary>
    /// The index i goes into the checked keys, so a valid and an invalid command in one reply do
    /// not share a target. BAD_4 and DINERO_BACK are fixed keys, but only invalid commands aim at
    /// them.
    /// </summary>
    private static Cmd Command(Random rng, int i)
    {
        string idx = i.ToString(CultureInfo.InvariantCulture);
        string Pick(string[] a) => a[rng.Next(a.Length)];
        string Q(string s) => "\"" + s + "\"";
        switch (rng.Next(14))
        {
            case 0: return new(Q("PRE-INT-GOOD_I" + idx) + ":" + Q(Pick(GoodInts)), "GOOD_I" + idx, true);
            case 1: return new(Q("PRE-INT-BAD_I" + idx) + ":" + Q(Pick(BadInts)), "BAD_I" + idx);
            case 2: return new(Q("PRE-FLOAT-GOOD_F" + idx) + ":" + Q(Pick(GoodFloats)), "GOOD_F" + idx, true);
            case 3: return new(Q("PRE-FLOAT-BAD_F" + idx) + ":" + Q(Pick(BadFloats)), "BAD_F" + idx);
            // One more than the largest 64-bit value.
            case 4: return new(Q("PRE-LONG-BAD_L" + idx) + ":" + Q("9223372036854775808"), "BAD_L" + idx);
            case 5: return new(Q("PRE-STRING-GOOD_S" + idx) + ":" + Q(Pick(Texts)), "GOOD_S" + idx, true);
            case 6:
                {
                    // These are valid JSON but not strings, so the reply parses while the command
                    // has to be skipped.
                    string bare = rng.Next(4) switch { 0 => "12", 1 => "true", 2 => "null", _ => "{\"PRE-INT-BAD_N" + idx + "\":\"1\"}" };
                    return new(Q("PRE-" + (rng.Next(2) == 0 ? "INT" : "STRING") + "-BAD_V" + idx) + ":" + bare, "BAD_V" + idx);
                }
            // The extra dash gives the key four parts, and it must not be taken as a write to its
            // third part, BAD_4.
            case 7: return new(Q("PRE-INT-BAD_4-" + idx) + ":" + Q("1"), "BAD_4");
            case 8: return new(Q("RESTO-INT-BAD_R" + idx) + ":" + Q(Pick(BadInts)), "BAD_R" + idx);
            case 9: return new(Q("PRE-BOOL-GOOD_B" + idx) + ":" + Q(Pick(GoodInts)), "GOOD_B" + idx, true);
            // Any whole number is a valid flag value and must cause a write, even one such as 7
            // that stores false.
            case 10: return new(Q("WINNER-STRING-BAD_W" + idx) + ":" + Q(Pick(BadInts)), "WINNER_BAD_W" + idx);
            // The key written would be WINNER_ plus the third part, and the value is read as a
            // whole number although the middle part says STRING.
            case 11: return new(Q("TORNEOCELDAS-" + Pick(["NAME", "IDS", "PUNTOS", "EFFECTO", "POS"]) + "-" + Pick(["4", "-1", "x", "", "99999999999"])) + ":" + Q("1"), null);
            // Rows that are out of range, not numbers, empty or overflowing; "-1" also adds a dash
            // and so a fourth part. With no target, only exceptions and error lines can fail
            // these.
            case 12:
                {
                    // Keys are paired with values regardless of fit, so no outcome is predicted.
                    // They drive popups, codes and tournament state in orders a real reply might
                    // not use.
                    string[] keys = ["REGALO-OK", "REGALO-TEXTO", "CODE-REWARD", "CODE-VALOR", "CODE-RESULT", "METODO-CERRAR-x",
                                     "METODO-REGALO_FACEBOOK-x", "TORNEONEXT-a-b", "TORNEO-INFO-FIN", "TORNEO-INFO-RESTARPUNTOS",
                                     "GIFT-x-MENSAJE", "TORNEOWINNER-POS-x", "RANK-a-b", "PRE-DATE-D", "PRE-STRING-MAQ_FREQ"];
                    string value = rng.Next(3) switch { 0 => Pick(GoodInts), 1 => Pick(BadFloats), _ => Pick(Texts) };
                    return new(Q(Pick(keys)) + ":" + Q(value), null);
                }
            default: return new(Q("GIFT-x-DINERO") + ":" + Q(Pick(BadFloats)), "DINERO_BACK"); // no other command here writes it
        }
    }

    private static string Damage(Random rng, string s)
    {
        // Mostly JSON punctuation, number characters and letters of its literals, so that edits
        // land close to valid syntax; a raw newline is illegal inside a JSON string.
        const string alphabet = "{}[]\":,\\-0123456789.eE+ tfnulAZ\u00e9\n";
        var chars = new StringBuilder(s);
        int edits = 1 + rng.Next(3);
        for (int e = 0; e < edits; e++)
        {
            int op = rng.Next(4);
            // An earlier truncation can leave the text empty. The position is then 0, inserting
            // still works, and the guards send replace and remove to the truncation, which changes
            // nothing.
            int at = chars.Length == 0 ? 0 : rng.Next(chars.Length);
            switch (op)
            {
                case 0 when chars.Length > 0: chars[at] = alphabet[rng.Next(alphabet.Length)]; break;
                case 1: chars.Insert(at, alphabet[rng.Next(alphabet.Length)]); break;
                case 2 when chars.Length > 0: chars.Remove(at, 1); break;
                default: chars.Length = at; break; // truncated, as a dropped connection leaves it
            }
        }
        return chars.ToString();
    }
}
