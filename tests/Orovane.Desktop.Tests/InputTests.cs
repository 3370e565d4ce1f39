using Orovane.Desktop.App;
using Orovane.Desktop.Input;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Raylib_cs;

namespace Orovane.Desktop.Tests;

public class HitTestTests
{
    // A canvas like the game's: root centred, children relative to it.
    private static Node Root() => new("ROOT") { Position = new Vec2(360, 640), Size = new Vec2(720, 1280) };

    [Fact]
    public void The_last_drawn_control_wins_and_children_are_over_their_parent()
    {
        var root = Root();
        var under = root.Add(new Button("UNDER") { Size = new Vec2(300, 300) });
        var over = root.Add(new Button("OVER") { Size = new Vec2(100, 100) });
        var panel = root.Add(new Button("PANEL") { Position = new Vec2(0, 400), Size = new Vec2(400, 200) });
        var child = panel.Add(new Button("CHILD") { Size = new Vec2(50, 50) });

        Assert.Same(over, HitTest.TopControlAt(root, new Vec2(360, 640)));
        Assert.Same(under, HitTest.TopControlAt(root, new Vec2(360 + 120, 640)));
        Assert.Same(child, HitTest.TopControlAt(root, new Vec2(360, 1040)));
        Assert.Same(panel, HitTest.TopControlAt(root, new Vec2(360 + 150, 1040)));
        Assert.Null(HitTest.TopControlAt(root, new Vec2(10, 10)));
    }

    [Fact]
    public void Hidden_and_collapsed_controls_are_not_there()
    {
        var root = Root();
        var under = root.Add(new Button("UNDER") { Size = new Vec2(300, 300) });
        var popup = root.Add(new Node("POPUP") { Visible = false });
        popup.Add(new Button("OK") { Size = new Vec2(300, 300) });
        var opening = root.Add(new Node("OPENING") { Scale = new Vec2(0, 0) });
        opening.Add(new Button("CLOSE") { Size = new Vec2(300, 300) });

        Assert.Same(under, HitTest.TopControlAt(root, new Vec2(360, 640)));
    }

    [Fact]
    public void A_switched_off_control_on_top_keeps_the_press_from_what_is_beneath()
    {
        var root = Root();
        var spin = root.Add(new Button("SPIN") { Size = new Vec2(300, 300) });
        var backdrop = root.Add(new Button("BACKDROP") { Size = new Vec2(720, 1280), Interactable = false });
        int clicks = 0;
        spin.Click += () => clicks++;

        var router = new PointerRouter(root);
        router.Down(0, new Vec2(360, 640));
        router.Up(0, new Vec2(360, 640));
        Assert.Equal(0, clicks);
        Assert.False(spin.Pressed);

        backdrop.Visible = false;
        router.Down(0, new Vec2(360, 640));
        router.Up(0, new Vec2(360, 640));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Scaled_and_rotated_parents_move_the_hit_area()
    {
        var root = Root();
        var holder = root.Add(new Node("HOLDER") { Position = new Vec2(200, 0), Scale = new Vec2(2, 2), Rotation = 90 });
        var b = holder.Add(new Button("B") { Position = new Vec2(50, 0), Size = new Vec2(40, 20) });
        // Local (50, 0) scaled by 2 and turned a quarter clockwise lands 100 px below the holder.
        Assert.Same(b, HitTest.TopControlAt(root, new Vec2(360 + 200, 640 + 100)));
        // Its 40 x 20 box becomes 40 tall and 80 wide on screen.
        Assert.Same(b, HitTest.TopControlAt(root, new Vec2(360 + 200 + 15, 640 + 100 + 35)));
        Assert.Null(HitTest.TopControlAt(root, new Vec2(360 + 200 + 25, 640 + 100)));
    }
}

public class PointerRouterTests
{
    internal static (Node Root, Button Button, List<string> Events) OneButton()
    {
        var root = new Node("ROOT") { Position = new Vec2(360, 640) };
        var b = root.Add(new Button("B") { Size = new Vec2(200, 100) });
        var events = new List<string>();
        b.PointerDown += id => events.Add($"down {id}");
        b.PointerUp += id => events.Add($"up {id}");
        b.Click += () => events.Add("click");
        return (root, b, events);
    }

