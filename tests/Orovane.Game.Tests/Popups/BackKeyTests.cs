/*
 * Plays a whole game on simulated time and checks what one back press does in each state. The
 * constructor answers the welcome and login popups, so the tests begin with no main popup open. A
 * test then presses back or a button, runs the clock so that popups can open or close, and reads
 * MainShown, id_array_POP, MODO_INFO or QuitRequested.
 */
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Game.Tests.Popups;

// The back key (Escape) closes the topmost popup first; on the bare cabinet, and from the menu's
// EXIT, the game asks before it quits.
public sealed class BackKeyTests : IDisposable
{
    private readonly StoredGame _g = new();

    public BackKeyTests()
    {
        _g.OpenUntil("WELCOME");
        _g.Click("COLLECT_WELCOME");
        _g.OpenUntil("LOGIN");
        _g.Click("LOGIN_LATER");
        _g.S.RunFor(1);
        Assert.Null(_g.Carteles.MainShown);
    }

    public void Dispose() => _g.Dispose();

    [Fact]
    public void Back_closes_the_instant_then_the_pop_then_the_main_popup_and_only_then_asks_to_quit()
    {
        var c = _g.Carteles;
        var loading = c.AddPanel(new Node("LOADING"));
        c.MOSTRAR("MENU");
        _g.OpenUntil("MENU");
        c.MOSTRAR_POP1("RATE");
        _g.S.RunFor(0.5);
        // Third layer, above the pop and the main popup; the presses below must peel them off in
        // reverse order, one each.
        c.MOSTRAR_POP_INSTA("LOADING");
        _g.S.RunFor(0.2);

        _g.Back();
        Assert.False(loading.Visible);
        _g.S.RunFor(0.1);
        // -1 means no pop is open, so this proves the first press took LOADING alone.
        Assert.NotEqual(-1, c.id_array_POP);

        _g.Back();
        _g.S.RunFor(0.6);
        Assert.Equal(-1, c.id_array_POP);
        Assert.Equal("MENU", c.MainShown);

        _g.Back();
        _g.S.RunFor(0.6);
        Assert.Null(c.MainShown);
        Assert.False(_g.QuitRequested);
        _g.AssertEveryShownPanelIsTracked();

        // The fourth press finds nothing left to close, so it raises the SALIR question and still
        // does not quit.
        _g.Back();
        _g.OpenUntil("SALIR");
        Assert.False(_g.QuitRequested);
    }

    [Theory]
    [InlineData("SALIR_SEGUIR", false)]
    [InlineData("SALIR_CERRAR", false)]
    [InlineData("BACK", false)]
    [InlineData("SALIR_QUIT", true)]
    public void The_quit_question_quits_only_on_quit(string answer, bool quits)
    {
        _g.Back();
        _g.OpenUntil("SALIR");
        // The BACK row presses back a second time, on the question itself, which counts as staying
        // in the game.
        if (answer == "BACK") _g.Back();
        else _g.Click(answer);
        _g.S.RunFor(1);
        Assert.Equal(quits, _g.QuitRequested);
        if (!quits) Assert.Null(_g.Carteles.MainShown);
        _g.AssertEveryShownPanelIsTracked();
    }

    [Fact]
    public void The_menus_exit_asks_before_quitting()
    {
        _g.Root.Scene.BTN_MENU.SendPointerDown(0);
        _g.Root.Scene.BTN_MENU.SendPointerUp(0);
        _g.OpenUntil("MENU");
        _g.Click("MENU_EXIT");
        _g.OpenUntil("SALIR");
        Assert.False(_g.QuitRequested);
        _g.Click("SALIR_QUIT");
        // No time runs after the click, so the request must be set by the press itself.
        Assert.True(_g.QuitRequested);
    }

    [Fact]
    public void Back_during_a_spin_asks_at_once_and_keep_playing_lets_the_spin_finish()
    {
        _g.Root.SPIN_LONGPRESS.PointerDown(0);
        _g.Root.SPIN_LONGPRESS.PointerUp(0);
        _g.S.RunFor(0.1);
        // Without this check the test could pass on an idle machine and prove nothing about spins.
        Assert.True(_g.Root.MAQUINA.ENJUEGO);
        _g.Back();
        _g.OpenUntil("SALIR");
        _g.Click("SALIR_SEGUIR");
        Assert.True(_g.S.RunUntil(() => !_g.Root.MAQUINA.ENJUEGO && _g.Carteles.MainShown is null, 30));
        Assert.False(_g.QuitRequested);
    }

    [Fact]
    public void Back_closes_the_pay_table_before_it_asks_to_quit()
    {
        var balance = _g.Root.BALANCE;
        balance.INFO();
        _g.S.RunFor(1);
        Assert.True(balance.MODO_INFO);

        _g.Back();
        _g.S.RunFor(1);
        Assert.False(balance.MODO_INFO);
        // The press that closed the pay table must not also have raised the question.
        Assert.DoesNotContain("SALIR", _g.Shown);

        _g.Back();
        _g.OpenUntil("SALIR");
        Assert.False(_g.QuitRequested);
    }
}
