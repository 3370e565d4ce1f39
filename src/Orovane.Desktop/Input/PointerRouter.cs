using Orovane.Game.Platform.SceneModel;

namespace Orovane.Desktop.Input;

/// <summary>
/// Turns pointer downs, moves and ups (in canvas coordinates) into control events: a press goes to
/// the top-most control under the pointer and stays with it until that pointer goes up (the up says
/// whether the pointer was still inside); sliders follow the pointer while held; a text input takes
/// the keyboard focus when pressed and loses it when something else is.
/// Independent of the window so it can be driven by tests.
/// </summary>
public sealed class PointerRouter
{
    private readonly Dictionary<int, Node> _captured = new();

    public Node Root { get; set; }

    public PointerRouter(Node root) => Root = root;

    public TextInput? Focused { get; private set; }

    /// <summary>The control a pointer holds, if any.</summary>
    public Node? CapturedBy(int pointerId) => _captured.TryGetValue(pointerId, out var n) ? n : null;

    /// <summary>The button the mouse rests over, drawn lifted; null when none.</summary>
    public Button? Hovered { get; private set; }

    /// <summary>
    /// Where the mouse rests (null: away, or the input is touch). The top-most control there is the one a
    /// click would reach; an interactable button under it is marked hovered. Returns whether that control
    /// can be used, so the window shows the pointing hand.
    /// </summary>
    public bool Hover(Vec2? p)
    {
        var target = p is { } at ? HitTest.TopControlAt(Root, at) : null;
        bool usable = target is not null && HitTest.IsInteractable(target) && target.VisibleInTree;
        var button = usable ? target as Button : null;
        if (!ReferenceEquals(button, Hovered))
        {
            if (Hovered is not null) Hovered.Hovered = false;
            Hovered = button;
        }
        if (button is not null) button.Hovered = true;
        return usable;
    }

    public void Down(int pointerId, Vec2 p)
    {
        if (_captured.ContainsKey(pointerId)) Up(pointerId, p); // a lost up: close the old press first

        var target = HitTest.TopControlAt(Root, p);
        if (target is not TextInput) SetFocus(null);
        if (target is null || !HitTest.IsInteractable(target)) return;

        switch (target)
        {
            case Button b:
                b.SendPointerDown(pointerId);
                if (b.Pressed) _captured[pointerId] = b;
                break;
            case Slider s:
                _captured[pointerId] = s;
                Drag(s, p);
                break;
            case TextInput t:
                SetFocus(t);
                break;
        }
    }

    public void Move(int pointerId, Vec2 p)
    {
        if (_captured.TryGetValue(pointerId, out var n) && n is Slider s && s.Interactable && s.VisibleInTree) Drag(s, p);
    }

    public void Up(int pointerId, Vec2 p)
    {
        if (!_captured.Remove(pointerId, out var n)) return;
        switch (n)
        {
            case Button b:
                bool inside = b.VisibleInTree && b.Contains(p) && ReferenceEquals(HitTest.TopControlAt(Root, p), b);
                b.SendPointerUp(pointerId, inside);
                break;
            case Slider s when s.Interactable && s.VisibleInTree:
                Drag(s, p);
                break;
        }
    }

    /// <summary>A press and its release together (a tap shorter than a frame): a click on the control under the pointer.</summary>
    public void Tap(int pointerId, Vec2 p)
    {
        Down(pointerId, p);
        Up(pointerId, p);
    }

    /// <summary>The game made the pointer's press a gesture: the control it holds lets go without acting.</summary>
    public void Cancel(int pointerId)
    {
        if (!_captured.Remove(pointerId, out var n)) return;
        if (n is Button b) b.SendPointerCancel(pointerId);
    }

    /// <summary>Ends every press (the window lost its pointer, or the scene changed).</summary>
    public void CancelAll()
    {
        Hover(null);
        foreach (var (id, n) in _captured.ToArray())
            if (n is Button b) b.SendPointerUp(id, inside: false);
        _captured.Clear();
    }

    public void SetFocus(TextInput? input)
    {
        if (ReferenceEquals(Focused, input))
        {
            if (input is not null) input.Focused = true;
            return;
        }
        if (Focused is not null) Focused.Focused = false;
        Focused = input;
        if (input is not null) input.Focused = true;
    }

    /// <summary>A typed character for the focused input (control characters are ignored).</summary>
    public void Type(int codepoint)
    {
        var f = LiveFocus();
        if (f is null || codepoint < 32 || codepoint == 127 || codepoint > 0x10FFFF) return;
        if (codepoint is >= 0xD800 and <= 0xDFFF) return;
        var add = char.ConvertFromUtf32(codepoint);
        // The field cuts what is too long; never let it cut a character in half.
        if (f.Text.Length + add.Length > f.MaxLength) return;
        f.Text += add;
    }

    /// <summary>
    /// Pasted text for the focused input: control characters and line breaks are dropped, and the
    /// text stops at the field's length limit before a character that would not fit whole.
    /// </summary>
    public void Paste(string? text)
    {
        var f = LiveFocus();
        if (f is null || string.IsNullOrEmpty(text)) return;
        var sb = new System.Text.StringBuilder(f.Text);
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            string add;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) add = text.Substring(i++, 2);
            else if (char.IsSurrogate(ch) || char.IsControl(ch) || ch is '\u2028' or '\u2029') continue; // half pairs, controls, line breaks
            else add = ch.ToString();
            if (sb.Length + add.Length > f.MaxLength) break;
            sb.Append(add);
        }
        f.Text = sb.ToString();
    }

    /// <summary>The input the keyboard types into now (a hidden one loses the focus), or null.</summary>
    public TextInput? KeyboardFocus => LiveFocus();

    public void Backspace()
    {
        var f = LiveFocus();
        if (f is null || f.Text.Length == 0) return;
        var t = f.Text;
        int cut = t.Length >= 2 && char.IsLowSurrogate(t[^1]) && char.IsHighSurrogate(t[^2]) ? 2 : 1;
        f.Text = t[..^cut];
    }

    public void Submit()
    {
        var f = LiveFocus();
        f?.Submit();
    }

    private TextInput? LiveFocus()
    {
        // The game may move the focus itself (a dialog that opens on its first field, Enter on to the
        // next): the input it marked wins over the one last pressed.
        if (Focused is not null && (!Focused.Focused || !Focused.VisibleInTree)) SetFocus(null);
        if (TextInput.LastFocused is { Focused: true } marked && !ReferenceEquals(marked, Focused) && marked.VisibleInTree && IsMine(marked))
            SetFocus(marked);
        return Focused;
    }

    private bool IsMine(Node n)
    {
        for (var p = n; p is not null; p = p.Parent)
            if (ReferenceEquals(p, Root)) return true;
        return false;
    }

    private static void Drag(Slider s, Vec2 p)
    {
        if (s.Size.X <= 0) return;
        var local = s.ToLocal(p);
        s.Value = (local.X + s.Size.X / 2f) / s.Size.X;
    }
}
