/*
 * Exercises the popup manager through PopupFixture on a clock the tests move by hand. Requests go
 * in through MOSTRAR, MOSTRAR_POP_INSTA or MOSTRAR_POP1, RunFor advances the scheduler, and the
 * asserts read panel visibility, the layers' indices, the log and the played clips. The main layer
 * shows one popup at a time and keeps later requests waiting; the instant and pop layers track
 * their popup in indices of their own, and -1 means a layer is empty. Each test builds its own
 * fixture, so nothing carries over between them.
 */
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Game.Tests.Popups;

public class PopupLayerTests
{
    [Fact]
    public void A_main_popup_slides_in_on_its_curves_over_the_dimmed_background_and_slides_out_on_close()
    {
        var f = new PopupFixture();
        var c = f.Carteles;
        c.MOSTRAR("REGALO");

        var panel = f.Panel("REGALO");
        // On a free layer MOSTRAR does its first step before it returns, so these checks need no
        // clock movement.
        Assert.True(panel.Visible);
        Assert.True(c.Fondo.Visible);
        Assert.Equal(c.curva_mostrar.Evaluate(0), panel.Position.X); // first step at once, off to the side
        Assert.Contains(f.Audio.Played, p => p.Clip == "whoosh" && Math.Abs(p.Volume - 0.75f) < 1e-6);

        f.S.RunFor(0.4);
        // The slide comes to rest with the curves sampled at 1.05, slightly past 1, so the final
        // position and background alpha are compared with that sample and not with Evaluate(1).
        Assert.Equal(c.curva_mostrar.Evaluate(1.05f), panel.Position.X, 3);
        Assert.Equal(c.curva_fondo.Evaluate(1.05f), c.Fondo.Color.A, 3);
        Assert.Equal(c.CARTELES.IndexOf(panel), c.id_array);
        Assert.True(f.Log.Contains("id de array  [" + c.id_array + "] : REGALO"));

        c.CERRAR();
        Assert.Contains(f.Audio.Played, p => p.Clip == "whoosh2");
        f.S.RunFor(0.1);
        Assert.True(panel.Visible); // still sliding out
        f.S.RunFor(0.3);
        Assert.False(panel.Visible);
        Assert.False(c.Fondo.Visible);
        Assert.Equal(-1, c.id_array);
    }

    [Fact]
    public void Two_requests_for_the_same_popup_are_shown_one_after_the_other()
    {
        // (A gift is the exception: a second gift shows on the gift popup already open.)
        var f = new PopupFixture();
        f.Carteles.MOSTRAR("RATE");
        f.Carteles.MOSTRAR("RATE");
        // Three idle seconds show that time alone does not bring the second request forward; only
        // the close does.
        f.S.RunFor(3);
        Assert.Equal(["RATE"], f.ShownNames);

        f.Carteles.CERRAR();
        f.S.RunFor(0.2);
        Assert.Single(f.Shown); // the second waits for the first to finish sliding out
        f.S.RunFor(0.3);
        Assert.Equal(["RATE", "RATE"], f.ShownNames);
        Assert.True(f.IsOpen("RATE"));
    }

    [Fact]
    public void Waiting_requests_are_served_in_the_order_they_arrived()
    {
        var f = new PopupFixture();
        string[] order = ["MENU", "RATE", "OUTCOIN", "REGALO", "WELCOME", "LOGIN"];
        foreach (var n in order) f.Carteles.MOSTRAR(n);
        for (int i = 0; i < order.Length; i++)
        {
            // Each round lets the next popup open before CERRAR. A close with nothing open is only
            // logged, so a shorter wait could let the queue fall behind the loop.
            f.S.RunFor(0.5);
            f.Carteles.CERRAR();
            f.S.RunFor(0.3);
        }
        Assert.Equal(order, f.ShownNames);
    }

    [Fact]
    public void Out_of_coins_during_a_spin_is_dropped_and_never_shown()
    {
        var f = new PopupFixture();
        f.Machine.ENJUEGO = true;
        f.Carteles.MOSTRAR("OUTCOIN");
        f.S.RunFor(2);
        f.Machine.ENJUEGO = false;
        // Running on after the spin tells a dropped request from a waiting one, which would appear
        // now.
        f.S.RunFor(5);
        Assert.Empty(f.Shown);
        Assert.Equal(-1, f.Carteles.id_array);
    }

    [Theory]
    [InlineData("LOGIN")]
    [InlineData("RATE")]
    public void Login_and_the_rating_prompt_asked_for_during_a_spin_wait_for_it_to_end(string name)
    {
        var f = new PopupFixture();
        f.Machine.ENJUEGO = true;
        f.Carteles.MOSTRAR(name);
        f.S.RunFor(4);
        Assert.Empty(f.Shown);

        f.Machine.ENJUEGO = false;
        // The waiting request has to be served within a quarter of a second of the spin ending,
        // without being asked for again.
        Assert.True(f.S.RunUntil(() => f.Shown.Count == 1, 0.25));
        Assert.Equal(name, f.Shown[0].Name);
    }

