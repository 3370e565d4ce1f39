using Orovane.Game.Core;
using Orovane.Game.Machine;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Game.Scene;

/// <summary>
/// The winning paylines over the reel window. Each line is a band of light drawn through the centres
/// of exactly the cells it reads, under framed copies of the winning cells' symbols, so the symbols
/// stay readable and the line shows between them. After a win on several lines all of them light
/// together for a moment, then each in turn with a plate telling what it paid, until the reels turn.
/// </summary>
public sealed class WinLineView
{
    /// <summary>Seconds all winning lines show together, then seconds each line shows alone.</summary>
    public const double AllSeconds = 1.0;
    public const double EachSeconds = 0.8;

    // Where a winning symbol's frame sits: the middle row's face is flat, the end rows' are foreshortened
    // and lean towards the middle, like the drum shows them.
    private static readonly Vec2 MiddleTile = new(172, 168);
    private static readonly Vec2 EndTile = new(172, 148);
    private const float EndTileShift = 7f;

    private readonly Node[] _lines;
    private readonly Image[] _tiles;
    private readonly Image[] _tileSymbols;
    private readonly Image[] _plates;
    private readonly Label[] _plateTexts;

    private readonly long[] _amounts = new long[SlotCore.PaylineCells.Length];
    private readonly int[] _cells = new int[SlotCore.PaylineCells.Length];
    private readonly List<int> _won = [];
    private double _since;
    private int _shown = -2;

    private WinLineView(Node[] lines, Image[] tiles, Image[] tileSymbols, Image[] plates, Label[] plateTexts)
    {
        _lines = lines;
        _tiles = tiles;
        _tileSymbols = tileSymbols;
        _plates = plates;
        _plateTexts = plateTexts;
    }

    /// <summary>The band of each payline (its segments are its children).</summary>
    public IReadOnlyList<Node> Lines => _lines;

    /// <summary>The frame over each of the nine cells, shown while a shown line won on that cell.</summary>
    public IReadOnlyList<Image> Tiles => _tiles;

    /// <summary>The plate on each payline with what it paid.</summary>
    public IReadOnlyList<Image> Plates => _plates;

    public IReadOnlyList<Label> PlateTexts => _plateTexts;

    /// <summary>The lines that won the last evaluation, in payline order, and what each paid in coins.</summary>
    public IReadOnlyList<int> Won => _won;

    public long Amount(int line) => _amounts[line];

    /// <summary>The centre of a cell in the reel window (cell = reel + 3 × row).</summary>
    public static Vec2 CellCentre(int cell) => new((cell % 3 - 1) * GameScene.ReelPitch, (cell / 3 - 1) * GameScene.RowStep);

    /// <summary>The points a payline's band passes through: the centres of its cells, reel by reel.</summary>
    public static Vec2[] Points(int line) => SlotCore.PaylineCells[line].Select(CellCentre).ToArray();

    /// <summary>Where the band starts and ends: at the payline's lamps on both sides of the window.</summary>
    public static (Vec2 Left, Vec2 Right) Ends(int line) => (new(-GameScene.LampX, GameScene.LampY(line, left: true)), new(GameScene.LampX, GameScene.LampY(line, left: false)));

    /// <summary>
    /// Which line shows <paramref name="elapsed"/> seconds after a win on <paramref name="count"/> lines:
    /// -1 for all of them together (a single line is always shown together with its plate), else the
    /// index into the winning lines.
    /// </summary>
    public static int ShownAt(double elapsed, int count)
    {
        if (count <= 1 || elapsed < AllSeconds) return -1;
        return (int)((elapsed - AllSeconds) / EachSeconds) % count;
    }

