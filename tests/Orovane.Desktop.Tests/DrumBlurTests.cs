using Orovane.Desktop.Rendering.Drawers;

namespace Orovane.Desktop.Tests;

public class DrumBlurTests
{
    [Fact]
    public void The_blur_smears_down_each_column_only_and_keeps_its_light()
    {
        // Two columns, 21 rows: a bright opaque pixel in the middle of the first, the second clear.
        const int w = 2, h = 21, radius = 3;
        var rgba = new byte[w * h * 4];
        for (int c = 0; c < 4; c++) rgba[(10 * w) * 4 + c] = 210;

        DrumDrawer.BoxBlurColumns(rgba, w, h, radius);

        int lit = 0, sum = 0;
        for (int y = 0; y < h; y++)
        {
            int v = rgba[(y * w) * 4 + 3];
            sum += v;
            if (v > 0) lit++;
            Assert.Equal(v, rgba[(y * w) * 4]); // premultiplied colour moves with its alpha
            Assert.Equal(0, rgba[(y * w + 1) * 4 + 3]); // nothing leaks sideways
        }
        Assert.Equal(2 * radius + 1, lit);
        Assert.Equal(210, sum);
        Assert.Equal(30, rgba[(7 * w) * 4 + 3]); // a flat streak across the window
        Assert.Equal(0, rgba[(6 * w) * 4 + 3]);
    }

    [Fact]
    public void Near_the_edges_the_blur_reads_clear_beyond_them()
    {
        const int w = 1, h = 5;
        var rgba = new byte[w * h * 4];
        Array.Fill(rgba, (byte)140);
        DrumDrawer.BoxBlurColumns(rgba, w, h, 1);
        Assert.Equal(93, rgba[3]);          // (0 + 140 + 140) / 3
        Assert.Equal(140, rgba[2 * 4 + 3]); // the middle keeps its value
    }
}
