using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Core.Links;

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
