namespace Orovane.Game.Server;

/// <summary>What the server link asks of the tournament marquee (CS_CAMERA_COLOR).</summary>
public interface IMarqueeLink
{
    /// <summary>Takes a new schedule line from the server (eight pieces joined by "@").</summary>
    void FORMATOS(string texto_duro);
}

/// <summary>Keeps the marquee lines the server sent, until the marquee exists.</summary>
public class MarqueeFeed : IMarqueeLink
{
    public List<string> Lines { get; } = new();
    public string Last => Lines.Count == 0 ? "" : Lines[^1];
    public virtual void FORMATOS(string texto_duro) => Lines.Add(texto_duro);
}
