using Orovane.Game.Core;
using Orovane.Game.Machine;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Game.Scene;

/// <summary>
/// The pay table the machine panel uncovers. What it says is read off the machine's own evaluation
/// (a payline of three given cells is evaluated by the same rules as a spin), so a row appears only
/// when it pays, and the bonus and the wild and scatter rules say what the rules really do.
/// The amounts are the machine's pay labels, rewritten for the current bet.
/// </summary>
public static class PayTable
{
    /// <summary>A cell of the table: the symbols it shows, the pay label it holds, its caption if any.</summary>
    public sealed record Row(string Name, int[] Symbols, int Pay, string? Caption);

    /// <summary>What the table of a theme shows.</summary>
    public sealed record Facts(IReadOnlyList<Row> Rows, int BonusCount, string BonusCaption, string BonusNote, string WildRule, string ScatterRule, int Lines);

    /// <summary>The index of each pay label's pay, as the machine writes them.</summary>
    public const int ScatterOne = 0, ScatterTwo = 1, AnyBars = 2, ScatterThree = 3, ThreeBar0 = 4, ThreePlain = 7, ThreeWild = 8;

    private const int Gap = SlotCore.Gap;

    /// <summary>Reads the table of a theme off its symbols and reel weights.</summary>
    public static Facts Describe(int lines, IReadOnlyList<CS_SYMBOL> symbols, IReadOnlyList<int> weights)
    {
        var core = new SlotCore(lines, symbols, weights);
        string Name(int s) => symbols[s].Name;
        const int scatter = SlotCore.ScatterSymbol, wild = SlotCore.WildSymbol, bonus = SlotCore.BonusSymbol;

        var rows = new List<Row>
        {
            new("PAY_SCATTER_1", [scatter], ScatterOne, null),
            new("PAY_SCATTER_2", [scatter, scatter], ScatterTwo, null),
            new("PAY_SCATTER_3", [scatter, scatter, scatter], ScatterThree, null),
        };
        for (int b = 0; b < 3; b++) rows.Add(new("PAY_BAR_" + b, [b, b, b], ThreeBar0 + b, null));
        // Mixed bars earn a place only where they pay something.
        if (core.PayOf(0, 1, 2, out _) > 0f) rows.Add(new("PAY_ANY_BARS", [0, 1, 2], AnyBars, "ANY 3 BARS"));
        rows.Add(new("PAY_PLAIN", [4, 4, 4], ThreePlain, null));
        rows.Add(new("PAY_WILD", [wild, wild, wild], ThreeWild, null));

        core.PayOf(Gap, Gap, bonus, out bool single);
        core.PayOf(bonus, bonus, bonus, out bool three);
        int count = single ? 1 : three ? 3 : 0;
        var reels = Enumerable.Range(0, 3).Where(r => weights[bonus * 3 + r] > 0).ToArray();
        string caption = count switch
        {
            1 => lines == 1 ? "ONE ON THE LINE STARTS THE BONUS GAME" : "ONE ON A LINE STARTS THE BONUS GAME",
            3 => lines == 1 ? "3 ON THE LINE START THE BONUS GAME" : "3 ON A LINE START THE BONUS GAME",
            _ => "",
        };
        string note = reels.Length == 1 ? "It lands on reel " + (reels[0] + 1) + " only"
            : count == 3 && !BonusWith(core, bonus, wild) ? "A wild does not stand in for it"
            : "";

        // The wild: what it stands in for, whether it counts with the scatter, whether it multiplies.
        float plain = core.PayOf(4, 4, 4, out _), plainWithWild = core.PayOf(4, 4, wild, out _);
        bool asScatter = core.PayOf(scatter, wild, Gap, out _) == core.ScatterPay(2) && core.ScatterPay(2) != core.ScatterPay(1);
        bool notBonus = count == 3 && !BonusWith(core, bonus, wild);
        string wildRule = Name(wild) + ": any symbol" + (asScatter ? ", counts as " + Name(scatter) : "") + (notBonus ? ", not " + Name(bonus) : "")
            + (plainWithWild > plain ? " · multiplies" : " · no multiplier");

        // The scatter: counted only on a payline, anywhere on it, and its pay replaces the line's other win.
        bool replaces = core.PayOf(scatter, wild, wild, out _) < core.PayOf(wild, wild, wild, out _);
        string scatterRule = Name(scatter) + " pays anywhere on " + (lines == 1 ? "the line" : "a line") + ", by count"
            + (replaces ? "; that line pays only it" : "");
        return new Facts(rows, count, caption, note, wildRule, scatterRule, lines);
    }

