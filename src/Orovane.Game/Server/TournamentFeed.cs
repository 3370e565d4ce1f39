using Orovane.Game.Core.Links;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Server;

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