    /// <summary>Builds the frames, the bands, the framed symbols and the plates into the reel window, in that order.</summary>
    public static WinLineView Build(Node window, int theme)
    {
        var accent = ThemePalette.Accent[theme];
        // The frames' faces cover the drum's pictures of the winning cells; the bands run over the faces
        // and under flat copies of the symbols, so each line is seen to pass behind what it reads.
        var frames = window.Add(new Node("WIN_CELLS"));
        var tiles = new Image[SlotCore.Cells];
        for (int c = 0; c < tiles.Length; c++)
        {
            var size = TileSize(c);
            var tile = frames.Add(new Image("WIN_CELL_" + c, "panel") { Position = TileAt(c), Size = size, CornerRadius = 20, Color = accent, Glow = 0.7f, Visible = false });
            tile.Add(new Image("WIN_CELL_FACE_" + c, "plain")
            {
                Size = size - new Vec2(18, 18),
                CornerRadius = 14,
                Color = new Rgba(1f, 0.99f, 0.95f),
                GradientBottom = new Rgba(0.93f, 0.9f, 0.84f),
            });
            tiles[c] = tile;
        }

        var bands = window.Add(new Node("WIN_LINES"));
        var lines = new Node[SlotCore.PaylineCells.Length];
        for (int l = 0; l < lines.Length; l++)
        {
            var line = bands.Add(new Node("WIN_LINE_" + l) { Visible = false });
            var (left, right) = Ends(l);
            var p = Points(l);
            Vec2[] path = [left, p[0], p[1], p[2], right];
            for (int k = 0; k + 1 < path.Length; k++)
                line.Add(Segment("WIN_LINE_" + l + "_" + k, path[k], path[k + 1], accent));
            lines[l] = line;
        }

        var faces = window.Add(new Node("WIN_SYMBOLS"));
        var symbols = new Image[SlotCore.Cells];
        for (int c = 0; c < symbols.Length; c++)
            symbols[c] = faces.Add(new Image("WIN_CELL_SYMBOL_" + c) { Position = TileAt(c), Size = new Vec2(150, c / 3 == 1 ? 150 : 132), Visible = false });

        var plateLayer = window.Add(new Node("WIN_PLATES"));
        var plates = new Image[lines.Length];
        var texts = new Label[lines.Length];
        for (int l = 0; l < lines.Length; l++)
        {
            // On the line, over the foot of its middle cell's frame, where it hides the least of the symbol.
            var mid = Points(l)[1];
            float y = mid.Y + (SlotCore.PaylineCells[l][1] / 3 == 1 ? MiddleTile.Y / 2 - 8 : EndTile.Y / 2 - 14);
            plates[l] = plateLayer.Add(new Image("WIN_PLATE_" + l, "panel")
            {
                Position = new Vec2(0, y),
                Size = new Vec2(236, 44),
                CornerRadius = 22,
                Color = Rgba.Lerp(ThemePalette.BackgroundBottom[theme], Rgba.Black, 0.45f),
                Visible = false,
            });
            texts[l] = plates[l].Add(new Label("WIN_PLATE_TX_" + l) { Size = new Vec2(220, 34), FontSize = 26, Color = accent });
        }
        return new WinLineView(lines, tiles, symbols, plates, texts);
    }

    private static Vec2 TileSize(int cell) => cell / 3 == 1 ? MiddleTile : EndTile;

    private static Vec2 TileAt(int cell)
    {
        int row = cell / 3;
        return CellCentre(cell) + new Vec2(0, row == 1 ? 0 : (1 - row) * EndTileShift);
    }

    // One stretch of the band, from a to b: the picture's lamps sit half its height inside each end.
    private static Image Segment(string name, Vec2 a, Vec2 b, Rgba color)
    {
        const float height = 30;
        var d = b - a;
        float len = MathF.Sqrt(d.X * d.X + d.Y * d.Y);
        return new Image(name, "win_line")
        {
            Position = new Vec2((a.X + b.X) / 2, (a.Y + b.Y) / 2),
            Size = new Vec2(len + height, height),
            Rotation = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI,
            Color = color,
        };
    }

    /// <summary>Puts out every line, frame and plate (the reels are turning).</summary>
    public void Clear()
    {
        _won.Clear();
        _shown = -2;
        Show(-2);
    }

    /// <summary>
    /// Takes a new evaluation: the lines that paid (a line the rules highlight but that pays nothing
    /// does not light), their coins (by <paramref name="coins"/>, at the spin's bet), and the cells each lit.
    /// </summary>
    public void Take(SlotCore core, ReadOnlySpan<int> comb, IReadOnlyList<Image> pictures, Func<float, long> coins, double now, int lines)
    {
        _won.Clear();
        var pays = core.LinePays;
        for (int l = 0; l < _lines.Length; l++)
        {
            _amounts[l] = l < lines && l < pays.Length && pays[l] > 0f ? coins(pays[l]) : 0;
            _cells[l] = l < lines ? core.LineCells(l) : 0;
            if (_amounts[l] > 0) _won.Add(l);
            _plateTexts[l].Text = "LINE " + (l + 1).ToString(GameCulture.EnUs) + " · " + Fmt.N0(_amounts[l]) + " " + Label.CoinTag;
        }
        for (int c = 0; c < _tiles.Length; c++)
        {
            int s = c < comb.Length ? comb[c] : -1;
            _tileSymbols[c].Picture = s >= 0 && s < pictures.Count ? pictures[s].Picture : "";
        }
        _since = now;
        _shown = -2;
        Update(now);
    }

    /// <summary>Shows what the cycle calls for at <paramref name="now"/> (game seconds).</summary>
    public void Update(double now)
    {
        if (_won.Count == 0) return;
        int shown = ShownAt(now - _since, _won.Count);
        if (shown == _shown) return;
        _shown = shown;
        Show(shown);
    }

    /// <summary>The line shown alone now (a payline number), -1 while all show together, -2 when none.</summary>
    public int ShownLine => _won.Count == 0 ? -2 : _shown < 0 ? (_won.Count == 1 ? _won[0] : -1) : _won[_shown];

    private void Show(int shown)
    {
        int cells = 0;
        for (int l = 0; l < _lines.Length; l++)
        {
            int at = _won.IndexOf(l);
            bool on = at >= 0 && (shown == -1 || shown == at);
            _lines[l].Visible = on;
            _plates[l].Visible = on && (shown >= 0 || _won.Count == 1);
            if (on) cells |= _cells[l];
        }
        for (int c = 0; c < _tiles.Length; c++)
            _tiles[c].Visible = _tileSymbols[c].Visible = (cells & (1 << c)) != 0 && _tileSymbols[c].Picture.Length > 0;
    }
}
