namespace Orovane.Game.Tests.Popups;

// Presses that land while a popup slides in or out. Once a panel starts closing its buttons stop
// answering and repeated closes are absorbed, so the popup waiting behind it is shown, tracked, and
// closes with its own X.
public sealed class PopupRaceTests : IDisposable
{
    private readonly StoredGame _g = new();

    public void Dispose() => _g.Dispose();

    private void Press(string what)
    {
        switch (what)
        {
            case "X": _g.Click("WELCOME_CERRAR"); break;
            case "COLLECT": _g.Click("COLLECT_WELCOME"); break;
            case "BACK": _g.Back(); break;
            case "CERRAR": _g.Carteles.CERRAR(); break;
        }
    }

    // The first start shows the welcome with the login waiting behind it.
    [Theory]
    [InlineData(0.5, "X", "X")]
    [InlineData(0.5, "X", "COLLECT")]
    [InlineData(0.5, "X", "BACK")]
    [InlineData(0.5, "X", "CERRAR")]
    [InlineData(0.5, "COLLECT", "X")]
    [InlineData(0.5, "COLLECT", "BACK")]
    [InlineData(0.5, "BACK", "BACK")]
    [InlineData(0.5, "BACK", "X")]
    [InlineData(0.05, "X", "X")]          // still sliding in
    [InlineData(0.05, "COLLECT", "COLLECT")]
    [InlineData(0.05, "BACK", "BACK")]
    public void Two_quick_presses_on_a_closing_popup_leave_the_next_one_shown_tracked_and_closable(double firstAt, string first, string second)
    {
        Assert.True(_g.S.RunUntil(() => _g.Carteles.MainShown == "WELCOME", 1));
        _g.S.RunFor(firstAt);
        Press(first);
        _g.S.RunFor(0.1);
        Press(second);

        _g.OpenUntil("LOGIN");
        _g.S.RunFor(1);
        _g.AssertEveryShownPanelIsTracked();
        Assert.Equal("LOGIN", _g.Carteles.MainShown);
        Assert.False(_g.QuitRequested);
        Assert.Equal(first == "COLLECT" ? 5000 : 0, _g.Balance); // a press after the close began pays nothing

        _g.Click("LOGIN_CERRAR");
        _g.S.RunFor(1);
        Assert.Null(_g.Carteles.MainShown);
        Assert.False(_g.Carteles.Fondo.Visible);
        _g.AssertEveryShownPanelIsTracked();
    }

    [Fact]
    public void A_pop_popup_closed_early_does_not_close_the_main_popup_under_it_when_its_time_runs_out()
    {
        _g.OpenUntil("WELCOME");
        _g.Carteles.MOSTRAR_POP1("RATE");
        _g.S.RunFor(0.5);
        _g.Click("RATE_CERRAR");
        _g.S.RunFor(0.1);
        _g.Click("RATE_CERRAR"); // shrinking: absorbed
        _g.S.RunFor(3);
        Assert.Equal("WELCOME", _g.Carteles.MainShown);
        Assert.True(_g.Carteles.Fondo.Visible);
        _g.AssertEveryShownPanelIsTracked();

        // A pop popup without a panel is refused; the welcome stays.
        _g.Carteles.MOSTRAR_POP1("NO_SUCH_POPUP");
        _g.S.RunFor(3);
        Assert.True(_g.Log.Contains("ERROR DE NAME:NO_SUCH_POPUP"));
        Assert.Equal("WELCOME", _g.Carteles.MainShown);
    }

    [Fact]
    public void A_pop_popup_shown_over_another_replaces_it_on_screen()
    {
        _g.OpenUntil("WELCOME");
        _g.Carteles.MOSTRAR_POP1("RATE");
        _g.S.RunFor(0.5);
        _g.Carteles.MOSTRAR_POP1("AVISO");
        _g.S.RunFor(0.1);
        _g.AssertEveryShownPanelIsTracked();
        _g.S.RunFor(3);
        _g.AssertEveryShownPanelIsTracked();
        Assert.Equal(-1, _g.Carteles.id_array_POP);
        Assert.Equal("WELCOME", _g.Carteles.MainShown);
    }
}
