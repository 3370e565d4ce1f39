using Orovane.Game.Core;

namespace Orovane.Game.Machine;

/// <summary>What the machine's math needs to know of a theme.</summary>
public sealed record MachineTheme(int Id, string Name, int Lines, string Freq, int Hueco, int Bonus2, bool X2Lamp, bool Progressive)
{
    /// <summary>The theme table's row with the machine's own per-theme rules: the x2 lamp (theme 0) and the progressive board (theme 2).</summary>
    public static MachineTheme For(int id)
    {
        if (!ThemeTable.IsValid(id)) throw new ArgumentOutOfRangeException(nameof(id), "themes are 0, 1 and 2");
        var row = ThemeTable.Rows[id];
        return new MachineTheme(id, row.Name, row.Lines, row.Freq, row.Hueco,
            row.Pompas ? ThemeSymbols.ForcedBonusPerThousand : 0, X2Lamp: id == 0, Progressive: id == 2);
    }

    public SlotCore CreateCore(Platform.ILog? log = null) =>
        new(Lines, ThemeSymbols.For(Id), SlotCore.ParseFreq(Freq), log);
}
