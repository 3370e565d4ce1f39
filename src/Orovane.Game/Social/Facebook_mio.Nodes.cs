/*
 * Builds the card and the friends' panel and keeps both in step with the login. The constructor
 * runs BuildNodes once; after that the buttons start requests, whose callbacks store what they
 * learn in the fields here and then call Refresh. Refresh redraws everything from those fields,
 * the preferences and IsLoggedIn, so a handler changes state first and redraws after. Refresh also
 * starts the missing picture downloads and, at the first logged-in redraw, the repeating gift
 * check.
 */
using System.Globalization;
using Orovane.Game.Core;
using Orovane.Game.Core.Links;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;
using static Orovane.Game.Core.PopupKit;

namespace Orovane.Game.Social;

// What the social login shows: the player's card at the top of the menu (picture, name, log in or out,
// the friends' button with the gifts that arrived) and the "FRIENDS" panel, where the player sends gifts.
public sealed partial class Facebook_mio
{
    /// <summary>Friends listed on one page of the panel.</summary>
    public const int FriendsPerPage = 5;

    /// <summary>Seconds between two looks for gifts while logged in.</summary>
    public const double GiftCheckPeriod = 15;

    /// <summary>
    /// Shown wherever a real picture is missing; in _pictures it also stands for a download that is
    /// still running or has failed.
    /// </summary>
    public const string GuestPicture = "avatar_guest";

    /// <summary>The player's card, placed at the top of the "MENU" popup.</summary>
    public Node MENU_PERFIL { get; private set; } = null!;
    public Image MENU_FOTO { get; private set; } = null!;
    public Label MENU_NOMBRE { get; private set; } = null!;
    public Label MENU_ESTADO { get; private set; } = null!;
    public Button BTN_LOGIN { get; private set; } = null!;
    public Button BTN_AMIGOS { get; private set; } = null!;
    public Label BTN_AMIGOS_TX { get; private set; } = null!;

    /// <summary>The "FRIENDS" popup.</summary>
    public Node AMIGOS { get; private set; } = null!;
    public Label AMIGOS_REGALOS_TX { get; private set; } = null!;
    public Label AMIGOS_ESTADO_TX { get; private set; } = null!;
    public Button AMIGOS_LOGIN { get; private set; } = null!;

    /// <summary>Posts a picture of the cabinet to the player's photos.</summary>
    public Button AMIGOS_COMPARTIR { get; private set; } = null!;
    public Button AMIGOS_ANTES { get; private set; } = null!;
    public Button AMIGOS_DESPUES { get; private set; } = null!;

    /// <summary>One row per friend on the page: picture, name and the gift button.</summary>
    public sealed record FriendRow(Node Row, Image Picture, Label Name, Button Gift, Label GiftText);

    public IReadOnlyList<FriendRow> AMIGOS_FILAS => _rows;

    /// <summary>
    /// Filled once by BuildNodes and reused for each page: slot i shows friend _page *
    /// FriendsPerPage + i.
    /// </summary>
    private readonly List<FriendRow> _rows = new();
    /// <summary>
    /// Friend id to picture name. An entry means the picture was asked for, not that it arrived.
    /// </summary>
    private readonly Dictionary<string, string> _pictures = new(StringComparer.Ordinal);
    /// <summary>
    /// Ids of friends whose gift went through. Held in memory only, so after a restart their
    /// buttons can be pressed again.
    /// </summary>
    private readonly HashSet<string> _sentThisRun = new(StringComparer.Ordinal);
    /// <summary>
    /// Replaced as a whole when a read succeeds; a failed read leaves the earlier list in place.
    /// </summary>
    private IReadOnlyList<SocialFriend> _friends = [];
    /// <summary>
    /// Zero-based. Page clamps it to the list, and a newly read list sets it back to 0.
    /// </summary>
    private int _page;
    /// <summary>
    /// Set once and kept after logout, so a second login does not start a second loop.
    /// </summary>
    private Sequence? _giftLoop;
    /// <summary>
    /// True from the friends request until its answer; it only selects the status text.
    /// </summary>
    private bool _looking;

    public IReadOnlyList<SocialFriend> Friends => _friends;