    [Fact]
    public void A_press_released_inside_clicks_with_the_pointer_id()
    {
        var (root, b, events) = OneButton();
        var r = new PointerRouter(root);
        r.Down(0, new Vec2(360, 640));
        Assert.True(b.Pressed);
        r.Move(0, new Vec2(380, 650));
        r.Up(0, new Vec2(380, 650));
        Assert.Equal(["down 0", "up 0", "click"], events);
        Assert.False(b.Pressed);
    }

    [Fact]
    public void A_press_dragged_off_the_button_goes_up_without_a_click()
    {
        var (root, _, events) = OneButton();
        var r = new PointerRouter(root);
        r.Down(0, new Vec2(360, 640));
        r.Up(0, new Vec2(10, 10));
        Assert.Equal(["down 0", "up 0"], events);
    }

    [Fact]
    public void Each_touch_point_keeps_its_own_press()
    {
        var (root, b, events) = OneButton();
        var r = new PointerRouter(root);
        r.Down(1, new Vec2(360, 640));
        r.Up(0, new Vec2(360, 640)); // another pointer's up does not end it
        Assert.True(b.Pressed);
        r.Up(1, new Vec2(360, 640));
        Assert.Equal(["down 1", "up 1", "click"], events);
    }

    [Fact]
    public void A_button_switched_off_during_the_press_still_goes_up_but_does_not_click()
    {
        var (root, b, events) = OneButton();
        var r = new PointerRouter(root);
        r.Down(0, new Vec2(360, 640));
        b.Interactable = false;
        r.Up(0, new Vec2(360, 640));
        Assert.Equal(["down 0", "up 0"], events);
    }

    [Fact]
    public void Sliders_follow_the_held_pointer_and_clamp()
    {
        var root = new Node("ROOT") { Position = new Vec2(360, 640) };
        var s = root.Add(new Slider("VOL") { Size = new Vec2(400, 40) });
        var values = new List<float>();
        s.ValueChanged += values.Add;
        var r = new PointerRouter(root);
        r.Down(0, new Vec2(360 - 100, 640));
        Assert.Equal(0.25f, s.Value, 3);
        r.Move(0, new Vec2(360 + 100, 900)); // off the track vertically: still dragging
        Assert.Equal(0.75f, s.Value, 3);
        r.Move(0, new Vec2(2000, 640));
        Assert.Equal(1f, s.Value);
        r.Up(0, new Vec2(2000, 640));
        r.Move(0, new Vec2(360, 640)); // released: no more dragging
        Assert.Equal(1f, s.Value);
        Assert.Equal([0.25f, 0.75f, 1f], values);
    }

    [Fact]
    public void A_text_input_takes_the_focus_and_the_keys_and_loses_it_to_a_press_elsewhere()
    {
        var root = new Node("ROOT") { Position = new Vec2(360, 640) };
        var name = root.Add(new TextInput("NAME") { Size = new Vec2(400, 60), MaxLength = 5 });
        var mail = root.Add(new TextInput("MAIL") { Position = new Vec2(0, 200), Size = new Vec2(400, 60) });
        string? submitted = null;
        name.Submitted += t => submitted = t;
        var r = new PointerRouter(root);

        r.Type('x'); // nothing focused yet
        r.Down(0, new Vec2(360, 640));
        r.Up(0, new Vec2(360, 640));
        Assert.True(name.Focused);
        foreach (var c in "Ana\u00f1") r.Type(c);
        r.Type(8); // control characters come as keys, not text
        r.Type(0x1F600); // a pair of UTF-16 units: no room for both, so none
        r.Type('z');
        r.Type('q'); // over the length limit
        Assert.Equal("Ana\u00f1z", name.Text);
        r.Backspace();
        r.Backspace();
        r.Type(0x1F600);
        Assert.Equal("Ana\ud83d\ude00", name.Text);
        r.Backspace(); // takes the whole pair
        Assert.Equal("Ana", name.Text);
        r.Submit();
        Assert.Equal("Ana", submitted);

        r.Down(0, new Vec2(360, 840));
        Assert.False(name.Focused);
        Assert.True(mail.Focused);
        r.Down(0, new Vec2(10, 10));
        Assert.False(mail.Focused);
        Assert.Null(r.Focused);
    }

