namespace Orovane.Game.Platform.SceneModel;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// A text label. Text may carry the coin icon tag "&lt;sprite=0&gt;", which the window draws as a coin.
/// </summary>
public class Label : Node
{
    public const string CoinTag = "<sprite=0>";

    public Label(string name = "", string text = "") : base(name) => Text = text;

    public string Text { get; set; }
    public float FontSize { get; set; } = 32f;
    public bool Bold { get; set; } = true;
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Outline colour and width in pixels (0 = none).</summary>
    public Rgba OutlineColor { get; set; } = Rgba.Black;
    public float OutlineWidth { get; set; }

    /// <summary>Shrinks the text to fit the label's width when set and the size is known.</summary>
    public bool ShrinkToFit { get; set; } = true;

    /// <summary>
    /// Draws the coin icon before a non-empty text, as a leading "&lt;sprite=0&gt;" would, for labels
    /// whose text is a bare number that counts (the text stays the number).
    /// </summary>
    public bool CoinIcon { get; set; }

    /// <summary>When above 0, the window breaks the text into lines of at most this many characters at spaces (the text itself is kept as set).</summary>
    public int WrapColumns { get; set; }
}

public enum FillMethod { Horizontal, Vertical, Radial }

/// <summary>A picture: a named piece of art that the window paints, tinted by the colour.</summary>
public class Image : Node
{
    public Image(string name = "", string picture = "") : base(name) => Picture = picture;

    /// <summary>Picture id; the window has one painter per id ("" draws a plain rectangle).</summary>
    public string Picture { get; set; }

    /// <summary>Shown fraction 0..1 (progress bars, timers).</summary>
    public float FillAmount { get; set; } = 1f;
    public FillMethod Fill { get; set; } = FillMethod.Horizontal;

    /// <summary>Corner radius for plain rectangles.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Glow strength 0..1 drawn around the picture (lit symbols, lamps).</summary>
    public float Glow { get; set; }

    /// <summary>When set, the picture is shaded from <see cref="Node.Color"/> at the top to this at the bottom.</summary>
    public Rgba? GradientBottom { get; set; }
}

/// <summary>A control the pointer can press. Pointer ids are reported as given (the mouse is 0).</summary>
public class Button : Image
{
    public Button(string name = "", string picture = "button") : base(name, picture) { }

    public bool Interactable { get; set; } = true;

    /// <summary>True while a pointer holds it down (the window draws the pressed state).</summary>
    public bool Pressed { get; private set; }

    /// <summary>True while the mouse rests over it and nothing lies on top (the window draws it lifted).</summary>
    public bool Hovered { get; set; }

    public event Action<int>? PointerDown;
    public event Action<int>? PointerUp;

    /// <summary>The press became a gesture (a swipe): the button lets go without a release or a click.</summary>
    public event Action<int>? PointerCancel;

    /// <summary>A press released over the button.</summary>
    public event Action? Click;

    public void SendPointerDown(int pointerId)
    {
        if (!Interactable || !VisibleInTree) return;
        Pressed = true;
        PointerDown?.Invoke(pointerId);
    }

    public void SendPointerCancel(int pointerId)
    {
        if (!Pressed) return;
        Pressed = false;
        PointerCancel?.Invoke(pointerId);
    }

    /// <summary>The pointer went up; <paramref name="inside"/> says whether it was still over the button.</summary>
    public void SendPointerUp(int pointerId, bool inside = true)
    {
        if (!Pressed) return;
        Pressed = false;
        PointerUp?.Invoke(pointerId);
        if (inside && Interactable && VisibleInTree) Click?.Invoke();
    }
}

/// <summary>Named boolean and integer parameters that drive a node's looks.</summary>
public class Animator : Node
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);

    public Animator(string name = "") : base(name) { }

    public void SetBool(string parameter, bool value) => _bools[parameter] = value;
    public bool GetBool(string parameter) => _bools.TryGetValue(parameter, out var v) && v;
    public void SetInteger(string parameter, int value) => _ints[parameter] = value;
    public int GetInteger(string parameter) => _ints.TryGetValue(parameter, out var v) ? v : 0;
}

