using Orovane.Game.Platform;

namespace Orovane.Game.Server;

/// <summary>
/// What the server link writes and calls on the tournament (CS_TORNEO): its info fields, the four
/// ranking rows, the redraw after a refresh and the row effect.
/// </summary>
public interface ITournamentLink
{
    string NAME { get; set; }
    int SEGUNDOS_RESTANTES { get; set; }
    int MULTI { get; set; }
    int PREMIO { get; set; }
    int PLAYER { get; set; }
    int MIPOS { get; set; }

    /// <summary>The four ranking rows, created with length 4.</summary>
    int[] ARRAY_IDS { get; }
    string[] ARRAY_NAMES { get; }
    string[] ARRAY_AVATAR { get; }
    int[] ARRAY_PREMIO { get; }
    int[] ARRAY_POS { get; }
    float[] ARRAY_PUNTOS { get; }

    /// <summary>Redraws the panel from the fields; called after each tournament refresh that got an answer.</summary>
    void CHANGE();

    /// <summary>The highlight effect on ranking row <paramref name="id"/> of kind <paramref name="tipo"/>.</summary>
    IEnumerable<Wait?> EFECTO(int id, int tipo);
}

/// <summary>
/// The tournament's data as the server sends it, until the tournament panel exists: it holds the
/// fields and counts redraws and effects so the link can be run and checked on its own.
/// </summary>
public class TournamentFeed : ITournamentLink
{
    public const int Rows = 4;

    public string NAME { get; set; } = "";
    public int SEGUNDOS_RESTANTES { get; set; }
    public int MULTI { get; set; }
    public int PREMIO { get; set; }
    public int PLAYER { get; set; }
    public int MIPOS { get; set; }
    public int[] ARRAY_IDS { get; } = new int[Rows];
    public string[] ARRAY_NAMES { get; } = ["", "", "", ""];
    public string[] ARRAY_AVATAR { get; } = ["", "", "", ""];
    public int[] ARRAY_PREMIO { get; } = new int[Rows];
    public int[] ARRAY_POS { get; } = new int[Rows];
    public float[] ARRAY_PUNTOS { get; } = new float[Rows];

    public int Redraws { get; private set; }
    public List<(int Id, int Tipo)> Effects { get; } = new();

    public virtual void CHANGE() => Redraws++;

    public virtual IEnumerable<Wait?> EFECTO(int id, int tipo)
    {
        Effects.Add((id, tipo));
        yield break;
    }
}
