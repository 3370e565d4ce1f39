namespace Orovane.Game.Tests.Popups;

// A notice tells the player something they must know (progress not saved, a resumed spin): it waits
// for the spin that runs, and auto-spin, which leaves no gap between spins, ends for it.
public sealed class NoticeTests : IDisposable
{
    private readonly StoredGame _g = new();

    public NoticeTests()
    {
        _g.OpenUntil("WELCOME");
        _g.Click("COLLECT_WELCOME");
        _g.OpenUntil("LOGIN");
        _g.Click("LOGIN_LATER");
        _g.S.RunFor(1);
    }

    public void Dispose() => _g.Dispose();

    [Fact]
    public void A_notice_asked_for_during_auto_spin_ends_the_series_and_is_shown_after_the_spin()
    {
        _g.Root.BALANCE.SPIN(true);
        _g.S.RunFor(0.3);
        Assert.True(_g.Root.MAQUINA.ENJUEGO);

        _g.Carteles.AVISO("Your progress cannot be saved: the disk is full.");
        _g.S.RunFor(0.3);
        Assert.Null(_g.Carteles.MainShown); // not over a turning reel
        Assert.True(_g.S.RunUntil(() => _g.Carteles.MainShown == "AVISO", 15));
        Assert.False(_g.Root.BALANCE.AUTO);
        Assert.False(_g.Root.MAQUINA.ENJUEGO);
        Assert.Contains("disk is full", _g.Carteles.AVISO_TX.Text);
    }
}