    [Fact]
    public void A_hidden_input_gets_no_keys()
    {
        var root = new Node("ROOT") { Position = new Vec2(360, 640) };
        var popup = root.Add(new Node("POPUP"));
        var code = popup.Add(new TextInput("CODE") { Size = new Vec2(400, 60) });
        var r = new PointerRouter(root);
        r.Down(0, new Vec2(360, 640));
        popup.Visible = false;
        r.Type('a');
        Assert.Equal("", code.Text);
        Assert.False(code.Focused);
    }
}

/// <summary>The text field's keyboard: pasting, and the cabinet keys held back while a field is typed in.</summary>
public class TextFieldKeyTests
{
    private static (PointerRouter Router, TextInput Code) Focused(int maxLength, string text = "")
    {
        var root = new Node("ROOT") { Position = new Vec2(360, 640) };
        var code = root.Add(new TextInput("CODE") { Size = new Vec2(400, 60), MaxLength = maxLength });
        code.Text = text;
        var r = new PointerRouter(root);
        r.Down(0, new Vec2(360, 640));
        r.Up(0, new Vec2(360, 640));
        Assert.True(code.Focused);
        return (r, code);
    }

    [Theory]
    [InlineData("", 20, "abc\n", "abc")]
    [InlineData("", 20, "\r\nBONUS\t2026\r\n", "BONUS2026")]
    [InlineData("", 20, "a\u0000b\u007fc\u0085d\u2028e", "abcde")]
    [InlineData("AB", 5, "CDEFG", "ABCDE")]                        // stops at the limit
    [InlineData("ABCD", 5, "\ud83d\ude00Z", "ABCD")]             // a pair does not fit whole: it and what follows stay out
    [InlineData("ABC", 5, "\ud83d\ude00Z", "ABC\ud83d\ude00")]
    [InlineData("", 5, "x<half>y", "xy")]                          // half a pair is dropped
    [InlineData("AB", 5, "", "AB")]
    [InlineData("AB", 5, null, "AB")]
    public void Paste_keeps_the_printable_characters_that_fit_whole(string before, int maxLength, string? pasted, string after)
    {
        var (r, code) = Focused(maxLength, before);
        int changes = 0;
        code.Changed += _ => changes++;
        // An attribute cannot hold half a UTF-16 pair (it would be stored as U+FFFD): it is put in here.
        r.Paste(pasted?.Replace("<half>", "\ud83d", StringComparison.Ordinal));
        Assert.Equal(after, code.Text);
        Assert.Equal(before == after ? 0 : 1, changes); // one change for the whole paste
    }

    [Fact]
    public void Paste_without_a_focused_field_does_nothing()
    {
        var (r, code) = Focused(20, "AB");
        r.Down(0, new Vec2(10, 10)); // a press elsewhere takes the focus away
        r.Paste("CD");
        Assert.Equal("AB", code.Text);

        var (r2, code2) = Focused(20);
        code2.Visible = false; // a field that went away with its popup
        r2.Paste("CD");
        Assert.Equal("", code2.Text);
        Assert.Null(r2.KeyboardFocus);
    }

    private static readonly KeyboardKey[] CabinetKeys =
        [KeyboardKey.Space, KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.M, KeyboardKey.I, KeyboardKey.T, KeyboardKey.B, KeyboardKey.F, KeyboardKey.Enter, KeyboardKey.KpEnter];

    [Fact]
    public void While_a_field_is_typed_in_no_key_reaches_the_cabinet_but_escape()
    {
        foreach (var k in CabinetKeys)
        {
            Assert.NotNull(GameWindow.UseOfKey(k, typing: false, ctrl: false, shift: false).Cabinet);
            foreach (var (ctrl, shift) in new[] { (false, false), (true, false), (false, true) })
                Assert.Null(GameWindow.UseOfKey(k, typing: true, ctrl, shift).Cabinet);
        }
        Assert.True(GameWindow.UseOfKey(KeyboardKey.Escape, typing: true, false, false).Back);
        Assert.True(GameWindow.UseOfKey(KeyboardKey.Escape, typing: false, false, false).Back);
    }

