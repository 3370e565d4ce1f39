namespace Orovane.Game.Platform;

/// <summary>The platform's system-language enumeration (what the device reports).</summary>
public enum SystemLanguage
{
    Afrikaans, Arabic, Basque, Belarusian, Bulgarian, Catalan, Chinese, Czech, Danish, Dutch, English,
    Estonian, Faroese, Finnish, French, German, Greek, Hebrew, Hungarian, Icelandic, Indonesian, Italian,
    Japanese, Korean, Latvian, Lithuanian, Norwegian, Polish, Portuguese, Romanian, Russian, SerboCroatian,
    Slovak, Slovenian, Spanish, Swedish, Thai, Turkish, Ukrainian, Vietnamese, ChineseSimplified,
    ChineseTraditional, Hindi, Unknown,
}

/// <summary>What the system asks of the device it runs on.</summary>
public interface IDevice
{
    SystemLanguage Language { get; }
    string UniqueIdentifier { get; }
    int TargetFrameRate { get; set; }
    bool RunInBackground { get; set; }
    bool NeverSleep { get; set; }
    bool MultiTouch { get; set; }
    void OpenUrl(string url);
    void Quit();
}

/// <summary>A device that records what was asked of it; tests and the headless tools use it.</summary>
public sealed class HeadlessDevice : IDevice
{
    private readonly List<string> _opened = new();
    public SystemLanguage Language { get; set; } = SystemLanguage.English;
    public string UniqueIdentifier { get; set; } = "headless-device";
    public int TargetFrameRate { get; set; } = -1;
    public bool RunInBackground { get; set; }
    public bool NeverSleep { get; set; }
    public bool MultiTouch { get; set; } = true;
    public bool QuitRequested { get; private set; }
    public IReadOnlyList<string> OpenedUrls => _opened;
    public void OpenUrl(string url) => _opened.Add(url);
    public void Quit() => QuitRequested = true;
}
