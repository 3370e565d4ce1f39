/*
 * Holds one fixed set of colours per theme, each built once and shared by its users, and picks
 * among them by theme number.
 */
using Orovane.Game.Platform;

namespace Orovane.Desktop.Rendering.Painters;

/// <summary>The colours of a theme's cabinet: 0 Ambergrove (amber and forest), 1 Coralind (coral and sea), 2 Glintmoor (violet and silver).</summary>
public sealed record Palette(Rgba Deep, Rgba Base, Rgba Light, Rgba Accent, Rgba Metal, Rgba MetalDark, Rgba Glow)
{
    public static readonly Palette Ambergrove = new(
        Deep: Rgba.Hex("1a0e05"), Base: Rgba.Hex("5a2a0a"), Light: Rgba.Hex("c8741c"),
        Accent: Rgba.Hex("2f7d3a"), Metal: Rgba.Hex("ffd56a"), MetalDark: Rgba.Hex("9a6414"), Glow: Rgba.Hex("ffb23d"));

    public static readonly Palette Coralind = new(
        Deep: Rgba.Hex("031a2a"), Base: Rgba.Hex("0b4a66"), Light: Rgba.Hex("1fa3b8"),
        Accent: Rgba.Hex("ff6f59"), Metal: Rgba.Hex("ffe3b0"), MetalDark: Rgba.Hex("b3744a"), Glow: Rgba.Hex("5ff2e6"));

    public static readonly Palette Glintmoor = new(
        Deep: Rgba.Hex("0e0718"), Base: Rgba.Hex("35185c"), Light: Rgba.Hex("7d4cc2"),
        Accent: Rgba.Hex("3ed6a0"), Metal: Rgba.Hex("e8ecf5"), MetalDark: Rgba.Hex("7a80a0"), Glow: Rgba.Hex("c99bff"));

    /// <summary>
    /// Any number but 1 or 2, negatives included, gives Ambergrove, so this never throws.
    /// ButtonPainter clamps instead: theme 7 means Ambergrove here, but the accent at index 2
    /// there.
    /// </summary>
    public static Palette For(int theme) => theme switch { 1 => Coralind, 2 => Glintmoor, _ => Ambergrove };
}