    /// <summary>
    /// Runs inside the constructor, before CARTELES, FB and the other references are set. Handlers
    /// may therefore touch them only inside lambdas, which read the fields when a button is
    /// pressed.
    /// </summary>
    private void BuildNodes()
    {
        MENU_PERFIL = new Node("MENU_PERFIL") { Size = new Vec2(560, 150) };
        MENU_PERFIL.Add(new Image("MENU_PERFIL_PLACA", "panel") { Size = new Vec2(560, 150), CornerRadius = 28, Color = Plum.WithAlpha(0.75f) });
        // A gold disc 118 across behind a picture 108 across leaves a rim of 5 all round; each
        // corner radius is half the size, which makes circles.
        MENU_PERFIL.Add(new Image("MENU_FOTO_ARO", "") { Position = new Vec2(-204, 0), Size = new Vec2(118, 118), CornerRadius = 59, Color = Gold });
        MENU_FOTO = MENU_PERFIL.Add(new Image("MENU_FOTO", GuestPicture) { Position = new Vec2(-204, 0), Size = new Vec2(108, 108), CornerRadius = 54 });
        MENU_NOMBRE = MENU_PERFIL.Add(Text("MENU_NOMBRE", "GUEST", new Vec2(-15, -34), 230, 46, 34, Rgba.White, TextAlign.Left));
        MENU_ESTADO = MENU_PERFIL.Add(Text("MENU_ESTADO", "LOG IN TO PLAY WITH FRIENDS", new Vec2(-15, 8), 230, 30, 20, Cream, TextAlign.Left));
        BTN_LOGIN = MENU_PERFIL.Add(ActionButton("BTN_LOGIN", "LOG IN", new Vec2(-40, 48), "button_blue", _ => PressLogin(), width: 180, height: 50));
        BTN_AMIGOS = MENU_PERFIL.Add(ActionButton("BTN_AMIGOS", "FRIENDS", new Vec2(186, 30), "button_gold", _ => OPEN_FRIENDS(), width: 160, height: 84));
        BTN_AMIGOS_TX = Caption(BTN_AMIGOS);
        BTN_AMIGOS_TX.FontSize = 26;

        AMIGOS = Panel("FRIENDS", 660, 1040, "FRIENDS", () => CARTELES.CERRAR());
        AMIGOS.Add(new Image("AMIGOS_REGALO_ICON", "icon_gift") { Position = new Vec2(-250, -370), Size = new Vec2(70, 70) });
        AMIGOS_REGALOS_TX = AMIGOS.Add(Text("AMIGOS_REGALOS_TX", "", new Vec2(30, -370), 480, 80, 30, Gold, TextAlign.Left));
        AMIGOS_ESTADO_TX = AMIGOS.Add(Text("AMIGOS_ESTADO_TX", "", new Vec2(0, -60), 560, 160, 34));
        AMIGOS_LOGIN = AMIGOS.Add(ActionButton("AMIGOS_LOGIN", "LOG IN", new Vec2(0, 110), "button_blue", _ => PressLogin(), width: 360));
        for (int i = 0; i < FriendsPerPage; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            // Rows are 118 apart and 106 high, leaving gaps of 12: the first is centred at -250,
            // the fifth at 222. They start hidden until Refresh has a friend for them.
            var row = AMIGOS.Add(new Node("AMIGO_" + n) { Position = new Vec2(0, -250 + i * 118), Size = new Vec2(580, 106), Visible = false });
            row.Add(new Image("AMIGO_PLACA_" + n, "panel") { Size = new Vec2(580, 106), CornerRadius = 24, Color = Plum.WithAlpha(0.7f) });
            row.Add(new Image("AMIGO_ARO_" + n, "") { Position = new Vec2(-230, 0), Size = new Vec2(86, 86), CornerRadius = 43, Color = Gold });
            var pic = row.Add(new Image("AMIGO_FOTO_" + n, GuestPicture) { Position = new Vec2(-230, 0), Size = new Vec2(80, 80), CornerRadius = 40 });
            var name = row.Add(Text("AMIGO_NOMBRE_" + n, "", new Vec2(-40, 0), 260, 50, 32, Rgba.White, TextAlign.Left));
            // The lambda needs its own copy: a for loop has a single i, which is 5 by the time any
            // button is pressed, so each row would act on slot 5.
            int slot = i;
            var gift = row.Add(ActionButton("AMIGO_REGALO_" + n, "SEND GIFT", new Vec2(190, 0), "button_green", _ => SendFromRow(slot), width: 190, height: 70));
            _rows.Add(new FriendRow(row, pic, name, gift, Caption(gift)));
        }
        AMIGOS_ANTES = AMIGOS.Add(ActionButton("AMIGOS_ANTES", "<", new Vec2(-230, 370), "button_blue", _ => Page(-1), width: 100, height: 80));
        AMIGOS_DESPUES = AMIGOS.Add(ActionButton("AMIGOS_DESPUES", ">", new Vec2(230, 370), "button_blue", _ => Page(+1), width: 100, height: 80));
        AMIGOS.Add(ActionButton("AMIGOS_BUSCAR", "CHECK GIFTS", new Vec2(0, 370), "button_gold", _ => CHECK_GIFTS(), width: 280, height: 80));
        AMIGOS_COMPARTIR = AMIGOS.Add(ActionButton("AMIGOS_COMPARTIR", "SHARE YOUR GAME", new Vec2(0, 462), "button_blue", _ => SHARE_CABINET(), width: 360, height: 70));
    }