/// <summary>
/// Emits particles on request. The system only calls <see cref="Emit"/>; the window simulates and
/// draws the particles from these settings.
/// </summary>
public class ParticleEmitter : Node
{
    public ParticleEmitter(string name = "") : base(name) { }

    public string Picture { get; set; } = "coin";
    public float Gravity { get; set; } = 1400f;
    public float SpeedMin { get; set; } = 400f;
    public float SpeedMax { get; set; } = 900f;
    /// <summary>Launch direction in degrees (0 = up) and spread either side.</summary>
    public float Direction { get; set; }
    public float Spread { get; set; } = 35f;
    public float Lifetime { get; set; } = 2.5f;
    public float ParticleSize { get; set; } = 48f;

    /// <summary>Side-to-side sway in pixels (bubbles); 0 for none.</summary>
    public float Wobble { get; set; }

    /// <summary>Particles spin and turn edge-on as they fly (coins); off, they stay upright.</summary>
    public bool Tumble { get; set; } = true;

    /// <summary>Particles swell and burst at the end of their life instead of fading out.</summary>
    public bool Pop { get; set; }

    /// <summary>Total particles requested since creation; the window spawns the difference each frame.</summary>
    public long Emitted { get; private set; }

    public event Action<int>? Emitting;

    public void Emit(int count)
    {
        if (count <= 0) return;
        Emitted += count;
        Emitting?.Invoke(count);
    }
}

/// <summary>A horizontal slider with a value 0..1.</summary>
public class Slider : Node
{
    private float _value;

    public Slider(string name = "") : base(name) { }

    public float Value
    {
        get => _value;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _value) return;
            _value = v;
            ValueChanged?.Invoke(v);
        }
    }

    public bool Interactable { get; set; } = true;

    /// <summary>Sets the value without raising <see cref="ValueChanged"/> (loading a stored value).</summary>
    public void SetWithoutNotify(float value) => _value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    public event Action<float>? ValueChanged;
}

/// <summary>A one-line text field.</summary>
public class TextInput : Node
{
    private string _text = "";

    public TextInput(string name = "") : base(name) { }

    public string Text
    {
        get => _text;
        set
        {
            var v = value ?? "";
            if (v.Length > MaxLength) v = v[..MaxLength];
            if (v == _text) return;
            _text = v;
            Changed?.Invoke(v);
        }
    }

    public string Placeholder { get; set; } = "";
    public int MaxLength { get; set; } = 64;
    public bool Focused
    {
        get => _focused;
        set
        {
            _focused = value;
            if (value) LastFocused = this;
        }
    }

    private bool _focused;

    /// <summary>The input most recently marked focused (by a press or by the game itself): the window's keyboard follows it.</summary>
    public static TextInput? LastFocused { get; private set; }
    public float FontSize { get; set; } = 32f;

    public event Action<string>? Changed;
    public event Action<string>? Submitted;

    public void Submit() => Submitted?.Invoke(_text);
}

/// <summary>
/// A reel drum: eight pictures on the rim of a cylinder turning about the horizontal axis.
/// Picture i sits at angle i x 45 degrees; <see cref="Angle"/> is the drum's turn in degrees.
/// The window projects the rim onto the screen (foreshortened and shaded towards top and bottom).
/// </summary>
public class Drum : Node
{
    public const int Faces = 8;

    public Drum(string name = "") : base(name) { }

    public float Angle { get; set; }
    public string[] Pictures { get; } = Enumerable.Repeat("", Faces).ToArray();
    public bool[] Lit { get; } = new bool[Faces];
    public float Radius { get; set; } = 200f;

    /// <summary>Blur strength 0..1 while turning fast.</summary>
    public float MotionBlur { get; set; }
}