    [Theory]
    // key, typing, ctrl, shift: what it does
    [InlineData(KeyboardKey.Enter, true, false, false, "submit")]
    [InlineData(KeyboardKey.KpEnter, true, false, false, "submit")]
    [InlineData(KeyboardKey.Backspace, true, false, false, "backspace")]
    [InlineData(KeyboardKey.V, true, true, false, "paste")]
    [InlineData(KeyboardKey.Insert, true, false, true, "paste")]
    [InlineData(KeyboardKey.V, true, false, false, "")]       // a plain V is typed as text, not a key
    [InlineData(KeyboardKey.Insert, true, false, false, "")]
    [InlineData(KeyboardKey.Escape, true, false, false, "back")]
    [InlineData(KeyboardKey.Enter, false, false, false, "BonusTake")]
    [InlineData(KeyboardKey.Space, false, false, false, "Spin")]
    [InlineData(KeyboardKey.V, false, true, false, "")]       // nothing to paste into
    [InlineData(KeyboardKey.Backspace, false, false, false, "")]
    public void Each_key_does_one_thing(KeyboardKey key, bool typing, bool ctrl, bool shift, string expected)
    {
        var u = GameWindow.UseOfKey(key, typing, ctrl, shift);
        var did = new List<string>();
        if (u.Cabinet is { } g) did.Add(g.ToString());
        if (u.Back) did.Add("back");
        if (u.Backspace) did.Add("backspace");
        if (u.Submit) did.Add("submit");
        if (u.Paste) did.Add("paste");
        Assert.Equal(expected, string.Join(",", did));
    }

    [Fact]
    public void Typing_BIT_into_a_focused_field_writes_it_and_sends_the_cabinet_nothing()
    {
        var (r, code) = Focused(20);
        var events = new List<GameKey>();
        string? submitted = null;
        code.Submitted += t => submitted = t;
        foreach (var (key, ch) in new[] { (KeyboardKey.B, 'B'), (KeyboardKey.I, 'I'), (KeyboardKey.T, 'T'), (KeyboardKey.Space, ' '), (KeyboardKey.Enter, '\0') })
        {
            // As the window does each frame: the key's use, then the characters typed.
            var u = GameWindow.UseOfKey(key, r.KeyboardFocus is not null, ctrl: false, shift: false);
            if (u.Cabinet is { } g) events.Add(g);
            if (u.Submit) r.Submit();
            if (ch != '\0') r.Type(ch);
        }
        Assert.Empty(events);
        Assert.Equal("BIT ", code.Text);
        Assert.Equal("BIT ", submitted);
    }
}

/// <summary>A click whose press and release come between two frames: the window sees no change of the button, the system's own events do.</summary>
public class LostTapTests
{
    [Fact]
    public void A_tap_inside_one_frame_clicks_the_button_under_it()
    {
        var (root, b, events) = PointerRouterTests.OneButton();
        var r = new PointerRouter(root);
        r.Tap(0, new Vec2(360, 640));
        r.Tap(0, new Vec2(10, 10)); // beside it: nothing
        Assert.Equal(["down 0", "up 0", "click"], events);
        Assert.False(b.Pressed);
        Assert.Null(r.CapturedBy(0));
    }

    // Each frame: the system's presses (D) and releases (U) since the last, and whether the window saw
    // the button held (H) then or the frame before; the taps counted, frame by frame.
    [Theory]
    [InlineData("DU", "1")]                 // a tap inside one frame
    [InlineData("DUDU", "2")]               // a double tap inside one frame
    [InlineData("D,U", "0,1")]              // its press and release read in two frames the window never saw held
    [InlineData("D H,H,U H", "0,0,0")]      // a press the window saw: the window's own click
    [InlineData("DU H,", "0,0")]            // the window saw it held for a frame: its own
    [InlineData("D H,U,DU", "0,0,1")]       // a release of the window's press, then a tap
    [InlineData("U,DU", "0,1")]             // a release whose press came before the game listened
    [InlineData(",,", "0,0,0")]
    public void Taps_the_window_missed_are_counted_once(string frames, string expected)
    {
        var taps = new LostTaps();
        var counted = frames.Split(',').Select(f =>
        {
            var parts = f.Split(' ');
            var edges = parts[0].Select(c => c == 'D').ToList();
            return taps.Frame(edges, heldNowOrBefore: parts.Length > 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        });
        Assert.Equal(expected, string.Join(',', counted));
    }
}

public class HoverTests
{
    // SPIN on the cabinet, a switched-off BET beside it, a popup with OK whose backdrop covers the left half.
    private static (Node Root, Dictionary<string, Button> Buttons) Cabinet()
    {
        var root = new Node("ROOT") { Position = new Vec2(360, 640), Size = new Vec2(720, 1280) };
        var spin = root.Add(new Button("SPIN") { Position = new Vec2(0, 400), Size = new Vec2(200, 100) });
        var bet = root.Add(new Button("BET") { Position = new Vec2(250, 400), Size = new Vec2(100, 100), Interactable = false });
        var under = root.Add(new Button("UNDER") { Position = new Vec2(-250, 0), Size = new Vec2(100, 100) });
        var popup = root.Add(new Node("POPUP"));
        var backdrop = popup.Add(new Button("BACKDROP") { Position = new Vec2(-180, 0), Size = new Vec2(360, 600), Interactable = false });
        var ok = popup.Add(new Button("OK") { Position = new Vec2(-180, 200), Size = new Vec2(200, 80) });
        return (root, new() { ["SPIN"] = spin, ["BET"] = bet, ["UNDER"] = under, ["BACKDROP"] = backdrop, ["OK"] = ok });
    }