    // The popup stays under the network's dialog and shows the outcome when it is done.
    private void PressLogin()
    {
        if (IsLoggedIn) LOGOUT();
        else LOGIN();
    }

    /// <summary>Opens the friends' panel and reads the friends (and the gifts waiting) afresh.</summary>
    public void OPEN_FRIENDS()
    {
        if (CARTELES.MainShown is not null) CARTELES.CERRAR(); // the menu it was opened from
        CARTELES.MOSTRAR("FRIENDS");
        Refresh();
        if (!IsLoggedIn) return;
        // Set before the redraw, so that the panel says it is looking while the request is out.
        _looking = true;
        Refresh();
        CHECK_GIFTS();
        FRIENDS(list =>
        {
            _looking = false;
            if (list is null)
            {
                // Written directly and without Refresh, which would replace this text with one
                // chosen from the state.
                AMIGOS_ESTADO_TX.Text = "YOUR FRIENDS CANNOT BE READ RIGHT NOW.\nTRY AGAIN IN A MOMENT.";
                return;
            }
            _friends = list;
            // The old page could lie past the end of a shorter list.
            _page = 0;
            Refresh();
        });
    }

    /// <summary>Closes the panel and, once the cabinet is clear, posts a picture of it.</summary>
    public void SHARE_CABINET()
    {
        if (CARTELES.MainShown is not null) CARTELES.CERRAR();
        Scheduler.Start(ShareWhenClear(), "SHARE_CABINET");
    }

    private IEnumerable<Wait?> ShareWhenClear()
    {
        // The capture reads the window, so any popup still shown would be in the picture.
        yield return Wait.Until(() => CARTELES.MainShown is null);
        yield return Wait.Seconds(0.4); // the panel has slid out
        Share();
    }

    private void Page(int step)
    {
        // Rounds up: 11 friends give (11 + 4) / 5 = 3 pages. The minimum of 1 matters for an empty
        // list, where the upper bound below would be -1 and Math.Clamp would throw.
        int pages = Math.Max(1, (_friends.Count + FriendsPerPage - 1) / FriendsPerPage);
        _page = Math.Clamp(_page + step, 0, pages - 1);
        Refresh();
    }

    private void SendFromRow(int slot)
    {
        // Slot 3 on page 2 is friend 2 * 5 + 3 = 13.
        int index = _page * FriendsPerPage + slot;
        if (index >= _friends.Count) return;
        // Captured here, so the answer is credited to this friend even if the page or the list
        // changes meanwhile.
        var friend = _friends[index];
        var row = _rows[slot];
        row.Gift.Interactable = false;
        row.GiftText.Text = "SENDING...";
        SEND_GIFT(friend.Id, ok =>
        {
            // The recorded id makes Refresh show the button as sent and keep it disabled; after a
            // failure the same Refresh enables it again for another try.
            if (ok) _sentThisRun.Add(friend.Id);
            else CARTELES.AVISO("THE GIFT TO " + friend.Name.ToUpperInvariant() + " COULD NOT BE SENT. TRY AGAIN IN A MOMENT.");
            Refresh();
        });
    }

