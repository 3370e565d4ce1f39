namespace Orovane.Game.Core.Links;

/// <summary>An object whose start-up is called by CS_MASTER, in the fixed start-up order.</summary>
public interface IMasterStart
{
    void MASTER_START();
}