    private static bool BonusWith(SlotCore core, int bonus, int wild)
    {
        core.PayOf(bonus, bonus, wild, out bool b);
        return b;
    }

    /// <summary>The table of a theme as the game starts it: the theme's symbols and reel weights.</summary>
    public static Facts Describe(int theme, IReadOnlyList<CS_SYMBOL>? symbols = null)
    {
        var row = ThemeTable.Rows[ThemeTable.IsValid(theme) ? theme : 0];
        return Describe(row.Lines, symbols ?? ThemeSymbols.For(theme), SlotCore.ParseFreq(row.Freq));
    }

    /// <summary>Builds the table into the machine holder, behind the machine panel.</summary>
    public static void Build(SceneParts g, Node holder, int theme)
    {
        var light = ThemePalette.LightText[theme];
        var accent = ThemePalette.Accent[theme];
        var dark = ThemePalette.DarkText[theme];
        var symbolObjects = g.MAQUINA.Children ?? ThemeSymbols.For(theme);
        var facts = Describe(theme, symbolObjects);
        var pictures = symbolObjects.Select(x => x.SP_imagen.Picture).ToArray();
        bool five = facts.Lines == 5;

        var info = holder.Add(new Image("INFO", "panel")
        {
            Size = GameScene.MachineSize - new Vec2(20, 20),
            CornerRadius = 36,
            Color = ThemePalette.TournamentPanel[theme],
            GradientBottom = ThemePalette.Panel[theme],
        });
        info.Add(new Label("INFO_TITLE", "PAY TABLE") { Position = new Vec2(0, five ? -292 : -286), Size = new Vec2(560, 50), FontSize = five ? 42 : 48, Color = accent, OutlineColor = dark, OutlineWidth = 3 });

        // The cells, three to a row; a short last row is centred.
        float pitch = five ? 106 : 124, cellH = five ? 100 : 116, top = five ? -214 : -200;
        float pic = five ? 46 : 54, picY = five ? -16 : -20, payY = five ? 28 : 34, payFont = five ? 28 : 32;
        var rows = facts.Rows;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            int line = i / 3, inLine = Math.Min(3, rows.Count - line * 3);
            float x = (i % 3 - (inLine - 1) / 2f) * 210, y = top + line * pitch;
            var cell = info.Add(new Image(row.Name, "panel") { Position = new Vec2(x, y), Size = new Vec2(196, cellH), CornerRadius = 18, Color = GameScene.Plate(theme) });
            int n = row.Symbols.Length;
            float picAt = row.Caption is null ? picY : picY - 8;
            for (int c = 0; c < n; c++)
                cell.Add(new Image(row.Name + "_" + c, Picture(pictures, row.Symbols[c])) { Position = new Vec2((c - (n - 1) / 2f) * (pic + 4), picAt), Size = new Vec2(pic, pic) });
            if (row.Caption is not null)
                cell.Add(new Label(row.Name + "_TX", row.Caption) { Position = new Vec2(0, picAt + pic / 2 + 7), Size = new Vec2(180, 16), FontSize = 15, Color = accent });
            var label = g.MAQUINA.TX_PAY[row.Pay];
            cell.Add(label);
            label.Position = new Vec2(0, row.Caption is null ? payY : payY + 6);
            label.Size = new Vec2(180, row.Caption is null ? 38 : 30);
            label.FontSize = row.Caption is null ? payFont : payFont - 4;
            label.Color = light;
            g.MASTER.TEXTO.Add(label);
        }