    [Fact]
    public void The_tournament_popup_waits_while_the_wheel_is_open_even_outside_a_spin()
    {
        var f = new PopupFixture();
        // The panel has to be registered first: a name without one is refused, and Shown would
        // then stay empty for the wrong reason.
        f.Carteles.AddPanel(new Node("TORNEO"));
        bool wheel = true;
        // EN_RULETA is a callback over the local variable, so setting wheel to false later is
        // enough to release the waiting popup.
        f.Carteles.EN_RULETA = () => wheel;
        f.Carteles.MOSTRAR("TORNEO");
        f.S.RunFor(3);
        Assert.Empty(f.Shown);
        wheel = false;
        Assert.True(f.S.RunUntil(() => f.Shown.Count == 1, 0.25));
    }

    [Fact]
    public void Close_takes_the_instant_layer_first_then_the_main_popup_with_its_slide()
    {
        var f = new PopupFixture();
        var c = f.Carteles;
        var loading = c.AddPanel(new Node("LOADING"));
        c.MOSTRAR("MENU");
        f.S.RunFor(0.5);
        c.MOSTRAR_POP_INSTA("LOADING");
        Assert.True(loading.Visible);

        // The count is taken after both popups are up, so a clip added by the instant close would
        // show as a difference.
        int sounds = f.Audio.Played.Count;
        c.CERRAR();
        Assert.False(loading.Visible);
        Assert.Equal(-1, c.id_array_POP_insta);
        Assert.Equal(sounds, f.Audio.Played.Count); // no animation, no sound
        f.S.RunFor(0.5);
        Assert.True(f.IsOpen("MENU"));

        c.CERRAR();
        f.S.RunFor(0.5);
        Assert.Null(c.MainShown);
        Assert.False(f.Panel("MENU").Visible);
        Assert.Equal("whoosh2", f.Audio.Played[^1].Clip);
    }

    [Fact]
    public void Of_two_panels_with_one_name_the_later_is_used()
    {
        var f = new PopupFixture();
        var first = f.Carteles.AddPanel(new Node("TIENDA"));
        var second = f.Carteles.AddPanel(new Node("TIENDA"));
        f.Carteles.MOSTRAR("TIENDA");
        f.S.RunFor(0.5);
        Assert.True(second.Visible);
        Assert.False(first.Visible);
        Assert.Equal(f.Carteles.CARTELES.IndexOf(second), f.Carteles.id_array);
    }

    [Fact]
    public void A_name_without_a_panel_is_refused_in_the_log_and_leaves_the_layer_free()
    {
        var f = new PopupFixture();
        f.Carteles.MOSTRAR("NO_SUCH_POPUP");
        // REGALO is asked for straight after the refused name, so it appears only if the refusal
        // did not occupy the layer.
        f.Carteles.MOSTRAR("REGALO");
        f.S.RunFor(1);
        Assert.True(f.Log.Contains("ERROR DE NAME:NO_SUCH_POPUP"));
        Assert.Equal(["REGALO"], f.ShownNames);
    }

    [Fact]
    public void Closing_with_nothing_open_is_logged_and_changes_nothing()
    {
        var f = new PopupFixture();
        f.Carteles.CERRAR();
        f.S.RunFor(0.5);
        Assert.True(f.Log.Contains("ERROR DE CERRAR_CARTEL"));
        Assert.Equal(-1, f.Carteles.id_array);
        Assert.False(f.Carteles.Fondo.Visible);
    }

    [Fact]
    public void A_pop_layer_popup_grows_in_and_closes_itself_two_seconds_later()
    {
        var f = new PopupFixture();
        var c = f.Carteles;
        c.MOSTRAR_POP1("RATE");
        var panel = f.Panel("RATE");
        f.S.RunFor(0.45); // 22 steps of at least a frame each
        Assert.Equal(c.curva_scala.Evaluate(1.05f), panel.Scale.X, 3);
        // This reaches 2.25 s after the request, when the panel must still be up; the next wait
        // reaches 2.95 s, past the growth, the two seconds and the shrinking.
        f.S.RunFor(1.8);
        Assert.True(panel.Visible);
        f.S.RunFor(0.7);
        Assert.False(panel.Visible);
        Assert.Equal(-1, c.id_array_POP);
        Assert.False(c.Fondo.Visible); // nothing left under it
    }

    [Fact]
    public void The_close_control_of_a_popup_closes_it()
    {
        var f = new PopupFixture();
        f.Carteles.MOSTRAR("RATE");
        f.S.RunFor(0.5);
        f.Click("RATE_CERRAR");
        f.S.RunFor(0.5);
        Assert.Null(f.Carteles.MainShown);
    }
}
