/*
 * Builds the spin history popup and pages through it. BuildHistory creates a fixed set of row
 * nodes, which ShowHistoryPage rewrites for whichever page is shown, so it must run before the
 * popup is filled. OPEN_HISTORY shows the popup, and CARGAR_CONTENIDO calls FillHistory for it,
 * which copies the saved spins into _historyShown, newest first, and goes back to page 0.
 * HistoryStep then moves HistoryPage within the bounds given by HistoryPages and redraws from that
 * copy without reading the preferences again.
 */
using System.Globalization;
using Orovane.Game.Core;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Game.Popups;

// "HISTORY": the theme's last spins, newest first, a page of rows at a time.
public partial class CS_CARTELES
{
    /// <summary>Spins listed on one page of the history.</summary>
    public const int HistoryPerPage = 6;

    /// <summary>One row of the history: when, the cells, the bet, the win and the balance after.</summary>
    public sealed record HistoryRow(Node Row, Image Plate, Label Time, Label Date, Image[] Cells, Label Bet, Label Win, Label Detail, Label Balance);

    /// <summary>
    /// Holds HistoryPerPage rows once built, including those hidden on a short page; check
    /// Row.Visible before reading a row's labels.
    /// </summary>
    public IReadOnlyList<HistoryRow> HISTORY_ROWS => _historyRows;

    /// <summary>
    /// Null until BuildHistory has run, like the other nodes below.
    /// </summary>
    public Label HISTORY_EMPTY_TX { get; private set; } = null!;
    public Label HISTORY_PAGE_TX { get; private set; } = null!;
    public Button HISTORY_UP { get; private set; } = null!;
    public Button HISTORY_DOWN { get; private set; } = null!;

    /// <summary>The page shown, 0 the newest.</summary>
    public int HistoryPage { get; private set; }

    private readonly List<HistoryRow> _historyRows = new();
    private Label _historyEmptySub = null!;
    /// <summary>
    /// The spins being paged through, index 0 the newest. FillHistory replaces the whole list, so
    /// the pages stay steady while the popup is open.
    /// </summary>
    private List<HistoryEntry> _historyShown = [];

    // The rows wear the popups' deep colour of the theme, a won spin a little lighter.
    private Rgba RowPlain => _look.Deep.WithAlpha(0.72f);
    /// <summary>
    /// Worked out from _look on each read, so a page drawn after the look changes takes the new
    /// colours.
    /// </summary>
    private Rgba RowWon => Rgba.Lerp(_look.Deep, _look.InsetLit, 0.45f);

