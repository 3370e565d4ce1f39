namespace Orovane.Game.Core.Links;

/// <summary>What the server link asks of the tournament marquee (CS_CAMERA_COLOR).</summary>
public interface IMarqueeLink
{
    /// <summary>Takes a new schedule line from the server (eight pieces joined by "@").</summary>
    void FORMATOS(string texto_duro);
}
