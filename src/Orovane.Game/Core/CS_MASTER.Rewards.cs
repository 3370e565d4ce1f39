namespace Orovane.Game.Core;

// Rewards and outside links: rating the app, the social login and a watched ad pay through the gift
// popup "REGALO"; the support mail carries the player's account and level.
public partial class CS_MASTER
{
    public void IR_STORE()
    {
        _ctx.Device.OpenUrl(Name_pack);
        if (Prefs.GetBool(StoreKeys.RATE)) return;
        Prefs.SetBool(StoreKeys.RATE, true);
        PendingGift.Add(Prefs, "THANK YOU! HERE'S YOUR REWARD:", 10000);
        CARTELES.MOSTRAR("REGALO");
    }

    public void IR_PRIVACIDAD() => _ctx.Device.OpenUrl(_ctx.Settings.PrivacyLink);

    public void IR_FACEBBOK() => _ctx.Device.OpenUrl(_ctx.Settings.SocialLink);

    public void EXIT_APP() => _ctx.Device.Quit();

    public void FACE_REWARD()
    {
        CARTELES.CERRAR();
        PendingGift.Add(Prefs, "THANK YOU! HERE'S YOUR REWARD:", 10000);
        CARTELES.MOSTRAR("REGALO");
    }

    public void ADS_REWARD()
    {
        CARTELES.CERRAR();
        PendingGift.Add(Prefs, "HERE'S YOUR REWARD FOR WATCHING AN AD:", BALANCE.REWARD);
        CARTELES.MOSTRAR("REGALO");
    }

    /// <summary>The support mail link: subject with the theme's name, body with account, level and device id.</summary>
    public string EMAIL_LINK()
    {
        string subject = MyEscapeURL("Orovane " + Name_app + " - Support");
        string body = MyEscapeURL("Your message here:\n\n\n\nDon't remove the following content: \n"
            + "[" + Prefs.GetInt(StoreKeys.ID_SERVER) + "]&"
            + "[" + Prefs.GetInt(StoreKeys.LEVEL) + "]&"
            + _ctx.Device.UniqueIdentifier + "\n");
        return "mailto:" + _ctx.Settings.SupportEmail + "?subject=" + subject + "&body=" + body;
    }

    public void EMAIL() => _ctx.Device.OpenUrl(EMAIL_LINK());
}
