using Orovane.Game.Core.Links;

namespace Orovane.Game.Server;

/// <summary>Keeps the marquee lines the server sent, until the marquee exists.</summary>
public class MarqueeFeed : IMarqueeLink
{
    public List<string> Lines { get; } = new();
    public string Last => Lines.Count == 0 ? "" : Lines[^1];
    public virtual void FORMATOS(string texto_duro) => Lines.Add(texto_duro);
}
