using Orovane.Game.Platform.SceneModel;

namespace Orovane.Game.Core;

/// <summary>The three themes' colours: Ambergrove (warm amber), Coralind (coral and sea), Glintmoor (violet moor).</summary>
public static class ThemePalette
{
    public static readonly Rgba[] Panel = [Rgba.Hex("3A1F0B"), Rgba.Hex("083A4A"), Rgba.Hex("24123F")];
    public static readonly Rgba[] TournamentPanel = [Rgba.Hex("5A2E0E"), Rgba.Hex("0B5566"), Rgba.Hex("3B1D66")];
    public static readonly Rgba[] DarkText = [Rgba.Hex("2A1403"), Rgba.Hex("032A33"), Rgba.Hex("1A0B30")];
    public static readonly Rgba[] LightText = [Rgba.Hex("FFE7B0"), Rgba.Hex("D9FBFF"), Rgba.Hex("EBDDFF")];
    public static readonly float[] Hue = [0f, 0.45f, 0.75f];

    /// <summary>Background gradient top and bottom, frame gold, accent.</summary>
    public static readonly Rgba[] BackgroundTop = [Rgba.Hex("6B2F0A"), Rgba.Hex("0E6E7E"), Rgba.Hex("3E1F73")];
    public static readonly Rgba[] BackgroundBottom = [Rgba.Hex("1E0A02"), Rgba.Hex("03202B"), Rgba.Hex("0E0620")];
    public static readonly Rgba[] Frame = [Rgba.Hex("F2B640"), Rgba.Hex("FF8A6B"), Rgba.Hex("C9B6FF")];
    public static readonly Rgba[] Accent = [Rgba.Hex("FFD466"), Rgba.Hex("7FF3E6"), Rgba.Hex("FF7BE0")];

    /// <summary>The popups' plate (top, and the deep colour of its bottom, insets and outlines), title band and muted text.</summary>
    public static readonly Rgba[] PopupPlate = [Rgba.Hex("8A4A16"), Rgba.Hex("136F82"), Rgba.Hex("5B2A86")];
    public static readonly Rgba[] PopupDeep = [Rgba.Hex("3A1A06"), Rgba.Hex("06303C"), Rgba.Hex("2A0F3F")];
    public static readonly Rgba[] PopupBand = [Rgba.Hex("FFD95A"), Rgba.Hex("FF9B7A"), Rgba.Hex("DCCBFF")];
    public static readonly Rgba[] PopupBandBottom = [Rgba.Hex("D9891C"), Rgba.Hex("D9503A"), Rgba.Hex("8A66DE")];
    public static readonly Rgba[] PopupInset = [Rgba.Hex("5A2E0E"), Rgba.Hex("0B5566"), Rgba.Hex("3C1A5C")];
    public static readonly Rgba[] PopupInsetLit = [Rgba.Hex("A65C1A"), Rgba.Hex("1C8CA0"), Rgba.Hex("7A3BB0")];
    public static readonly Rgba[] PopupMuted = [Rgba.Hex("E3C79E"), Rgba.Hex("A9D6DC"), Rgba.Hex("C9B6DE")];
}
