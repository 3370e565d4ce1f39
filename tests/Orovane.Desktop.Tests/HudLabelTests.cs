using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Raylib_cs;

namespace Orovane.Desktop.Tests;

/// <summary>
/// The cabinet's number labels in the real fonts, painted by the real renderer into a hidden window:
/// the coin icon before a counting number, and the longest texts the top bar holds kept inside their boxes.
/// </summary>
[Collection(GameProcesses.Name)]
public class HudLabelTests(ArtWindow window) : IClassFixture<ArtWindow>
{
    private const int Side = ArtRig.Side;

    private void InWindow(Action<ArtRig> body)
    {
        Assert.True(window.Ready);
        using var rig = new ArtRig(0.37f);
        body(rig);
        Assert.DoesNotContain(rig.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    private static Color[] All(ArtRig rig, Label label)
    {
        var img = rig.Paint(label);
        var px = new Color[Side * Side];
        for (int y = 0; y < Side; y++)
            for (int x = 0; x < Side; x++) px[y * Side + x] = Raylib.GetImageColor(img, x, y);
        Raylib.UnloadImage(img);
        return px;
    }

    private static Label Number(string text, bool coin, float w = 236, float h = 60, float font = 42) =>
        new("N", text) { Size = new Vec2(w, h), FontSize = font, Color = Rgba.White, CoinIcon = coin, OutlineColor = Rgba.Black, OutlineWidth = 2 };

    [NeedsDisplayFact]
    public void A_coin_icon_label_paints_as_its_number_after_the_coin_tag()
    {
        InWindow(rig =>
        {
            var icon = All(rig, Number("7,500", coin: true));
            var tagged = All(rig, Number(Label.CoinTag + "7,500", coin: false));
            var bare = All(rig, Number("7,500", coin: false));
            Assert.Equal(tagged, icon);
            Assert.NotEqual(bare, icon);
            // nothing at all for an empty win plate: no lone coin
            Assert.All(All(rig, Number("", coin: true)), c => Assert.Equal(0, c.A));
        });
    }

    [NeedsDisplayTheory]
    [InlineData("999,999,999,999,999", true, 236, 60, 42)] // the balance box's label
    [InlineData("12345", false, 58, 40, 30)] // the level in its star
    [InlineData("999", false, 58, 40, 30)]
    [InlineData("1,000,000,000", true, 130, 50, 36)] // the top bet on its plate
    public void The_longest_texts_stay_inside_their_labels(string text, bool coin, float w, float h, float font)
    {
        InWindow(rig =>
        {
            var px = All(rig, Number(text, coin, w, h, font));
            int left = Side, right = -1, painted = 0;
            for (int y = 0; y < Side; y++)
                for (int x = 0; x < Side; x++)
                {
                    if (px[y * Side + x].A < 40) continue;
                    painted++;
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                }
            Assert.True(painted > 50, "nothing painted");
            // the outline may reach a pixel or two beyond the text
            Assert.True(left >= Side / 2f - w / 2 - 3, $"text starts at {left - Side / 2f} of a half width {w / 2}");
            Assert.True(right <= Side / 2f + w / 2 + 3, $"text ends at {right - Side / 2f} of a half width {w / 2}");
            // and is not shrunk away: it spans most of the box or keeps its size
            Assert.True(right - left >= Math.Min(w * 0.8f, text.Length * font * 0.4f), $"text spans {right - left}");
        });
    }
}
