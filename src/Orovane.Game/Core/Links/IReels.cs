using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Core.Links;

/// <summary>
/// What the machine asks of its three reels (the animated reels implement it; the tests' timing reels
/// run the same timings without drawing). The reels read the drawn cells from the machine when they stop.
/// </summary>
public interface IReels
{
    /// <summary>Shows the initial symbol of each reel and fills the rest of the strips.</summary>
    void CARGAINICIAL(int s1, int s2, int s3);

    /// <summary>One whole turn: start the three reels, stop them one after another on the drawn cells, reel 2 with suspense when asked; ends when reel 2 rests.</summary>
    IEnumerable<Wait?> GIRAR_REELS(bool SUPENSE);

    /// <summary>The player asked to stop quickly: the remaining stop orders go out at once.</summary>
    void STOP_REELS();

    /// <summary>Lights a result cell of a reel: <paramref name="line"/> 1 for a top-row cell, else 0.</summary>
    void ILUMNINAR(int reel, int line, bool ilu);

    /// <summary>Whether a reel is at rest.</summary>
    bool PARADA(int reel);
}
