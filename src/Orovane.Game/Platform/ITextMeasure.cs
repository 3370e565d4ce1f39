namespace Orovane.Game.Platform;

/// <summary>How wide a line of text is drawn, in canvas units: the scrolling lines lay themselves out by it.</summary>
public interface ITextMeasure
{
    /// <summary>The horizontal advance of <paramref name="text"/> on one line at <paramref name="fontSize"/> (bold).</summary>
    float Advance(string text, float fontSize);
}

/// <summary>Without fonts (tests, the tools): a bold sans-serif's average advance of about 0.6 em a character.</summary>
public sealed class EstimatedTextMeasure : ITextMeasure
{
    public float Advance(string text, float fontSize) => text.Length * fontSize * 0.6f;
}