    /// <summary>Shows the login state, the name, the picture, the gifts and the friends' page as they are.</summary>
    private void Refresh()
    {
        bool logged = IsLoggedIn;
        string name = Prefs.GetString(StoreKeys.NAME_FACEBOOK);
        // An empty name and the text "NULL" both count as no stored name. LOGOUT leaves the name
        // stored, so a returning player reads "LOGGED OUT" under their own name, while a new one
        // is "GUEST".
        bool linked = name.Length > 0 && name != "NULL";
        MENU_NOMBRE.Text = linked ? name.ToUpperInvariant() : "GUEST";
        MENU_ESTADO.Text = logged ? "LOGGED IN" : linked ? "LOGGED OUT" : "LOG IN FOR FRIENDS";
        MENU_FOTO.Picture = spritemio ?? GuestPicture;
        Caption(BTN_LOGIN).Text = logged ? "LOG OUT" : "LOG IN";
        BTN_LOGIN.Picture = logged ? "button_red" : "button_blue";
        int gifts = GiftsReceived;
        BTN_AMIGOS_TX.Text = gifts > 0 ? "FRIENDS\n" + Fmt(gifts) + (gifts == 1 ? " GIFT" : " GIFTS") : "FRIENDS";

        AMIGOS_REGALOS_TX.Text = gifts == 0
            ? "NO GIFTS FROM FRIENDS YET"
            : Fmt(gifts) + (gifts == 1 ? " GIFT" : " GIFTS") + " FROM FRIENDS" + LastSenders();
        AMIGOS_LOGIN.Visible = !logged;
        AMIGOS_COMPARTIR.Visible = logged && CAPTURE is not null;
        int pages = Math.Max(1, (_friends.Count + FriendsPerPage - 1) / FriendsPerPage);
        AMIGOS_ANTES.Visible = AMIGOS_DESPUES.Visible = logged && pages > 1;
        AMIGOS_ANTES.Interactable = _page > 0;
        AMIGOS_DESPUES.Interactable = _page < pages - 1;
        // The order matters: being logged out outranks a running read, and a running read is
        // tested before the empty list, so the first opening does not announce that there are no
        // friends before the answer comes.
        if (!logged) AMIGOS_ESTADO_TX.Text = "LOG IN TO SEE YOUR FRIENDS\nAND SEND THEM GIFTS!";
        else if (_looking) AMIGOS_ESTADO_TX.Text = "LOOKING FOR YOUR FRIENDS...";
        else if (_friends.Count == 0) AMIGOS_ESTADO_TX.Text = "NO FRIENDS HERE YET.\nINVITE THEM TO PLAY!";
        else AMIGOS_ESTADO_TX.Text = "";
        for (int i = 0; i < _rows.Count; i++)
        {
            int index = _page * FriendsPerPage + i;
            var row = _rows[i];
            // With 12 friends, page 2 shows slots 0 and 1 (friends 10 and 11) and hides the rest.
            // Hidden rows are skipped below because their index is past the end of the list.
            row.Row.Visible = logged && index < _friends.Count;
            if (!row.Row.Visible) continue;
            var f = _friends[index];
            row.Name.Text = f.Name.Length > 0 ? f.Name.ToUpperInvariant() : "PLAYER";
            bool sent = _sentThisRun.Contains(f.Id);
            row.Gift.Interactable = !sent;
            row.GiftText.Text = sent ? "SENT!" : "SEND GIFT";
            row.Picture.Picture = _pictures.GetValueOrDefault(f.Id, GuestPicture);
            // Only friends on the visible page get here, so pictures for later pages are fetched
            // when those pages are first shown.
            if (!_pictures.ContainsKey(f.Id))
            {
                // Stored before the download starts, because Refresh can run many times before the
                // answer and would ask again each time. After a failure the guest picture stays.
                _pictures[f.Id] = GuestPicture; // asked once per run
                string id = f.Id;
                DownloadPicture(id, 96, AvatarName(id), p =>
                {
                    if (p is null) return;
                    // Stored by id, not by row, so a late picture reaches the right friend after a
                    // page change.
                    _pictures[id] = p;
                    Refresh();
                });
            }
        }
        // A login ends in Tell, which calls Refresh, so the loop begins without a separate hook.
        // It checks the login itself on each turn.
        if (logged && _giftLoop is null) _giftLoop = Scheduler.Start(GiftLoop(), "GIFT_CHECK");
    }

    /// <summary>
    /// Groups thousands the same way on any device: 1200 becomes "1,200".
    /// </summary>
    private static string Fmt(int n) => n.ToString("N0", GameCulture.EnUs);

    /// <summary>
    /// Names up to three different recent senders. Only ids are stored with the gifts, so names
    /// come from _friends; until that list is read, or for senders not on it, nothing is added.
    /// </summary>
    private string LastSenders()
    {
        int total = GiftsReceived;
        var names = new List<string>();
        // TestResponse numbers gifts from 0 upwards, so walking down meets the newest first.
        // Senders Ana, Ben, Ana, Carl in order of arrival give "CARL, ANA, BEN".
        for (int i = total - 1; i >= 0 && names.Count < 3; i--)
        {
            string id = Prefs.GetString(StoreKeys.GIFT_ID_Prefix + i.ToString(CultureInfo.InvariantCulture));
            string name = _friends.FirstOrDefault(f => f.Id == id)?.Name ?? "";
            if (name.Length > 0 && !names.Contains(name)) names.Add(name);
        }
        return names.Count == 0 ? "" : "\nLATEST: " + string.Join(", ", names).ToUpperInvariant();
    }

    // While logged in, the gifts friends send are looked for now and then.
    private IEnumerable<Wait?> GiftLoop()
    {
        while (true)
        {
            if (IsLoggedIn) CHECK_GIFTS();
            yield return Wait.RealSeconds(GiftCheckPeriod);
        }
    }
}
