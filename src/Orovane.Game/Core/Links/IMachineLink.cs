namespace Orovane.Game.Core.Links;

/// <summary>What other subsystems read of the machine.</summary>
public interface IMachineLink
{
    /// <summary>A spin is running.</summary>
    bool ENJUEGO { get; }
}