        // The bonus: as many symbols as start it, and what starts it.
        float bonusY = top + (rows.Count + 2) / 3 * pitch - pitch / 2 + (five ? 38 : 44);
        var bonus = info.Add(new Image("INFO_BONUS_ROW", "panel") { Position = new Vec2(0, bonusY), Size = new Vec2(616, 62), CornerRadius = 18, Color = GameScene.Plate(theme) });
        for (int c = 0; c < facts.BonusCount; c++)
            bonus.Add(new Image("INFO_BONUS_" + c, Picture(pictures, SlotCore.BonusSymbol)) { Position = new Vec2(-262 + c * 50, 0), Size = new Vec2(48, 48) });
        float textX = -262 + facts.BonusCount * 50 - 24 + 8;
        float textW = 300 - textX - 12;
        bool note = facts.BonusNote.Length > 0;
        bonus.Add(new Label("INFO_BONUS_TX", facts.BonusCaption)
        {
            Position = new Vec2(textX + textW / 2, note ? -11 : 0),
            Size = new Vec2(textW, 28),
            FontSize = 24,
            Color = accent,
        });
        if (note)
            bonus.Add(new Label("INFO_BONUS_NOTE", facts.BonusNote) { Position = new Vec2(textX + textW / 2, 16), Size = new Vec2(textW, 22), FontSize = 18, Color = light, Bold = false });

        // The wild and the scatter, one line each.
        float ruleY = bonusY + 31 + (five ? 20 : 26);
        info.Add(new Label("INFO_WILD", facts.WildRule) { Position = new Vec2(0, ruleY), Size = new Vec2(612, 26), FontSize = five ? 20 : 22, Color = light });
        info.Add(new Label("INFO_SCATTER", facts.ScatterRule) { Position = new Vec2(0, ruleY + (five ? 27 : 32)), Size = new Vec2(612, 26), FontSize = five ? 20 : 22, Color = light });

        if (five) AddPaylines(info, theme, ruleY + 60);
        else info.Add(new Label("INFO_LINES_TX", "ONE LINE: THE MIDDLE ROW") { Position = new Vec2(0, ruleY + 66), Size = new Vec2(560, 24), FontSize = 20, Color = accent });
    }

    /// <summary>The diagram of each payline: a small grid with its cells lit, numbered by its lamp.</summary>
    private static void AddPaylines(Node info, int theme, float at)
    {
        var accent = ThemePalette.Accent[theme];
        var dark = ThemePalette.DarkText[theme];
        var light = ThemePalette.LightText[theme];
        info.Add(new Label("INFO_LINES_TX", SlotCore.PaylineCells.Length + " LINES, EACH PAID ON ITS OWN") { Position = new Vec2(0, at), Size = new Vec2(560, 22), FontSize = 18, Color = light, Bold = false });
        const float cell = 18, step = 21;
        float y = at + 62;
        for (int l = 0; l < SlotCore.PaylineCells.Length; l++)
        {
            var group = info.Add(new Image("INFO_LINE_" + l, "panel") { Position = new Vec2((l - 2) * 122, y), Size = new Vec2(112, 80), CornerRadius = 14, Color = GameScene.Plate(theme) });
            var lit = SlotCore.PaylineCells[l];
            for (int c = 0; c < SlotCore.Cells; c++)
            {
                bool on = Array.IndexOf(lit, c) >= 0;
                group.Add(new Image("INFO_LINE_" + l + "_" + c, "plain")
                {
                    Position = new Vec2(14 + (c % 3 - 1) * step, (c / 3 - 1) * step),
                    Size = new Vec2(cell, cell),
                    CornerRadius = 4,
                    Color = on ? accent : Rgba.White.WithAlpha(0.16f),
                });
            }
            // The lamp stands where the cabinet's does: level with the line's first cell, further out for a diagonal.
            float lampY = GameScene.LampY(l, left: true) / GameScene.RowStep * step;
            var lamp = group.Add(new Image("INFO_LINE_LAMP_" + l, "payline_marker") { Position = new Vec2(-36, Math.Clamp(lampY, -30, 30)), Size = new Vec2(22, 22), Color = accent });
            lamp.Add(new Label("INFO_LINE_N_" + l, (l + 1).ToString(GameCulture.EnUs)) { Size = new Vec2(18, 18), FontSize = 14, Color = dark });
        }
    }

    private static string Picture(string[] pictures, int s) => s >= 0 && s < pictures.Length ? pictures[s] : "";
}
