using Orovane.Game.Core;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Game.Scene;

/// <summary>
/// Puts the cabinet's lights on the machine panel: the neon trim, the sunburst and the spotlights
/// behind the title, the marquee bulbs round the frame, the light sweeps over the reels, the pulsing
/// suspense light, and the bubbles rising in front of the machine (shown in Coralind only).
/// </summary>
public static class CabinetLights
{
    public const float BulbSize = 18f;
    private const float Half = 340f;

    public static void Place(SceneParts g, Node root, Node holder, Node maquina)
    {
        if (g.LIGHTS is not { } fx) return;
        int theme = ThemeTable.IsValid(g.MASTER.ID_APP) ? g.MASTER.ID_APP : 0;
        var accent = ThemePalette.Accent[theme];
        var earlier = maquina.Children.Where(c => c.Name != "FRAME").ToList();

        // Behind the title: the turning sunburst (the theme's hue on warm art) and two crossing spotlights.
        fx.Sunburst.Position = new Vec2(0, -292);
        fx.Sunburst.Size = new Vec2(340, 340);
        fx.Sunburst.Color = Rgba.White.WithAlpha(0.8f);
        fx.Sunburst.Material = fx.HUE_MOTHER.material;
        maquina.Add(fx.Sunburst);
        foreach (var (spot, x) in new[] { (fx.SpotLeft, -200f), (fx.SpotRight, 200f) })
        {
            spot.Position = new Vec2(x, -250);
            spot.Add(new Image(spot.Name + "_CONO", "spot_cone") { Position = new Vec2(0, -150), Size = new Vec2(190, 300), Color = Rgba.Lerp(accent, Rgba.White, 0.55f).WithAlpha(0.55f) });
            maquina.Add(spot);
        }

        fx.NeonTrim.Size = new Vec2(Half * 2 - 8, Half * 2 - 8);
        fx.NeonTrim.Color = Rgba.Lerp(accent, Rgba.White, 0.25f);
        maquina.Add(fx.NeonTrim);

        // Marquee bulbs along the frame's top and foot, chasing.
        AddRow(fx.MarqueeTop.ROOT, maquina, 15, i => new Vec2(-280 + i * 40, -Half + 13), accent);
        AddRow(fx.MarqueeBottom.ROOT, maquina, 15, i => new Vec2(280 - i * 40, Half - 13), accent);
        // The side rows stand just outside the frame, clear of the payline markers.
        AddRow(fx.MarqueeLeft.ROOT, maquina, 15, i => new Vec2(-Half - 9, 280 - i * 40), accent);
        AddRow(fx.MarqueeRight.ROOT, maquina, 15, i => new Vec2(Half + 9, -280 + i * 40), accent);

        // The title (its font material pulses a glow) and the rest keep drawing over what was added here.
        foreach (var n in earlier) n.BringToFront();

        // The sweeps cross the panel over the reels, kept inside the machine.
        var luces = maquina.Add(new Node("LUCES") { Size = new Vec2(Half * 2, Half * 2), ClipChildren = true });
        var tint = Rgba.Lerp(accent, Rgba.White, 0.6f).WithAlpha(0.8f);
        foreach (var light in fx.LUCES.Lights)
        {
            light.Color = tint;
            luces.Add(light);
        }

        // The suspense light pulses between warm white and orange.
        g.REELS.luz_1.Material = fx.SUSPENSE.material;

        // Bubbles rise in front of the machine from places at its foot and sides.
        root.Insert(IndexOf(root, holder) + 1, fx.BubblesRoot);
        fx.BubblesRoot.Add(fx.Emitter);
        foreach (var (x, y) in new[] { (90f, 880f), (630f, 860f), (360f, 900f), (60f, 600f), (660f, 560f), (200f, 760f), (520f, 740f) })
            fx.BubblesRoot.Add(new Node("POMPAS_SITIO")).Position = Canvas.At(x, y);
        fx.Emitter.Position = Canvas.At(360, 900);
    }

    private static void AddRow(Node row, Node maquina, int count, Func<int, Vec2> at, Rgba colour)
    {
        maquina.Add(row);
        for (int i = 0; i < count; i++)
            row.Add(new Image(row.Name + "_" + i, "marquee_bulb") { Position = at(i), Size = new Vec2(BulbSize, BulbSize), Color = colour });
    }

    private static int IndexOf(Node parent, Node child)
    {
        for (int i = 0; i < parent.Children.Count; i++)
            if (ReferenceEquals(parent.Children[i], child)) return i;
        return parent.Children.Count - 1;
    }
}