    [Theory]
    // canvas point -> the button drawn hovered (none: "") and whether the hand shows
    [InlineData(360, 1040, "SPIN", true)]    // over a button
    [InlineData(360 + 250, 1040, "", false)] // over a switched-off one
    [InlineData(360 - 250, 640, "", false)]  // over a button under a popup's backdrop
    [InlineData(360 - 180, 840, "OK", true)] // over the popup's own button
    [InlineData(5, 5, "", false)]            // over nothing
    [InlineData(-40, 640, "", false)]        // off the canvas, on a bar
    public void The_button_under_the_mouse_is_the_one_a_click_would_reach(float x, float y, string hovered, bool hand)
    {
        var (root, buttons) = Cabinet();
        var router = new PointerRouter(root);
        Assert.Equal(hand, router.Hover(new Vec2(x, y)));
        foreach (var (name, b) in buttons) Assert.True(b.Hovered == (name == hovered), name);
        Assert.Equal(hovered, router.Hovered?.Name ?? "");
    }

    [Fact]
    public void Hover_moves_with_the_mouse_and_leaves_with_it()
    {
        var (root, buttons) = Cabinet();
        var router = new PointerRouter(root);
        router.Hover(new Vec2(360, 1040));
        router.Hover(new Vec2(360 - 180, 840));
        Assert.False(buttons["SPIN"].Hovered);
        Assert.True(buttons["OK"].Hovered);

        // A popup closing uncovers what was beneath: the next frame's hover finds it.
        root.Find("POPUP")!.Visible = false;
        router.Hover(new Vec2(360 - 250, 640));
        Assert.False(buttons["OK"].Hovered);
        Assert.True(buttons["UNDER"].Hovered);

        router.Hover(null); // the mouse left the window, or touch took over
        Assert.All(buttons.Values, b => Assert.False(b.Hovered));
    }

    [Theory]
    // pressed, hovered, interactable -> the scale the button is drawn at
    [InlineData(false, true, true, Orovane.Desktop.Rendering.Drawers.ButtonDrawer.HoverScale)]
    [InlineData(true, true, true, Orovane.Desktop.Rendering.Drawers.ButtonDrawer.PressedScale)] // pressed keeps its look
    [InlineData(false, true, false, 1f)] // a switched-off button gets no hover
    [InlineData(false, false, true, 1f)]
    public void The_drawer_lifts_a_hovered_button_but_not_a_pressed_or_switched_off_one(bool pressed, bool hovered, bool interactable, float scale)
    {
        var b = new Button("B") { Size = new Vec2(100, 100), Hovered = hovered };
        if (pressed) b.SendPointerDown(0);
        b.Interactable = interactable;
        var m = new Orovane.Desktop.Rendering.Drawers.ButtonDrawer().Extra(b);
        Assert.Equal(scale, m.M11, 4);
    }

    [Fact]
    public void A_scene_change_drops_the_hover()
    {
        var (root, buttons) = Cabinet();
        var router = new PointerRouter(root);
        router.Hover(new Vec2(360, 1040));
        router.CancelAll();
        Assert.False(buttons["SPIN"].Hovered);
    }
}