    /// <summary>
    /// Must run once: a second call would append another set of rows to _historyRows, and
    /// ShowHistoryPage would then run past the page size.
    /// </summary>
    private void BuildHistory()
    {
        var panel = AddPanel(Panel("HISTORY", 640, 1060, "HISTORY"));
        panel.Add(Text("HISTORY_SUB", "YOUR LAST SPINS, NEWEST FIRST", new Vec2(0, -378), 560, 40, 26, Gold));
        for (int i = 0; i < HistoryPerPage; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            // Rows are 128 apart and 118 high, which leaves gaps of 10. The sixth sits at y 350; a
            // seventh would land at 478, on top of the page buttons at 466, so raising
            // HistoryPerPage needs a new layout.
            var row = panel.Add(new Node("HISTORY_ROW_" + n) { Position = new Vec2(0, -290 + i * 128), Size = new Vec2(580, 118), Visible = false });
            var plate = row.Add(new Image("HISTORY_PLACA_" + n, "panel") { Size = new Vec2(580, 118), CornerRadius = 24, Color = RowPlain });
            var time = row.Add(Text("HISTORY_HORA_" + n, "", new Vec2(-222, -14), 112, 44, 34, Rgba.White));
            var date = row.Add(Text("HISTORY_FECHA_" + n, "", new Vec2(-222, 26), 112, 30, 22, Cream));
            row.Add(new Image("HISTORY_CELDAS_" + n, "") { Position = new Vec2(-108, 0), Size = new Vec2(112, 112), CornerRadius = 14, Color = Rgba.Black.WithAlpha(0.4f) });
            var cells = new Image[9];
            for (int c = 0; c < cells.Length; c++)
            {
                // Lays the nine cells out row by row around the centre of the dark plate: c = 5 is
                // column 2, row 1, so x is -108 + 36 = -72 and y is 0. The order must match that
                // of the entry's Cells.
                var at = new Vec2(-108 + (c % 3 - 1) * 36, (c / 3 - 1) * 36);
                cells[c] = row.Add(new Image("HISTORY_CELDA_" + n + "_" + c.ToString(CultureInfo.InvariantCulture), "") { Position = at, Size = new Vec2(35, 35), Visible = false });
            }
            var bet = row.Add(Text("HISTORY_BET_" + n, "", new Vec2(45, -34), 180, 30, 22, Cream, TextAlign.Left));
            var win = row.Add(Text("HISTORY_WIN_" + n, "", new Vec2(45, 0), 180, 40, 32, Gold, TextAlign.Left));
            var detail = row.Add(Text("HISTORY_DETALLE_" + n, "", new Vec2(45, 36), 180, 28, 19, Cream, TextAlign.Left));
            row.Add(Text("HISTORY_SALDO_TX_" + n, "BALANCE", new Vec2(212, -18), 128, 26, 18, Cream, TextAlign.Right));
            var balance = row.Add(Text("HISTORY_SALDO_" + n, "", new Vec2(212, 14), 128, 36, 26, Rgba.White, TextAlign.Right));
            _historyRows.Add(new HistoryRow(row, plate, time, date, cells, bet, win, detail, balance));
        }
        HISTORY_EMPTY_TX = panel.Add(Text("HISTORY_EMPTY_TX", "NO SPINS YET", new Vec2(0, -60), 560, 80, 52, Gold, outline: Plum));
        _historyEmptySub = panel.Add(Text("HISTORY_EMPTY_SUB", "YOUR SPINS WILL SHOW UP HERE.", new Vec2(0, 20), 560, 50, 30));
        HISTORY_UP = panel.Add(ActionButton("HISTORY_UP", "UP", new Vec2(-200, 466), "button_blue", _ => HistoryStep(-1), width: 170, height: 76));
        HISTORY_DOWN = panel.Add(ActionButton("HISTORY_DOWN", "DOWN", new Vec2(200, 466), "button_blue", _ => HistoryStep(+1), width: 170, height: 76));
        HISTORY_PAGE_TX = panel.Add(Text("HISTORY_PAGE_TX", "", new Vec2(0, 466), 200, 50, 32, Cream));
    }

    /// <summary>Opens the history at its newest spins (from the menu, which it replaces).</summary>
    public void OPEN_HISTORY()
    {
        SOUND.SONAR("clic_up");
        if (MainShown is not null) CERRAR();
        MOSTRAR("HISTORY");
    }

    /// <summary>Reads the history afresh and shows its first page.</summary>
    private void FillHistory()
    {
        // A new SpinHistory is made on each fill so that spins made since the last opening are
        // included. Its entries run from oldest to newest, hence the reversal into a separate
        // list.
        var kept = new SpinHistory(_ctx.Prefs, _ctx.Log).Entries;
        _historyShown = kept.Reverse().ToList();
        // Reset before drawing, because the page left from last time may not exist in the new
        // list.
        HistoryPage = 0;
        ShowHistoryPage();
    }

    /// <summary>
    /// Division rounded up: 6 spins give 11 / 6 = 1 page, 7 give 12 / 6 = 2. No spins would give 0,
    /// so the floor of 1 keeps the upper bound in HistoryStep from falling below 0.
    /// </summary>
    private int HistoryPages => Math.Max(1, (_historyShown.Count + HistoryPerPage - 1) / HistoryPerPage);

    /// <summary>A page up (newer, -1) or down (older, +1); nothing past either end.</summary>
    public void HistoryStep(int step)
    {
        // At either end the clamp gives back the current page, and the return below then skips
        // both the sound and the redraw.
        int page = Math.Clamp(HistoryPage + step, 0, HistoryPages - 1);
        if (page == HistoryPage) return;
        SOUND.SONAR("clic_up");
        HistoryPage = page;
        ShowHistoryPage();
    }

