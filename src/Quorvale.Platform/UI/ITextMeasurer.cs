// ITextMeasurer — how wide a run of text is in the UI font; the desktop measures the real font, tests an approximation.
namespace Quorvale.Platform;

public interface ITextMeasurer
{
    /// <summary>Width in pixels of <paramref name="text"/> drawn at <paramref name="pixelSize"/>.</summary>
    float Measure(string text, int pixelSize, bool bold);

    /// <summary>Distance between the tops of two lines, in pixels.</summary>
    float LineHeight(int pixelSize, bool bold);
}

/// <summary>Advance widths close to a humanist sans-serif's, so layouts computed without a window look like the real ones.</summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public static readonly HeadlessTextMeasurer Instance = new();

    public float Measure(string text, int pixelSize, bool bold)
    {
        float em = 0f;
        foreach (char c in text) em += Advance(c);
        return em * pixelSize * (bold ? 1.08f : 1f);
    }

    public float LineHeight(int pixelSize, bool bold) => MathF.Ceiling(pixelSize * 1.2f);

    static float Advance(char c) => c switch
    {
        ' ' => 0.32f,
        'i' or 'j' or 'l' or '.' or ',' or '\'' or '!' or '|' or ':' or ';' => 0.28f,
        'f' or 't' or 'r' or 'I' or '(' or ')' or '[' or ']' or '-' => 0.4f,
        'm' or 'w' or 'M' or 'W' or '@' => 0.88f,
        >= 'A' and <= 'Z' => 0.7f,
        >= '0' and <= '9' => 0.64f,
        _ => 0.6f,
    };
}

/// <summary>One wrapped line of a <see cref="Text"/>, measured once.</summary>
public sealed class TextLine
{
    // Set again only when a Text lays out anew and takes this line back from its spares.
    public string text { get; private set; }
    public float width { get; private set; }
    /// <summary>Renderer cache (the line in the form the drawing library takes); it belongs to <see cref="backendText"/>.</summary>
    public object? backendData;
    /// <summary>The text <see cref="backendData"/> was made from; differs from <see cref="text"/> once the line is reused.</summary>
    public string? backendText;

    public TextLine(string text, float width)
    {
        this.text = text;
        this.width = width;
    }

    internal TextLine Set(string text, float width)
    {
        this.text = text;
        this.width = width;
        return this;
    }
}