    private void ShowHistoryPage()
    {
        bool empty = _historyShown.Count == 0;
        HISTORY_EMPTY_TX.Visible = empty;
        _historyEmptySub.Visible = empty;
        int pages = HistoryPages;
        // With a single page there is nowhere to go, so the buttons and the page number are hidden
        // together.
        HISTORY_UP.Visible = HISTORY_DOWN.Visible = HISTORY_PAGE_TX.Visible = pages > 1;
        HISTORY_UP.Interactable = HistoryPage > 0;
        HISTORY_DOWN.Interactable = HistoryPage < pages - 1;
        // The end the list is at reads as out of use.
        HISTORY_UP.Color = HISTORY_UP.Interactable ? Rgba.White : Rgba.White.WithAlpha(0.4f);
        HISTORY_DOWN.Color = HISTORY_DOWN.Interactable ? Rgba.White : Rgba.White.WithAlpha(0.4f);
        HISTORY_PAGE_TX.Text = (HistoryPage + 1).ToString(CultureInfo.InvariantCulture) + " / " + pages.ToString(CultureInfo.InvariantCulture);

        // Read once, so that the whole page is judged against the same day even if midnight passes
        // meanwhile.
        var today = _ctx.Clock.Now.Date;
        for (int i = 0; i < _historyRows.Count; i++)
        {
            var row = _historyRows[i];
            // Page 2, row 3 is spin 2 * 6 + 3 = 15. With 14 spins, page 2 fills rows 0 and 1 and
            // hides the other four, which keep their old contents unseen.
            int index = HistoryPage * HistoryPerPage + i;
            row.Row.Visible = index < _historyShown.Count;
            if (!row.Row.Visible) continue;
            var e = _historyShown[index];
            row.Time.Text = e.At.ToString("HH:mm", CultureInfo.InvariantCulture);
            bool isToday = e.At.Date == today;
            row.Date.Visible = !isToday;
            // The year is added for spins from another year. The fixed culture keeps month names
            // the same whatever the device's language.
            row.Date.Text = e.At.ToString(e.At.Year == today.Year ? "MMM d" : "MMM d yyyy", GameCulture.EnUs).ToUpperInvariant();
            // Without a date below it the time moves to the middle of the row. Both cases set the
            // height because the row may have held another kind of spin before.
            row.Time.Position = new Vec2(row.Time.Position.X, isToday ? 0 : -14);
            for (int c = 0; c < row.Cells.Length; c++)
            {
                // Reads one entry per cell node, so a spin needs at least nine cells. A symbol
                // whose picture name is empty hides its cell.
                string picture = MAQUINA.SymbolPicture(e.Cells[c]);
                row.Cells[c].Visible = picture.Length > 0;
                row.Cells[c].Picture = picture;
            }
            row.Bet.Text = "BET " + MASTER.NUMBER_INT(e.Bet);
            bool won = e.Paid > 0;
            row.Plate.Color = won ? RowWon : RowPlain;
            row.Win.Text = won ? "WIN " + MASTER.NUMBER_INT(e.Paid) : "NO WIN";
            row.Win.Color = won ? Gold : Cream.WithAlpha(0.6f);
            var parts = new List<string>();
            if (e.Lines.Count > 0) parts.Add((e.Lines.Count == 1 ? "LINE " : "LINES ") + string.Join(", ", e.Lines.Select(l => l.Line.ToString(CultureInfo.InvariantCulture))));
            if (e.Bonus) parts.Add("BONUS +" + MASTER.NUMBER_INT(e.Prize));
            // With neither lines nor a bonus this is empty text, which clears what the reused row
            // showed before.
            row.Detail.Text = string.Join("   ", parts);
            row.Detail.Color = e.Bonus ? Gold : Cream;
            row.Balance.Text = MASTER.NUMBER_INT(e.After);
        }
    }
}
